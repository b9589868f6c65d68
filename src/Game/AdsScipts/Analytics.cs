/// <summary>The game's few analytics events without parameters.</summary>
public static class Analytics
{
    public static void Event(string name) => ZOQ.AudioManager.SendAnalyticsEvent?.Invoke(name);
}
