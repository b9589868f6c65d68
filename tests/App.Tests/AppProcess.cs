using System.Diagnostics;

namespace App.Tests;

/// <summary>Runs the built game as its own process, with its data folder pointed at <paramref name="dataDir"/>.</summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> stdout, stderr;

    public AppProcess(string? dataDir, params string[] args) : this(dataDir, null, args) { }

    /// <summary>With <paramref name="tempDir"/>, the game's temporary files go there instead of the shared one.</summary>
    public AppProcess(string? dataDir, string? tempDir, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        // Through env with the quit signals at their defaults: a runner started in the background without job control
        // ignores SIGINT, the game would inherit that, and the signal tests would wait for a Ctrl+C it can never see.
        var psi = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("--default-signal=INT,TERM");
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ranch.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["GAME_DATA_DIR"] = dataDir ?? "";
        psi.Environment["DISPLAY"] = "";
        if (tempDir != null) psi.Environment["TMPDIR"] = tempDir;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        process = Process.Start(psi)!;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    public int Id => process.Id;

    /// <summary>Waits for the end: exit code, standard output, standard error.</summary>
    public (int Code, string Out, string Err) Wait(int seconds = 60)
    {
        if (!process.WaitForExit(seconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end in time");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    public static (int Code, string Out, string Err) Run(string? dataDir, params string[] args)
    {
        using var p = new AppProcess(dataDir, args);
        return p.Wait();
    }

    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, process.Id.ToString()]);
        kill.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}

/// <summary>A fresh temporary folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public readonly string Path = Directory.CreateTempSubdirectory("app-tests-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
