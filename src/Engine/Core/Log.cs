namespace Engine;

public enum LogType { Info, Warning, Error, Exception }

/// <summary>The engine's log. Lines go to the console (unless muted) and to every subscriber.</summary>
public static class Log
{
    private static readonly object gate = new();

    /// <summary>Raised for every line: message, stack trace (empty when none), type. May come from any thread.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    public static bool EchoToConsole { get; set; } = true;

    public static void Info(string message) => Write(message, "", LogType.Info);
    public static void Warning(string message) => Write(message, "", LogType.Warning);
    public static void Error(string message) => Write(message, Environment.StackTrace, LogType.Error);

    public static void Exception(Exception e) =>
        Write($"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogType.Exception);

    private static void Write(string message, string stack, LogType type)
    {
        Action<string, string, LogType>? handlers;
        lock (gate)
        {
            if (EchoToConsole)
            {
                var w = type == LogType.Info ? Console.Out : Console.Error;
                w.WriteLine(type switch
                {
                    LogType.Warning => "warning: " + message,
                    LogType.Error => "error: " + message,
                    LogType.Exception => "exception: " + message + "\n" + stack,
                    _ => message,
                });
            }
            handlers = MessageReceived;
        }
        if (handlers == null) return;
        // Each subscriber on its own, without copying the list: a line allocates nothing of its own.
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(message, stack, type); }
            catch (Exception e) { Console.Error.WriteLine("log subscriber failed: " + e.Message); }
        }
    }
}
