namespace ZOQ;

/// <summary>The services that live for the whole run, as the first scene holds them: the ad manager, the remote
/// configuration (each linked to the other) and the analytics start-up, each on an object of its own that survives scene
/// changes. Made once per run: a later call finds them in place.</summary>
public static class AppServices
{
    public static void Create()
    {
        if (RemoteConfigurationSetting.instance.IsAlive() || Runtime.FindObjectOfType<RemoteConfigurationSetting>() != null) return;

        var ads = AdKitBuilder.Create(); // keeps itself across scenes

        var remoteGo = Persistent("RemoteConfiguration");
        var remote = remoteGo.AddComponent<RemoteConfigurationSetting>();
        remote.adsManager = ads;
        ads.remoteSetting = remote;

        var analyticsGo = Persistent("Analytics");
        analyticsGo.AddComponent<firebaseInitialization>();

        // The connectivity guard keeps itself across scenes; the watchdog watches the front end too.
        var watch = Persistent("Watchdog");
        NetworkGuardBuilder.AddTo(watch.Transform);
        watch.SetActive(true);

        AudioManager.SendAnalyticsEvent ??= Analytics.Event;
        remoteGo.SetActive(true);
        analyticsGo.SetActive(true);
    }

    private static GameObject Persistent(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }
}
