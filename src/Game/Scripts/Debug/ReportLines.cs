using System.Globalization;

namespace ZOQ;

/// <summary>The play test report's line formats. Numbers and dates are written in the invariant culture, so a
/// report reads the same on every machine.</summary>
public static class ReportLines
{
    public static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    /// <summary>"[   12.3s] text": seconds since the test started, one decimal, right-aligned in 7 characters.</summary>
    public static string Line(double seconds, string text) => string.Format(Culture, "[{0,7:0.0}s] {1}", seconds, text);

    public static string Header(bool verify, DateTime localTime, string platform, int width, int height) =>
        string.Format(Culture, "=== ZOQ AutoTest ({0}) {1:yyyy-MM-dd HH:mm:ss}  {2} {3}x{4}",
            verify ? "VERIFY" : "RUN", localTime, platform, width, height);

    public static string Check(string name, bool ok, string detail) => (ok ? "PASS" : "FAIL") + "  " + name + "  " + detail;

    /// <summary>An engine error: the type, the message and, from the next line of the file on, the stack trace.</summary>
    public static string EngineError(LogType type, string message, string? stack) =>
        $"  [ENGINE {type}] {message}\n{stack ?? ""}";

    public static string Result(bool verify, int passed, int failed) =>
        string.Format(Culture, "=== {0} RESULT: {1} passed, {2} failed", verify ? "VERIFY" : "RUN", passed, failed);

    /// <summary>Formats with the report's culture.</summary>
    public static string F(string format, params object?[] args) => string.Format(Culture, format, args);
}
