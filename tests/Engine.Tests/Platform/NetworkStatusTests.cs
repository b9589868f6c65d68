/*
 * Checks how the engine decides whether the machine is online and how it starts, ends and
 * relaunches its own process. The route rules are driven with made-up kernel tables and a fake
 * interface state, so they give the same answer on any machine. A second check compares the live
 * lookup with a plain reading of the same Linux files. The remaining tests work on static state of
 * Application and AppProcess, so the order in which they set, clear and reset it matters.
 */
using System.Diagnostics;
using Engine;
using Engine.Tests.Core;

namespace Engine.Tests.Platform;

public class NetworkStatusTests : EngineTestBase
{
    private const string V4Header = "Iface\tDestination\tGateway \tFlags\tRefCnt\tUse\tMetric\tMask\t\tMTU\tWindow\tIRTT\n";
    private const string V4Default = "eth0\t00000000\t010200C0\t0003\t0\t0\t0\t00000000\t0\t0\t0\n";
    /// <summary>
    /// Flags is 0000 here against 0003 in the default route, so the up bit is missing.
    /// </summary>
    private const string V4Down = "eth0\t000200C0\t00000000\t0000\t0\t0\t0\t00FFFFFF\t0\t0\t0\n";
    private const string V6Eth =
        "00000000000000000000000000000000 00 00000000000000000000000000000000 00 fd000000000000000000000000000001 00000400 00000002 00000000 00000003     eth0\n";
    /// <summary>
    /// The destination is ::1 with prefix length 80 hex, that is 128 bits, on lo.
    /// </summary>
    private const string V6Loopback =
        "00000000000000000000000000000001 80 00000000000000000000000000000000 00 00000000000000000000000000000000 00000000 00000002 00000000 80200001       lo\n";

    [Theory]
    [InlineData(V4Header + V4Default, "", "up", true)]
    [InlineData(V4Header + V4Default, "", "unknown", true)] // point-to-point links report "unknown"
    [InlineData(V4Header + V4Default, "", "down", false)]   // the interface went down, its route is stale
    [InlineData(V4Header + V4Default, "", null, false)]     // interface gone
    [InlineData(V4Header + V4Down, "", "up", false)]        // route not up
    [InlineData(V4Header, "", "up", false)]                 // no routes at all
    [InlineData(V4Header, V6Eth, "up", true)]               // IPv6 only
    [InlineData(V4Header, V6Loopback, "up", false)]         // loopback never counts
    [InlineData("", "", "up", false)]
    [InlineData("garbage\nmore garbage here\n", "x y", "up", false)]
    public void Route_CountsOnlyWhenUpOnAnInterfaceThatIsUp(string v4, string v6, string? state, bool expected)
    {
        // The state lookup ignores the interface name it is asked for, so one value stands for
        // eth0 and lo alike.
        Assert.Equal(expected, NetworkStatus.HasUsableRoute(v4, v6, _ => state));
    }

    // What the tables and states on this machine say, read as texts the plain way.
    private static NetworkReachability LookedUpAsTexts()
    {
        // A missing table reads as empty, which counts as having no routes.
        static string Read(string path) => File.Exists(path) ? File.ReadAllText(path) : "";
        static string? State(string iface)
        {
            // The kernel ends this text with a newline, so it is trimmed before it can equal "up";
            // a missing file gives null, the interface-gone case.
            var path = Path.Combine("/sys/class/net", iface, "operstate");
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        return NetworkStatus.HasUsableRoute(Read("/proc/net/route"), Read("/proc/net/ipv6_route"), State)
            ? NetworkReachability.ReachableViaLocalAreaNetwork
            : NetworkReachability.NotReachable;
    }

    /// <summary>
    /// The first lookup may allocate while it sets itself up; only the second is measured. The
    /// asserts wait until both counts are taken, because the text-reading comparison allocates a
    /// lot itself.
    /// </summary>
    [Fact]
    public void ALookup_ReadsWhatTheKernelsTablesSay_AndAfterTheFirstAllocatesNothing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var first = NetworkStatus.Lookup();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = NetworkStatus.Lookup();
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(LookedUpAsTexts(), first);
        Assert.Equal(first, again);
        Assert.Equal(0, used);
    }

    [Fact]
    public void Reachability_ComesFromTheProvider_UntilSomethingSetsIt()
    {
        // An override hides the provider, so it has to be gone before the provider can be seen.
        Application.ClearReachabilityOverride();
        Application.ReachabilityProvider = () => NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);

        Application.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Application.InternetReachability);

        // Clearing drops only the set value; the provider installed above answers again.
        Application.ClearReachabilityOverride();
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
    }

    [Fact]
    public void EngineReset_StartsOnline_AndRefusesToStartOrEndProcesses()
    {
        // Offline first, so that the online answer below can only come from the reset.
        Application.InternetReachability = NetworkReachability.NotReachable;
        Runtime.Reset();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.InternetReachability);
        Assert.Throws<InvalidOperationException>(() => AppProcess.Start(new ProcessStartInfo("true")));
        Assert.Throws<InvalidOperationException>(() => AppProcess.Exit(0));
    }

    [Fact]
    public void Relaunch_RunsTheSameProgramWithTheSameArguments_WithoutAShell()
    {
        var before = Application.CommandLineArgs;
        Application.CommandLineArgs = ["--frames", "10", "a b; rm -rf /"];
        var info = AppProcess.Relaunch();
        // The arguments are static, so they are put back before the asserts, where a failure would
        // skip it.
        Application.CommandLineArgs = before;
        Assert.Equal(Environment.ProcessPath, info.FileName);
        Assert.False(info.UseShellExecute);
        // Only the last three entries are compared, which leaves room for others ahead of them.
        // The third holds spaces and a semicolon and must stay one argument.
        var args = info.ArgumentList.ToList();
        Assert.Equal(["--frames", "10", "a b; rm -rf /"], args.TakeLast(3));
        Assert.Equal(Environment.ProcessId.ToString(), info.Environment[AppProcess.RelaunchedFromVariable]);
    }
}
