using Services;

/// <summary>The game's few analytics events without parameters, sent to the analytics SDK.</summary>
public static class Analytics
{
    public static void Event(string name) => AnalyticsSdk.Instance.LogEvent(name);
}
