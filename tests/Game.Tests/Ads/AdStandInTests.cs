/*
 * Checks how the scripted ad SDKs read their settings and time their answers. The first tests work
 * on the settings and unit tags directly, without an engine. The later ones build an AdKitFixture,
 * subscribe to the mediation events, initialise the SDK, pump a few frames so that it starts, and
 * only then load or show. Time moves only through Pump, in frames of 0.05 s, so a latency is
 * tested by pumping to just before it and then just past it.
 */
using Engine;
using Game.Tests.Core;
using Services.Ads;

namespace Game.Tests.Ads;

/// <summary>The ad SDK stand-ins on their own: the script file, per-unit overrides, answers on the worker thread,
/// offline loads and requests that never answer.</summary>
public sealed class AdStandInTests
{
    [Fact]
    public void A_units_entry_overrides_its_formats_which_overrides_the_built_in_values()
    {
        var settings = AdServiceSettings.FromJson("""
            { "mediation": { "formats": { "interstitial": { "fill": 0.5, "latency": 2 } } },
              "units": { "u:00000000": { "latency": 7, "user": "closeEarly" } } }
            """);
        // No entry exists for this tag, so it shows the format level: fill and latency come from
        // the script, while the user action and the 5 seconds fall through to the built-in values.
        var format = settings.Resolve(AdSdkNames.Mediation, AdFormats.Interstitial, "u:ffffffff");
        // Merging goes field by field: the unit's entry replaces latency (7 over 2) and user, but
        // its missing fill still comes from the format, 0.5.
        var unit = settings.Resolve(AdSdkNames.Mediation, AdFormats.Interstitial, "u:00000000");
        var builtIn = settings.Resolve(AdSdkNames.Direct, AdFormats.Rewarded, "u:ffffffff");

        Assert.Equal((0.5, 2.0, AdUserAction.Finish, 5.0), (format.Fill, format.Latency, format.User, format.Seconds));
        Assert.Equal((0.5, 7.0, AdUserAction.CloseEarly), (unit.Fill, unit.Latency, unit.User));
        Assert.Equal((1.0, 0.6, 8.0), (builtIn.Fill, builtIn.Latency, builtIn.Seconds));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("""{ "mediation": 5 }""")]
    [InlineData("""{ "units": [1] }""")]
    [InlineData("""{ "direct": { "adapterReady": "yes" } }""")]
    [InlineData("""{ "seed": "seven" }""")]
    [InlineData("""{ "seed": 1.5 }""")]
    [InlineData("""{ "mediation": { "startSeconds": "soon" } }""")]
    [InlineData("""{ "mediation": { "formats": [] } }""")]
    [InlineData("""{ "mediation": { "formats": { "banner": 1 } } }""")]
    [InlineData("""{ "mediation": { "formats": { "banner": { "fill": "all" } } } }""")]
    [InlineData("""{ "direct": { "formats": { "rewarded": { "user": "dance" } } } }""")]
    [InlineData("""{ "direct": { "formats": { "rewarded": { "user": 7 } } } }""")]
    [InlineData("""{ "units": { "u:1": { "fill": 2 } } }""")]
    [InlineData("""{ "mediation": { "startSeconds": -1 } }""")]
    public void A_bad_script_file_is_one_logged_line_and_the_built_in_behaviour(string text)
    {
        using var folder = new SaveFolder();
        // The capture must exist before Load runs, because the warning is logged during the load.
        using var log = new LogCapture();
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(Path.Combine(folder.Path, AdServiceSettings.FileName), text);
        var settings = AdServiceSettings.Load(folder.Path);

        // Whatever the SDKs ask later reads the built-in values and never throws.
        var builtIn = AdServiceSettings.Default;
        // Every SDK and format pair is compared, so a file with one bad value must not leave any
        // other part of itself in force. The tag "u:1" is the one the out-of-range fill case
        // scripts, so a unit entry that survived would show here.
        foreach (var sdk in new[] { AdSdkNames.Mediation, AdSdkNames.Direct })
        {
            Assert.Equal(builtIn.StartSeconds(sdk), settings.StartSeconds(sdk));
            foreach (var format in new[] { AdFormats.Banner, AdFormats.MRec, AdFormats.Interstitial, AdFormats.Rewarded, AdFormats.AppOpen })
                Assert.Equal(builtIn.Resolve(sdk, format, "u:1"), settings.Resolve(sdk, format, "u:1"));
        }
        Assert.True(settings.DirectAdapterReady);
        var line = Assert.Single(log.Of(LogType.Warning), w => w.StartsWith(AdServiceSettings.FileName, StringComparison.Ordinal));
        // A parser message or the file's text could carry line breaks; the warning must stay on
        // one line even then.
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_units_tag_hides_its_identifier_and_is_the_same_every_run()
    {
        var tag = AdUnitTag.Of("0123456789abcdef");
        Assert.Matches("^u:[0-9a-f]{8}$", tag);
        Assert.Equal(tag, AdUnitTag.Of("0123456789abcdef"));
        // The two identifiers differ only in their last character, so the tag has to depend on the
        // whole string.
        Assert.NotEqual(tag, AdUnitTag.Of("0123456789abcdee"));
        // Redact swaps in the tag for an identifier that has been registered; the unregistered
        // "Banner" below comes back unchanged.
        AdUnitTag.Register("0123456789abcdef");
        Assert.Equal(tag, AdUnitTag.Redact("0123456789abcdef"));
        Assert.Equal("Banner", AdUnitTag.Redact("Banner"));
    }

    [Fact]
    public void Loads_answer_on_the_worker_after_their_latency_and_fail_while_offline()
    {
        using var f = new AdKitFixture("""{ "mediation": { "startSeconds": 0, "formats": { "interstitial": { "latency": 1.5 } } } }""");
        var answers = new List<(string What, int Thread)>();
        f.Mediation.Interstitial.Loaded += (_, _) => answers.Add(("loaded", Environment.CurrentManagedThreadId));
        f.Mediation.Interstitial.LoadFailed += (_, e) => answers.Add((e.Code.ToString(), Environment.CurrentManagedThreadId));
        f.Mediation.InitializeSdk();
        f.Pump(0.1f);

        f.Mediation.LoadInterstitial("unit-a");
        // 28 frames bring the clock to 1.4 s after the request, short of the 1.5 s latency; the
        // next 4 frames reach 1.6 s and the answer arrives.
        f.Pump(1.4f);
        Assert.Empty(answers);
        f.Pump(0.2f);
        Assert.Equal(new[] { ("loaded", f.Worker.ManagedThreadId) }, answers);

        Application.InternetReachability = NetworkReachability.NotReachable;
        f.Mediation.LoadInterstitial("unit-b");
        // Half a second is less than the scripted 1.5 s, so the offline failure has to arrive
        // without waiting out the load latency.
        f.Pump(0.5f);
        Assert.Equal(nameof(AdErrorCode.NetworkError), answers[^1].What);
    }

    [Fact]
    public void A_request_that_never_answers_is_replaced_by_the_next_one()
    {
        using var f = new AdKitFixture("""{ "mediation": { "startSeconds": 0, "formats": { "rewarded": { "neverAnswers": true } } } }""");
        int loaded = 0;
        f.Mediation.Rewarded.Loaded += (_, _) => loaded++;
        f.Mediation.InitializeSdk();
        f.Pump(0.1f);
        f.Mediation.LoadRewardedAd("unit");
        f.Pump(30f);
        Assert.Equal(0, loaded);
        Assert.False(f.Mediation.IsRewardedAdReady("unit"));

        // The settings are changed while the first request is still open; the next load picks up
        // the new script.
        f.Settings.Script(AdSdkNames.Mediation, AdFormats.Rewarded, """{ "latency": 0 }""");
        f.Mediation.LoadRewardedAd("unit");
        f.Pump(0.1f);
        // Exactly one answer: the abandoned request neither blocks its successor nor adds a late
        // answer of its own.
        Assert.Equal(1, loaded);
        Assert.True(f.Mediation.IsRewardedAdReady("unit"));
    }

    [Theory]
    [InlineData(AdFormats.Interstitial, false)]
    [InlineData(AdFormats.Rewarded, true)]
    [InlineData(AdFormats.AppOpen, true)]
    public void Only_an_interstitial_keeps_its_close_button_until_the_countdown_is_over(string format, bool closableEarly)
    {
        // The script names no format, so the fixture gives each one zero latency and the short
        // pumps below are enough for a load to be answered.
        using var f = new AdKitFixture("""{ "mediation": { "startSeconds": 0 } }""");
        f.CreateManager();
        // All three formats report into one list, so the final check also catches an ad that hides
        // twice or raises another format's event.
        var ended = new List<bool>();
        f.Mediation.Interstitial.Hidden += (_, _) => ended.Add(true);
        f.Mediation.Rewarded.Hidden += (_, _) => ended.Add(true);
        f.Mediation.AppOpen.Hidden += (_, _) => ended.Add(true);
        f.Mediation.InitializeSdk();
        f.Pump(0.1f);
        if (format == AdFormats.Interstitial) f.Mediation.LoadInterstitial("u");
        else if (format == AdFormats.Rewarded) f.Mediation.LoadRewardedAd("u");
        else f.Mediation.LoadAppOpenAd("u");
        f.Pump(0.1f);
        if (format == AdFormats.Interstitial) f.Mediation.ShowInterstitial("u");
        else if (format == AdFormats.Rewarded) f.Mediation.ShowRewardedAd("u");
        else f.Mediation.ShowAppOpenAd("u");
        f.Pump(1f);

        var overlay = AdOverlay.Instance!;
        Assert.NotNull(overlay.Current);
        // Pressed about 1 s into the ad, well inside an interstitial's built-in 5 s, so the press
        // must leave it on screen.
        overlay.PressClose();
        Assert.Equal(closableEarly, overlay.Current == null);
        // No second press follows, so an interstitial has to close by itself within these 10 s;
        // for the other formats this time shows that no second Hidden event comes.
        f.Pump(10f);
        Assert.Null(overlay.Current);
        Assert.Single(ended);
    }
}
