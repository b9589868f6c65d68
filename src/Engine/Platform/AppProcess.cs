using System.Diagnostics;
using System.Reflection;

namespace Engine;

/// <summary>The running program as an operating-system process: starting another program or a second copy of
/// this one (always from an argument list, never through a shell) and ending this one. Tests replace
/// <see cref="Starter"/> and <see cref="Exiter"/> to record what would have happened.</summary>
public static class AppProcess
{
    /// <summary>Starts a process; false when it could not be started. May throw, like <see cref="Process.Start(ProcessStartInfo)"/>.</summary>
    public static Func<ProcessStartInfo, bool> Starter { get; set; } = StartProcess;

    /// <summary>Ends this process with an exit code.</summary>
    public static Action<int> Exiter { get; set; } = Environment.Exit;

    public static bool Start(ProcessStartInfo info)
    {
        info.UseShellExecute = false;
        return Starter(info);
    }

    public static void Exit(int code) => Exiter(code);

    /// <summary>Set in the environment of a copy started by <see cref="Relaunch"/>: the id of the process that
    /// started it.</summary>
    public const string RelaunchedFromVariable = "APP_RELAUNCHED_FROM";

    /// <summary>The process that started this one as its relaunch, or null for an ordinary start.</summary>
    public static int? RelaunchedFrom =>
        int.TryParse(Environment.GetEnvironmentVariable(RelaunchedFromVariable), out int pid) && pid > 0 ? pid : null;

    /// <summary>In a relaunched copy: waits (at most <paramref name="timeout"/>) for the process that started it
    /// to end, so the two never run the game at the same time.</summary>
    public static void WaitForRelauncher(TimeSpan timeout)
    {
        if (RelaunchedFrom is not int pid || pid == Environment.ProcessId) return;
        try
        {
            using var p = Process.GetProcessById(pid);
            p.WaitForExit(timeout);
        }
        catch (ArgumentException) { } // already gone
        catch (InvalidOperationException) { }
    }

    /// <summary>How to start this program again: the same executable with the same arguments
    /// (<see cref="Application.CommandLineArgs"/>). Under the shared host ("dotnet app.dll") the entry assembly
    /// goes first, as it did for this process.</summary>
    public static ProcessStartInfo Relaunch()
    {
        var host = Environment.ProcessPath ?? throw new InvalidOperationException("the executable's path is unknown");
        var info = new ProcessStartInfo(host) { UseShellExecute = false };
        info.Environment[RelaunchedFromVariable] = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var entry = Assembly.GetEntryAssembly()?.Location;
        if (IsSharedHost(host) && !string.IsNullOrEmpty(entry)) info.ArgumentList.Add(entry);
        foreach (var a in Application.CommandLineArgs) info.ArgumentList.Add(a);
        info.WorkingDirectory = Environment.CurrentDirectory;
        return info;
    }

    private static bool IsSharedHost(string path) =>
        Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase);

    /// <summary>The first of <paramref name="names"/> found as an executable file on the search path, or null.</summary>
    public static string? FindOnPath(params string[] names)
    {
        var dirs = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var name in names)
            foreach (var dir in dirs)
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
                if (OperatingSystem.IsWindows() && File.Exists(candidate + ".exe")) return candidate + ".exe";
            }
        return null;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
        return p != null;
    }

    /// <summary>After an engine reset (tests) nothing may start processes or end the test run: both refuse
    /// until a test puts in its own.</summary>
    internal static void Reset()
    {
        Starter = _ => throw new InvalidOperationException("process start is off after an engine reset");
        Exiter = _ => throw new InvalidOperationException("process exit is off after an engine reset");
    }
}
