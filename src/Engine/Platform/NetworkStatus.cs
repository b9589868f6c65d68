using System.Globalization;
using System.Net.NetworkInformation;
using System.Text;

namespace Engine;

/// <summary>The device's network state as the operating system sees it: reachable when a network interface
/// other than loopback is up and has a route. Nothing is sent; the answer only says a path exists, not that
/// the internet answers. Looked up at most once a second, since callers may ask every frame.</summary>
/// <remarks>On Linux the kernel's route tables and each interface's state are read as bytes into kept buffers and
/// parsed in place: the game asks every two seconds of play, and reading them as strings made about 34 KB each
/// time.</remarks>
public static class NetworkStatus
{
    private const double CacheSeconds = 1.0;
    private static readonly object gate = new();
    private static double checkedAt = double.NegativeInfinity;
    private static NetworkReachability last;

    // Under the gate: the two tables and one interface's state, read in turn.
    private static byte[] ipv4 = new byte[4096], ipv6 = new byte[4096], state = new byte[64];

    /// <summary>Whether the interface named by these bytes is up (or reports "unknown").</summary>
    public delegate bool InterfaceUp(ReadOnlySpan<byte> iface);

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

    internal static NetworkReachability Lookup()
    {
        lock (gate)
        {
            try
            {
                bool up = OperatingSystem.IsLinux() ? LinuxHasUsableRoute() : NetworkInterface.GetIsNetworkAvailable();
                return up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (Exception e)
            {
                // A state we cannot read is not proof of being offline: do not stop the game over it.
                Log.Warning($"Network state unknown ({e.Message}); assuming online");
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
    }

    private static readonly InterfaceUp linuxInterfaceUp = LinuxInterfaceUp;

    private static bool LinuxHasUsableRoute()
    {
        int v4 = ReadOrEmpty("/proc/net/route\0"u8, ref ipv4), v6 = ReadOrEmpty("/proc/net/ipv6_route\0"u8, ref ipv6);
        return HasUsableRoute(ipv4.AsSpan(0, v4), ipv6.AsSpan(0, v6), linuxInterfaceUp);
    }

    // A file that is not there reads as empty, as before; any other failure is reported.
    private static int ReadOrEmpty(ReadOnlySpan<byte> path, ref byte[] buffer)
    {
        int error = NativeFiles.ReadAll(path, ref buffer, out int length);
        if (error is 0) return length;
        if (error is NativeFiles.NoSuchFile or NativeFiles.NotAFolder) return 0;
        throw new IOException($"{Encoding.UTF8.GetString(path[..^1])} could not be read (error {error})");
    }

    private static bool LinuxInterfaceUp(ReadOnlySpan<byte> iface)
    {
        // An interface's name never holds a slash; one that did would name another file.
        if (iface.IsEmpty || iface.Length > 64 || iface.IndexOfAny("/\0"u8) >= 0) return false;
        Span<byte> path = stackalloc byte[128];
        var prefix = "/sys/class/net/"u8;
        var suffix = "/operstate\0"u8;
        prefix.CopyTo(path);
        iface.CopyTo(path[prefix.Length..]);
        suffix.CopyTo(path[(prefix.Length + iface.Length)..]);
        int length = ReadOrEmpty(path[..(prefix.Length + iface.Length + suffix.Length)], ref state);
        var text = state.AsSpan(0, length).Trim(" \t\r\n"u8);
        return text.SequenceEqual("up"u8) || text.SequenceEqual("unknown"u8);
    }

    /// <summary>True when a route of either table (the kernel's IPv4 table, interface first, flags fourth, in
    /// hex; its IPv6 table, interface last, flags ninth) is up on an interface other than loopback whose
    /// operating state is "up" (or "unknown", which point-to-point links report).</summary>
    public static bool HasUsableRoute(ReadOnlySpan<byte> ipv4Routes, ReadOnlySpan<byte> ipv6Routes, InterfaceUp interfaceUp) =>
        AnyUsable(ipv4Routes, skipHeader: true, ifaceColumn: 0, flagsColumn: 3, interfaceUp) ||
        AnyUsable(ipv6Routes, skipHeader: false, ifaceColumn: 9, flagsColumn: 8, interfaceUp);

    /// <summary>The same over texts, with the interface's state as a text ("up", "down", …; null when it is gone).</summary>
    public static bool HasUsableRoute(string ipv4Routes, string ipv6Routes, Func<string, string?> operState) =>
        HasUsableRoute(Encoding.UTF8.GetBytes(ipv4Routes), Encoding.UTF8.GetBytes(ipv6Routes),
            iface => operState(Encoding.UTF8.GetString(iface)) is "up" or "unknown");

    private const uint RouteUp = 0x1;

    private static bool AnyUsable(ReadOnlySpan<byte> table, bool skipHeader, int ifaceColumn, int flagsColumn,
        InterfaceUp interfaceUp)
    {
        bool first = true;
        foreach (var range in table.Split((byte)'\n'))
        {
            var line = table[range];
            if (first && skipHeader) { first = false; continue; }
            if (!Column(line, ifaceColumn, out var iface) || !Column(line, flagsColumn, out var flagsText)) continue;
            if (!uint.TryParse(flagsText, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint flags)) continue;
            if ((flags & RouteUp) == 0 || iface.SequenceEqual("lo"u8)) continue;
            if (interfaceUp(iface)) return true;
        }
        return false;
    }

    // The index-th run of characters between blanks, as a split on white space without empty entries gives them.
    private static bool Column(ReadOnlySpan<byte> line, int index, out ReadOnlySpan<byte> column)
    {
        var blanks = " \t\r\v\f"u8;
        int seen = 0;
        while (true)
        {
            int start = line.IndexOfAnyExcept(blanks);
            if (start < 0) break;
            line = line[start..];
            int end = line.IndexOfAny(blanks);
            var word = end < 0 ? line : line[..end];
            if (seen++ == index)
            {
                column = word;
                return true;
            }
            if (end < 0) break;
            line = line[end..];
        }
        column = default;
        return false;
    }
}
