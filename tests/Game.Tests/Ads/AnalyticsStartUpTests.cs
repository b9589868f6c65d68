/*
 * Adds the firebaseInitialization component to a scene with a prepared AnalyticsSdk and checks
 * that its dependency check enables collection, or logs an error, according to the status.
 */
using Engine;
using Game.Tests.Screens;
using Services;

namespace Game.Tests.Ads;

public class AnalyticsStartUpTests
{
    [Theory]
    [InlineData(AnalyticsDependencyStatus.Available, true, "Analytics initialized successfully.")]
    [InlineData(AnalyticsDependencyStatus.UnavailableMissing, false, "Analytics dependencies not resolved: UnavailableMissing")]
    public void The_dependency_check_switches_collection_on_only_when_available(AnalyticsDependencyStatus status, bool on, string line)
    {
        using var f = new FrontEndFixture();
        var sdk = AnalyticsSdk.Instance = new AnalyticsSdk { DependencyStatus = status };
        new GameObject("Analytics").AddComponent<firebaseInitialization>();
        // The check's answer is awaited over pumped frames; both outcomes log a line beginning
        // with "Analytics ", so either one ends the wait.
        f.Remote.PumpUntil(() => f.Log.Lines.Any(l => l.message.StartsWith("Analytics ")));
        Assert.Equal(on, sdk.CollectionEnabled);
        Assert.Contains(f.Log.Lines, l => l.message == line && l.type == (on ? LogType.Info : LogType.Error));
    }
}
