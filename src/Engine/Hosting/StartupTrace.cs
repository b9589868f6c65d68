using System.Diagnostics;

namespace Engine;

/// <summary>Where a launch's time goes before its first picture: with GAME_STARTUP_TRACE set, each mark is noted in
/// milliseconds since the process started (with the thread it ran on) and the list goes to the error output once the
/// first frame is drawn. Off, a mark is one static read.</summary>
public static class StartupTrace
{
    public const string Variable = "GAME_STARTUP_TRACE";

    private static readonly bool on = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));
    private static readonly List<string> marks = new();
    private static DateTime started;

    public static bool On => on;

    public static void Mark(string what)
    {
        if (!on) return;
        lock (marks)
        {
            if (marks.Count == 0) started = Process.GetCurrentProcess().StartTime;
            double ms = (DateTime.Now - started).TotalMilliseconds;
            // The JIT's running totals show which stretch compiles code that the ahead-of-time images lack.
            marks.Add($"{ms,7:0.0} ms  [{Environment.CurrentManagedThreadId,2}] {what}  (JIT {System.Runtime.JitInfo.GetCompiledMethodCount()} " +
                      $"methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms)");
        }
    }

    /// <summary>Prints the marks so far and stops noting more (the first frame is the end of the start).</summary>
    public static void Report()
    {
        if (!on) return;
        lock (marks)
        {
            foreach (var m in marks) Console.Error.WriteLine("startup: " + m);
            marks.Clear();
        }
    }
}
