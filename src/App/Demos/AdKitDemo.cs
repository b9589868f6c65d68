using System.Text.Json.Nodes;
using Engine;
using Services.Ads;
using Services.RemoteConfig;
using ZOQ;

namespace App.Demos;

/// <summary>The gameplay scene with the ad kit over its stand-ins, served remote switches that turn every format on,
/// and one ad brought up by "--view": banners (both banners and the medium rectangle), interstitial, rewarded (asked
/// for through the rewarded-ad facade, as the HUD's boost buttons do) or appopen (on a return to the app).</summary>
public sealed class AdKitDemo : IDemoScene, IDemoViews
{
    public IEnumerable<string> Views => ["banners", "interstitial", "rewarded", "appopen"];

    public string Name => "adkit";
    public string Description => "the ad kit's stand-in ads over the game (--view banners|interstitial|rewarded|appopen)";

    public void Build()
    {
        var view = ViewFromArgs();
        // The stand-ins read their script from the data folder (the demo's own): long ads, so a capture finds them
        // up; for the rewarded view no interstitial fills, so the facade goes on to the rewarded video.
        string interstitialFill = view == "rewarded" ? "0" : "1";
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, AdServiceSettings.FileName), $$"""
            { "mediation": { "startSeconds": 0.3, "formats": {
                "banner": { "latency": 0.2 }, "mrec": { "latency": 0.2 },
                "interstitial": { "latency": 0.2, "seconds": 30, "network": "BlueBird Ads", "fill": {{interstitialFill}} },
                "rewarded": { "latency": 0.2, "seconds": 30, "network": "Carrot Media" } } },
              "direct": { "startSeconds": 0.3, "formats": { "appopen": { "latency": 0.2, "seconds": 30 } } } }
            """);
        Prefs.SetInt(AdsConsentFirstController.ConsentKey, 1);
        RemoteConfigService.Instance = new RemoteConfigService
        {
            Script = new FetchScript { Latency = TimeSpan.FromMilliseconds(100), Values = ServedSwitches() },
        };

        GamePlayScene.Build();
        var remoteGo = new GameObject("RemoteConfig");
        remoteGo.SetActive(false);
        var remote = remoteGo.AddComponent<RemoteConfigurationSetting>();
        remote.adsManager = global::AdsManager.instance;
        remoteGo.SetActive(true);
        new GameObject("AdKitDemoDriver").AddComponent<AdKitDemoDriver>().view = view;
    }

    /// <summary>The shipped defaults with the in-game app-open ads switched on.</summary>
    private static ServedValues ServedSwitches()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Content", RemoteConfigService.DefaultsFileName);
        var values = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        values["InGameAppOpen"] = true;
        values["FirstAppOpen"] = false;
        return ServedValues.Parse(values.ToJsonString());
    }

    private static string ViewFromArgs()
    {
        var args = Application.CommandLineArgs;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--view") return args[i + 1].ToLowerInvariant();
        return "banners";
    }
}

/// <summary>Waits until the ad the view wants has loaded, then brings it up once.</summary>
public sealed class AdKitDemoDriver : Component
{
    public string view = "banners";
    private bool done;

    protected override void Update()
    {
        var ads = global::AdsManager.instance;
        if (done || !ads.IsAlive()) return;
        switch (view)
        {
            case "interstitial" when ads.mediation.IsInterstitialReady(ads.LovinInterstitial):
                ads.ShowInterstitial();
                done = true;
                break;
            case "rewarded" when ads.mediation.IsRewardedAdReady(ads.LovinRewarded) && ZOQ.AdsManager.I != null:
                ZOQ.AdsManager.I.ShowRewarded("cash_boost", ok => Log.Info("demo: rewarded ad result " + ok));
                done = true;
                break;
            case "appopen" when ads.IsAppOpenAdAvailable:
                Runtime.SendApplicationFocus(true);
                done = true;
                break;
            case "banners" when ads.isMRecShowing:
                ads.ShowMediumBanner();
                done = true;
                break;
        }
    }
}
