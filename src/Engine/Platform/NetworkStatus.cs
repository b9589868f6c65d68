using System.Globalization;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>The device's network state as the operating system sees it: reachable when a network interface
/// other than loopback is up and has a route. Nothing is sent; the answer only says a path exists, not that
/// the internet answers. Looked up at most once a second, since callers may ask every frame.</summary>
public static class NetworkStatus
{
    private const double CacheSeconds = 1.0;
    private static readonly object gate = new();
    private static double checkedAt = double.NegativeInfinity;
    private static NetworkReachability last;

    public static NetworkReachability Current()
    {
        lock (gate)
        {
            double now = Clock.RealtimeSeconds;
            if (now - checkedAt < CacheSeconds) return last;
            last = Lookup();
            checkedAt = now;
            return last;
        }
    }

    private static NetworkReachability Lookup()
    {
        try
        {
            bool up = OperatingSystem.IsLinux()
                ? HasUsableRoute(ReadOrEmpty("/proc/net/route"), ReadOrEmpty("/proc/net/ipv6_route"), OperState)
                : NetworkInterface.GetIsNetworkAvailable();
            return up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (Exception e)
        {
            // A state we cannot read is not proof of being offline: do not stop the game over it.
            Log.Warning($"Network state unknown ({e.Message}); assuming online");
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }

    private static string ReadOrEmpty(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    private static string? OperState(string iface)
    {
        var path = Path.Combine("/sys/class/net", iface, "operstate");
        return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
    }

    /// <summary>True when a route of either table (the kernel's IPv4 table, interface first, flags fourth, in
    /// hex; its IPv6 table, interface last, flags ninth) is up on an interface other than loopback whose
    /// operating state is "up" (or "unknown", which point-to-point links report).</summary>
    public static bool HasUsableRoute(string ipv4Routes, string ipv6Routes, Func<string, string?> operState)
    {
        foreach (var (iface, flags) in Routes(ipv4Routes, skipHeader: true, ifaceColumn: 0, flagsColumn: 3))
            if (Usable(iface, flags, operState)) return true;
        foreach (var (iface, flags) in Routes(ipv6Routes, skipHeader: false, ifaceColumn: 9, flagsColumn: 8))
            if (Usable(iface, flags, operState)) return true;
        return false;
    }

    private const uint RouteUp = 0x1;

    private static bool Usable(string iface, uint flags, Func<string, string?> operState)
    {
        if (iface == "lo" || (flags & RouteUp) == 0) return false;
        var state = operState(iface);
        return state is "up" or "unknown";
    }

    private static IEnumerable<(string iface, uint flags)> Routes(string table, bool skipHeader, int ifaceColumn, int flagsColumn)
    {
        bool first = true;
        foreach (var line in table.Split('\n'))
        {
            if (first && skipHeader) { first = false; continue; }
            var cols = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (cols.Length <= Math.Max(ifaceColumn, flagsColumn)) continue;
            if (!uint.TryParse(cols[flagsColumn], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint flags)) continue;
            yield return (cols[ifaceColumn], flags);
        }
    }
}
