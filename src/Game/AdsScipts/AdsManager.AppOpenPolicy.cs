using Engine.Audio;

/// <summary>When app-open ads are shown: on returning to the app (spaced by a 10-second gate and held back once
/// after the player comes back from another ad or a click on one), after an interstitial or a rewarded video
/// closes, right before an interstitial, and once at the start of the run (the first-load rules).</summary>
public sealed partial class AdsManager
{
    /// <summary>Seconds that must pass between two returns to the app that may show an app-open ad.</summary>
    public const double AppOpenFocusGapSeconds = 10;

    protected override void OnApplicationFocus(bool focus)
    {
        if (!focus || instance != this) return;
        AudioListener.Pause = false;
        if (firstOpen) return;
        if (OppenApp_Not_Shown)
        {
            OppenApp_Not_Shown = false;
            return;
        }
        if (!isDealayCompleteForAppOpenAds()) return;
        var r = Remote;
        if (r is not { InGameAppOpen: true }) return;
        if (!isAdmobAppOpen)
        {
            ShowAppOpen();
            return;
        }
        ShowAdmobAppOpenAd();
        if (r.InGameAppOpen2)
        {
            ShowAdmobAppOpenAd2();
            if (r.InGameAppOpen3) ShowAdmobAppOpenAd3();
        }
    }

    /// <summary>The app-open step after an interstitial or a rewarded video has closed.</summary>
    public void ShowAppOpenAd2()
    {
        var r = Remote;
        if (r is not { InGameAppOpen: true }) return;
        if (!isAdmobAppOpen)
        {
            ShowAppOpen();
            return;
        }
        ShowAdmobAppOpenAd();
        if (r.InGameAppOpen2) ShowAdmobAppOpenAd2();
        if (r.InGameAppOpen3) ShowAdmobAppOpenAd3();
    }

    /// <summary>The app-open step right before an interstitial. The player sees at most one app-open ad here: slot 2
    /// is asked only when slot 1 had none to show, and nothing is asked while an app-open ad is already up (the
    /// mediation interstitial's fallback to the direct one runs this step a second time).</summary>
    public void ShowAppOpenAdBeforeInter()
    {
        if (isAppOpenShowing) return;
        if (!isAdmobAppOpen)
        {
            ShowAppOpen();
            return;
        }
        if (TryShowSlot(1)) return;
        if (Remote is { OpenAdBeforeInter2: true }) ShowAdmobAppOpenAd2();
    }

    /// <summary>The return-to-focus gate: passes (and restamps) when more than 10 seconds have passed since it last passed.</summary>
    public bool isDealayCompleteForAppOpenAds()
    {
        if ((Clock.UtcNow - TimeForAppOpenAds).TotalSeconds <= AppOpenFocusGapSeconds) return false;
        setTime1ForAds();
        return true;
    }

    public void setTime1ForAds() => TimeForAppOpenAds = Clock.UtcNow;

    /// <summary>Interstitial pacing: at most one in 15 seconds, unless the stored "InterInterval" is 1.</summary>
    public bool isDealayCompleteForInterAds()
    {
        if (Prefs.GetInt("InterInterval") == 1) return true;
        Log.Info("In Interval");
        if ((Clock.UtcNow - TimeForInterAds).TotalSeconds <= 15) return false;
        setTime1ForInterAds();
        return true;
    }

    public void setTime1ForInterAds() => TimeForInterAds = Clock.UtcNow;
}
