/*
 * Subscribes to the log on construction and, on Dispose, unsubscribes and restores the echo
 * setting saved at the start, so a test should hold it in a using.
 */
using Engine;

namespace Game.Tests.Core;

/// <summary>Collects log lines while a test runs, with the console echo off.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool echo = Log.EchoToConsole;
    public readonly List<(string message, LogType type)> Lines = new();

    public LogCapture()
    {
        Log.EchoToConsole = false;
        Log.MessageReceived += OnMessage;
    }

    private void OnMessage(string message, string stack, LogType type)
    {
        // Log lines may arrive from several threads, and List does not support concurrent adds.
        lock (Lines) Lines.Add((message, type));
    }

    public IEnumerable<string> Of(LogType type) => Lines.Where(l => l.type == type).Select(l => l.message);

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        Log.EchoToConsole = echo;
    }
}
