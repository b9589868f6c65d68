/*
 * Sends focus changes to a started manager and counts its app-open show calls in the log. Ready
 * brings the manager past its first app-open load, and PassUtc then moves the UTC clock without
 * running frames. Both the gate on returns and the slots' expiry are measured on that clock.
 */
using Engine;
using Engine.Audio;

namespace Game.Tests.Ads;

/// <summary>When app-open ads show: the 10-second gate on returns to the app, the suppression flag, and the four-hour
/// lifetime of the direct slots on the UTC clock.</summary>
public sealed class AppOpenPolicyTests
{
    private const string ShowCall = "QX >> Admob: AppOpen Ad:ShowCall";

    private static AdsManager Ready(AdKitFixture f)
    {
        f.Remote.InGameAppOpen = true;
        f.Remote.FirstAppOpen = false;
        var ads = f.Started();
        // A precondition for the tests below: while firstOpen is set, returning to the app shows
        // nothing.
        Assert.False(AdsManager.firstOpen);
        return ads;
    }

    [Theory]
    [InlineData(8, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    public void Returns_to_the_app_try_an_app_open_ad_at_most_once_in_10_seconds(int secondsApart, int expectedTries)
    {
        using var f = new AdKitFixture();
        Ready(f);
        Runtime.SendApplicationFocus(true);
        // The first return always counts as one try. A gap of exactly 10 seconds is still refused;
        // it has to be longer.
        f.PassUtc(TimeSpan.FromSeconds(secondsApart));
        Runtime.SendApplicationFocus(true);
        Assert.Equal(expectedTries, f.Count(ShowCall));
    }

    [Fact]
    public void The_gate_passes_at_the_first_return_and_restamps_even_with_in_game_app_opens_off()
    {
        using var f = new AdKitFixture();
        var ads = Ready(f);
        f.Remote.InGameAppOpen = false;
        Runtime.SendApplicationFocus(true);
        // The stamp starts at the default date, far in the past, so the first return passes. It is
        // renewed even though no ad is asked for, which closes the gate again.
        Assert.Equal(f.Utc, AdsManager.TimeForAppOpenAds);
        Assert.Equal(0, f.Count(ShowCall));
        Assert.False(ads.isDealayCompleteForAppOpenAds());
    }

    [Fact]
    public void Coming_back_from_a_click_shows_no_app_open_ad_and_the_next_return_may()
    {
        using var f = new AdKitFixture();
        Ready(f);
        AdsManager.OppenApp_Not_Shown = true; // a banner was clicked
        Runtime.SendApplicationFocus(true);
        Assert.False(AdsManager.OppenApp_Not_Shown);
        Assert.Equal(0, f.Count(ShowCall));

        // One second would be too short had the suppressed return stamped the gate, so this also
        // shows that it did not.
        f.PassUtc(TimeSpan.FromSeconds(1));
        Runtime.SendApplicationFocus(true);
        Assert.Equal(1, f.Count(ShowCall));
    }

    [Fact]
    public void Losing_focus_does_nothing_and_regaining_it_lifts_the_audio_pause()
    {
        using var f = new AdKitFixture();
        Ready(f);
        AudioListener.Pause = true;
        Runtime.SendApplicationFocus(false);
        Assert.True(AudioListener.Pause);
        // Losing focus must not stamp the gate, or a quick return would be refused.
        Assert.Equal(default, AdsManager.TimeForAppOpenAds);
        Runtime.SendApplicationFocus(true);
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void Before_the_first_app_open_load_returns_show_nothing_and_keep_the_flag()
    {
        using var f = new AdKitFixture();
        f.Remote.InGameAppOpen = true;
        // InitializeMaxlovin is not called, so no app-open ad has loaded and firstOpen still
        // holds.
        f.CreateManager();
        AdsManager.OppenApp_Not_Shown = true;
        Runtime.SendApplicationFocus(true);
        Assert.True(AdsManager.OppenApp_Not_Shown);
        Assert.Equal(0, f.Count(ShowCall));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_slot_ad_expires_four_hours_after_it_loaded_on_the_utc_clock(int slot)
    {
        using var f = new AdKitFixture();
        f.Remote.AppOpenAd2 = f.Remote.AppOpenAd3 = true;
        f.Remote.FirstAppOpen = false;
        var ads = f.Started();
        Func<bool> available = slot switch { 1 => () => ads.IsAppOpenAdAvailable, 2 => () => ads.IsAppOpenAd2Available, _ => () => ads.IsAppOpenAd3Available };
        var expiry = slot switch { 1 => ads.appOpenExpireTime, 2 => ads.appOpenExpireTime2, _ => ads.appOpenExpireTime3 };
        Assert.True(available());
        Assert.Equal(DateTimeKind.Utc, expiry.Kind);

        // Started has already moved the clock 2.5 seconds, with the load somewhere within them.
        // The ad is therefore at most 3:59:52.5 old here, and at least four hours old after the
        // next 10 seconds.
        f.PassUtc(TimeSpan.FromHours(4) - TimeSpan.FromSeconds(10));
        Assert.True(available());
        f.PassUtc(TimeSpan.FromSeconds(10));
        Assert.False(available());

        // Asked to show, the expired slot requests a fresh ad instead.
        int requests = f.Count("QX >> Admob: AppOpen Ad : LoadRequest");
        if (slot == 1) ads.ShowAdmobAppOpenAd(); else if (slot == 2) ads.ShowAdmobAppOpenAd2(); else ads.ShowAdmobAppOpenAd3();
        Assert.Equal(1, f.Count("QX >> Admob: AppOpen Ad: No Ad Loaded"));
        Assert.Equal(requests + 1, f.Count("QX >> Admob: AppOpen Ad : LoadRequest"));
        // The fixture's latency of 0 lets the fresh ad arrive in this pump, with a new expiry
        // time.
        f.Pump(0.5f);
        Assert.True(available());
    }
}
