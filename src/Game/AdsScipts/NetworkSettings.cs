using System.Diagnostics;

/// <summary>Opens the system's network settings on the desktop with the first known settings program that is
/// installed, started from an argument list (no shell).</summary>
public static class NetworkSettings
{
    /// <summary>Programs that open the network settings, with their arguments, most specific first.</summary>
    public static readonly (string program, string[] args)[] Known = OperatingSystem.IsWindows()
        ? [("explorer", ["ms-settings:network"])]
        : OperatingSystem.IsMacOS()
            ? [("open", ["x-apple.systempreferences:com.apple.preference.network"])]
            :
            [
                ("gnome-control-center", ["wifi"]),
                ("nm-connection-editor", []),
                ("systemsettings", ["kcm_networkmanagement"]),
                ("xfce4-settings-manager", []),
            ];

    /// <summary>Throws when none of the known programs is installed or the one found does not start.</summary>
    public static void Open()
    {
        foreach (var (program, args) in Known)
        {
            var path = AppProcess.FindOnPath(program);
            if (path == null) continue;
            var info = new ProcessStartInfo(path);
            foreach (var a in args) info.ArgumentList.Add(a);
            if (!AppProcess.Start(info)) throw new InvalidOperationException($"{program} did not start");
            return;
        }
        throw new InvalidOperationException("no network settings program found");
    }
}
