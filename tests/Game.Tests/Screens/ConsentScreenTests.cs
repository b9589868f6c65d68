/*
 * Tests the consent screen that runs ahead of the game: a panel on the first start, then a ten
 * second splash, then the next scene. Consent registers a hand-built screen as scene 0 and a
 * marker as scene 1, loads the first and steps one frame. The fixture records which marker scenes
 * were built and which links were opened, so an empty Built list means the screen has not moved
 * on. Stored consent and the time scale must be set before Consent is called, as the screen reads
 * them on starting.
 */
using Engine;

namespace Game.Tests.Screens;

public class ConsentScreenTests
{
    private static AdsConsentFirstController Consent(FrontEndFixture f, bool ios = false)
    {
        // Filled in by the scene callback, which runs during LoadFirstScene, so it is set by the
        // time the method returns.
        AdsConsentFirstController? made = null;
        Runtime.Scenes.Register("Consent", 0, () =>
        {
            var go = new GameObject("Consent");
            // Kept inactive until the panels, switch and link are assigned, because the screen
            // picks its panel as soon as it starts.
            go.SetActive(false);
            made = go.AddComponent<AdsConsentFirstController>();
            made.consentadPanel = new GameObject("Panel", null, go.Transform);
            made.userSplash = new GameObject("Splash", null, go.Transform);
            made.isIOS = ios;
            made.PrivacyLink = "https://privacy.example.com/policy";
            go.SetActive(true);
        });
        f.Marker("Next", 1);
        Runtime.Scenes.LoadFirstScene("Consent");
        Runtime.Step(FrontEndFixture.Dt);
        return made!;
    }

    [Fact]
    public void The_first_start_waits_on_the_panel_then_ok_stores_consent_and_the_splash_leads_on_after_ten_seconds()
    {
        using var f = new FrontEndFixture();
        var c = Consent(f);
        Assert.True(c.consentadPanel!.ActiveSelf);
        Assert.False(c.userSplash!.ActiveSelf);
        // Three times the splash length, to show that the panel waits for an answer and does not
        // time out.
        FrontEndFixture.Seconds(30);
        Assert.Empty(f.Built);

        c.Okbutton();
        Assert.Equal(1, Prefs.GetInt(AdsConsentFirstController.ConsentKey));
        Assert.True(c.userSplash.ActiveSelf);
        Assert.False(c.consentadPanel.ActiveSelf);
        // 9.9 seconds and then 0.2 more straddle the ten second mark, pinning the delay from both
        // sides.
        FrontEndFixture.Seconds(9.9f);
        Assert.Empty(f.Built);
        FrontEndFixture.Seconds(0.2f);
        Assert.Equal(["Next"], f.Built);
    }

    [Fact]
    public void A_later_start_skips_the_panel()
    {
        using var f = new FrontEndFixture();
        Prefs.SetInt(AdsConsentFirstController.ConsentKey, 1);
        var c = Consent(f);
        Assert.False(c.consentadPanel!.ActiveSelf);
        Assert.True(c.userSplash!.ActiveSelf);
        FrontEndFixture.Seconds(10.1f);
        Assert.Equal(["Next"], f.Built);
    }

    [Fact]
    public void The_splash_stands_still_while_the_time_scale_is_zero()
    {
        using var f = new FrontEndFixture();
        Prefs.SetInt(AdsConsentFirstController.ConsentKey, 1);
        // A leftover slow scale, as another scene might leave behind; the screen must replace it
        // with 1 when it starts.
        Time.TimeScale = 0.3f;
        Consent(f);
        Assert.Equal(1f, Time.TimeScale); // the consent screen puts the clock back to normal

        // With the scale at zero, 30 seconds of frames add nothing to the splash time, which shows
        // that it runs on scaled time.
        Time.TimeScale = 0f;
        FrontEndFixture.Seconds(30);
        Assert.Empty(f.Built);
        Time.TimeScale = 1f;
        FrontEndFixture.Seconds(10.1f);
        Assert.Equal(["Next"], f.Built);
    }

    [Fact]
    public void With_the_ios_switch_there_is_no_panel_and_no_consent_is_stored()
    {
        using var f = new FrontEndFixture();
        var c = Consent(f, ios: true);
        Assert.False(c.consentadPanel!.ActiveSelf);
        Assert.True(c.userSplash!.ActiveSelf);
        // HasKey is used because reading the value could not tell a missing key from a stored 0.
        Assert.False(Prefs.HasKey(AdsConsentFirstController.ConsentKey));
    }

    [Fact]
    public void The_privacy_button_opens_the_link_and_leaves_the_panel_up_without_consent()
    {
        using var f = new FrontEndFixture();
        var c = Consent(f);
        c.PrivacyOpen();
        Assert.Equal(["https://privacy.example.com/policy"], f.Opened);
        Assert.True(c.consentadPanel!.ActiveSelf);
        // Opening the policy must not count as agreement, so the panel stays and consent remains
        // ungiven.
        Assert.False(AdsConsentFirstController.ConsentGiven);
    }
}
