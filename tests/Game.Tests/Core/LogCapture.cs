using Engine;

namespace Game.Tests.Core;

/// <summary>Collects log lines while a test runs, with the console echo off. Lines may come from worker threads
/// (the services read their files off the frame), so readers get a copy taken under the lock.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool echo = Log.EchoToConsole;
    private readonly List<(string message, LogType type)> lines = new();

    public IReadOnlyList<(string message, LogType type)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public LogCapture()
    {
        Log.EchoToConsole = false;
        Log.MessageReceived += OnMessage;
    }

    private void OnMessage(string message, string stack, LogType type)
    {
        lock (lines) lines.Add((message, type));
    }

    public IEnumerable<string> Of(LogType type) => Lines.Where(l => l.type == type).Select(l => l.message);

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        Log.EchoToConsole = echo;
    }
}
