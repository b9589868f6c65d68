/*
 * Checks how served remote configuration values become the public fields of
 * RemoteConfigurationSetting, what is stored from them and when the ad SDKs start. A typical test
 * builds a RemoteConfigFixture with a scripted answer, calls Create, then FinishFetch, which waits
 * for the service's worker and runs one frame so that the answer is applied. The order matters:
 * the script, the override file and any stored preference have to be in place before the fetch
 * that should see them. The fixture swaps the static service instance and resets the engine, so a
 * test holds it in a using declaration to put both back.
 */
using Engine;
using Services.RemoteConfig;

namespace Game.Tests.Ads;

/// <summary>
/// Three sets of defaults are told apart here, and GameScreens shows which one is in force: 5 is
/// built in and holds until a fetch is applied, 0 is what the getter gives for a key that was not
/// served, and 3 comes from the shipped file when a fetch has neither remote nor cached values.
/// </summary>
public class RemoteConfigurationSettingTests
{
    /// <summary>
    /// Scripts a successful answer without delay. Called with no pairs it serves an empty set, and
    /// a key given twice throws in ToDictionary.
    /// </summary>
    private static FetchScript Serving(params (string Key, object Value)[] pairs) => new()
    {
        Latency = TimeSpan.Zero,
        Values = ServedValues.From(pairs.ToDictionary(p => p.Key, p => p.Value)),
    };

    [Fact]
    public void Before_a_fetch_completes_the_readers_see_the_built_in_defaults()
    {
        // The 400 ms are real time while the ten frames below are stepped without sleeping, so the
        // answer is still outstanding when the defaults are read.
        using var f = new RemoteConfigFixture(Serving(("GameScreens", 2)) with { Latency = TimeSpan.FromMilliseconds(400) });
        var remote = f.Create();
        Runtime.Step(10, 1f / 60f);

        Assert.Same(remote, RemoteConfigurationSetting.instance);
        Assert.False(remote.Fetched);
        Assert.Equal(5, remote.GameScreens);
        Assert.Equal(60f, remote.GamePlayAdTime);
        Assert.True(remote.IsShowAllAds);
        Assert.False(remote.AdmobBanner);
        Assert.Equal(StoreLinks.StorePage, remote.israteus);
        Assert.Equal(0, f.SdkStarts);

        // The fetch that completes late replaces them from the frame after its answer.
        f.FinishFetch();
        Assert.True(remote.Fetched);
        Assert.Equal(2, remote.GameScreens);
        Assert.Equal(1, f.SdkStarts);
    }

    /// <summary>
    /// Four keys of different types are served and the rest left out. IsShowAllAds shows the
    /// difference best: true before the fetch, it reads false once an answer lacks it, and that in
    /// turn stores the all-ads-off flag as 1.
    /// </summary>
    [Fact]
    public void A_fetch_replaces_every_field_and_a_missing_key_reads_false_zero_or_empty()
    {
        using var f = new RemoteConfigFixture(Serving(("GameScreens", 2), ("AdInter", true), ("GamePlayAdTime", 45.5), ("israteus", "https://x.example/rate")));
        var remote = f.Create();
        f.FinishFetch();

        Assert.Equal(2, remote.GameScreens);
        Assert.True(remote.AdInter);
        Assert.Equal(45.5f, remote.GamePlayAdTime);
        Assert.Equal("https://x.example/rate", remote.israteus);
        // Not served: the getter defaults, never the built-in ones.
        Assert.False(remote.IsShowAllAds);
        Assert.False(remote.AdBanner);
        Assert.False(remote.AdmobAppOpen);
        Assert.False(remote.IsGamePlayAds);
        Assert.Equal(1, Prefs.GetInt(RemoteConfigurationSetting.AllAdsOffKey));
        Assert.Equal(1, f.SdkStarts);
    }

    [Fact]
    public void An_empty_served_set_turns_everything_off_and_still_starts_the_sdks()
    {
        using var f = new RemoteConfigFixture();
        var remote = f.Create();
        f.FinishFetch();

        // Public instance fields are taken to be remote keys, except the two excluded by name. A
        // new public field that is no key must be excluded here and in the two similar queries
        // below, or the count and the key comparison fail.
        var fields = typeof(RemoteConfigurationSetting).GetFields()
            .Where(x => !x.IsStatic && x.Name != "adsManager" && x.Name != "service").ToList();
        Assert.Equal(RemoteConfigurationSetting.RemoteKeyCount, fields.Count);
        foreach (var field in fields)
        {
            var value = field.GetValue(remote);
            // The value is boxed in the field's own type because Equals on boxed values is false
            // for an int 0 against a float 0. A field of a type other than bool, int or float is
            // expected to be an empty string.
            object expected = field.FieldType == typeof(bool) ? false : field.FieldType == typeof(int) ? 0 : field.FieldType == typeof(float) ? 0f : "";
            Assert.True(Equals(expected, value), $"{field.Name} = {value}");
        }
        Assert.True(RemoteConfigurationSetting.AllAdsOff);
        Assert.Equal(1, f.SdkStarts);
    }

    [Fact]
    public void Every_field_reads_the_key_spelled_like_it_from_the_shipped_defaults()
    {
        var shipped = ServedValues.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", RemoteConfigService.DefaultsFileName)));
        var names = typeof(RemoteConfigurationSetting).GetFields().Where(x => !x.IsStatic && x.Name != "adsManager" && x.Name != "service")
            .Select(x => x.Name).ToHashSet();
        // Sorting both sides the same way makes this a comparison of sets: a field without a
        // shipped key fails it, and so does a shipped key without a field.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), shipped.Keys.OrderBy(n => n, StringComparer.Ordinal));
        // These odd spellings are the keys themselves. Tidying up a field name would cut it off
        // from the value served under the old spelling.
        Assert.Contains("ConvterMaxAdToAdmobAd", names);
        Assert.Contains("IsPauesAds", names);
        Assert.Contains("MainMenuAds_three", names);
        Assert.Contains("AdAppopen", names);
    }

    private static List<System.Reflection.FieldInfo> RemoteFields() => typeof(RemoteConfigurationSetting).GetFields()
        .Where(x => !x.IsStatic && x.Name != "adsManager" && x.Name != "service").ToList();

    /// <summary>
    /// One row per field, found by reflection, so a newly added key is tested without touching this
    /// list.
    /// </summary>
    public static TheoryData<string> RemoteKeys() => new(RemoteFields().Select(f => f.Name));

    /// <summary>A value of the field's type that none of the defaults (built-in or getter) is.</summary>
    private static object Unusual(Type type) =>
        type == typeof(bool) ? true : type == typeof(int) ? 3 : type == typeof(float) ? 45.5f : "https://x.example/rate";

    /// <summary>
    /// Finds crossed wires between keys and fields. If a field read its neighbour's key, serving
    /// that key would list two names in changed, and serving the field's own key would list none.
    /// </summary>
    [Theory]
    [MemberData(nameof(RemoteKeys))]
    public void Each_key_served_alone_changes_exactly_its_own_field(string key)
    {
        var fields = RemoteFields();
        Assert.Equal(RemoteConfigurationSetting.RemoteKeyCount, fields.Count);
        var field = fields.Single(x => x.Name == key);
        // The value must also survive the checks on served numbers: 3 is an accepted screen count
        // and 45.5 is above the ten-second minimum, so neither is replaced on the way to the
        // field.
        var value = Unusual(field.FieldType);

        using var f = new RemoteConfigFixture(Serving((key, value)));
        var remote = f.Create();
        f.FinishFetch();

        // Served alone, the key is the only field off its getter default (false, 0, empty).
        var changed = fields.Where(x => !Equals(x.GetValue(remote), GetterDefault(x.FieldType))).Select(x => x.Name).ToList();
        Assert.Equal([key], changed);
        Assert.Equal(value, field.GetValue(remote));
    }

    /// <summary>
    /// Boxed in the field's type, as the comparison with FieldInfo.GetValue needs.
    /// </summary>
    private static object GetterDefault(Type type) =>
        type == typeof(bool) ? false : type == typeof(int) ? 0 : type == typeof(float) ? 0f : "";

    /// <summary>
    /// The limit itself is allowed: 9.99 becomes 10 with a warning, while 10 passes quietly. Zero
    /// and negative values are left as they are, so only those above 0 and below 10 are raised.
    /// </summary>
    public static TheoryData<object?, float, bool> AdTimes => new()
    {
        // served GamePlayAdTime (null: not served), the field, a warning
        { null, 0f, false },   // not served: 0, the countdown's own default then
        { 0.001, 10f, true },
        { 9.99, 10f, true },
        { 10, 10f, false },
        { 45.5, 45.5f, false },
        { -5, -5f, false },    // not above 0: not used by the countdown
    };

    [Theory]
    [MemberData(nameof(AdTimes))]
    public void A_served_ad_break_interval_below_ten_seconds_is_raised_to_ten_and_logged_once(object? served, float field, bool warned)
    {
        // A null row means the key is absent from the answer, not that a null is served under it.
        using var f = new RemoteConfigFixture(served == null ? Serving() : Serving(("GamePlayAdTime", served)));
        var remote = f.Create();
        f.FinishFetch();
        // Goes straight to the service, without a new Create. FinishFetch left the fixture
        // expecting one fetch more than had been counted, so the next call waits for this one.
        f.Service.FetchConfigs(null, null); // a second completion is not logged again
        f.FinishFetch();

        Assert.Equal(field, remote.GamePlayAdTime);
        Assert.Equal(warned ? 1 : 0, f.Log.Of(LogType.Warning).Count(m => m.Contains("GamePlayAdTime")));
    }

    /// <summary>
    /// Whole numbers from 0 to 7 are kept, also when served as a double such as 3.0. A fraction, a
    /// number outside the range or too large for an int, a text or a bool gives 5 and a warning. A
    /// missing key is no error: it gives 0 without one.
    /// </summary>
    public static TheoryData<object?, int, bool> ScreenCounts => new()
    {
        // served GameScreens (null: not served), the field, a warning
        { null, 0, false },
        { 0, 0, false },
        { 3, 3, false },
        { 3.0, 3, false },
        { 7, 7, false },
        { 2.5, 5, true },
        { -1, 5, true },
        { 8, 5, true },
        { 99999999999L, 5, true },
        { "three", 5, true },
        { true, 5, true },
    };

    [Theory]
    [MemberData(nameof(ScreenCounts))]
    public void A_served_screen_count_that_is_not_a_whole_number_in_range_counts_as_the_built_in_five(object? served, int field, bool warned)
    {
        using var f = new RemoteConfigFixture(served == null ? Serving() : Serving(("GameScreens", served)));
        var remote = f.Create();
        f.FinishFetch();

        Assert.Equal(field, remote.GameScreens);
        Assert.Equal(warned ? 1 : 0, f.Log.Of(LogType.Warning).Count(m => m.Contains("GameScreens")));
    }

    /// <summary>
    /// The preference starts as the opposite of the expected result, so the test passes only if the
    /// fetch writes it. With showAll true, 1 is stored first and AllAdsOff holds; after the fetch
    /// it is 0 and the ads are on again.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void The_all_ads_off_flag_is_stored_from_the_served_switch(bool showAll, int stored)
    {
        using var f = new RemoteConfigFixture(Serving(("IsShowAllAds", showAll)));
        Prefs.SetInt(RemoteConfigurationSetting.AllAdsOffKey, 1 - stored); // what an earlier run left
        Assert.Equal(stored == 0, RemoteConfigurationSetting.AllAdsOff); // until the fetch, the last stored value holds
        f.Create();
        f.FinishFetch();
        Assert.Equal(stored, Prefs.GetInt(RemoteConfigurationSetting.AllAdsOffKey));
        Assert.Equal(stored == 1, RemoteConfigurationSetting.AllAdsOff);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_all_ads_off_flag_counts_only_when_it_is_exactly_one(int? stored, bool off)
    {
        using var f = new RemoteConfigFixture();
        // The null row leaves the key unset. No component is created, since AllAdsOff is static
        // and needs only the stored preference.
        if (stored is int v) Prefs.SetInt(RemoteConfigurationSetting.AllAdsOffKey, v);
        Assert.Equal(off, RemoteConfigurationSetting.AllAdsOff);
    }

    [Fact]
    public void A_fetch_that_never_completes_keeps_the_defaults_and_starts_no_sdk()
    {
        // The worker's task still completes with this outcome, which is why FinishFetch returns;
        // only the notification is missing. Without it the preference is not written either, so a
        // flag from an earlier run would stay in force.
        using var f = new RemoteConfigFixture(new FetchScript { Latency = TimeSpan.Zero, Outcome = FetchOutcome.Never });
        var remote = f.Create();
        f.FinishFetch();
        Runtime.Step(30, 1f / 60f);

        Assert.False(remote.Fetched);
        Assert.Equal(5, remote.GameScreens);
        Assert.False(Prefs.HasKey(RemoteConfigurationSetting.AllAdsOffKey));
        Assert.Equal(0, f.SdkStarts);
        Assert.False(remote.AdSdksStarted);
    }

    [Fact]
    public void A_failed_fetch_is_served_the_shipped_defaults_when_nothing_is_cached()
    {
        // The fixture's new data folder holds no cache. The 3 expected below can come neither from
        // the empty scripted set, which would give 0, nor from the built-in 5.
        using var f = new RemoteConfigFixture(new FetchScript { Latency = TimeSpan.Zero, Outcome = FetchOutcome.Fail, Values = ServedValues.Empty });
        var remote = f.Create();
        f.FinishFetch();

        Assert.Contains("Using default configuration values.", f.Log.Of(LogType.Info));
        Assert.Equal(3, remote.GameScreens); // the shipped file's value
        Assert.True(remote.IsShowAllAds);
        Assert.False(RemoteConfigurationSetting.AllAdsOff);
        Assert.Equal(1, f.SdkStarts);
    }

    [Fact]
    public void A_failed_fetch_after_a_remote_one_is_served_the_cached_values()
    {
        using var f = new RemoteConfigFixture(Serving(("GameScreens", 7), ("IsShowAllAds", true)));
        f.Create();
        f.FinishFetch();
        Assert.Contains("Using remote configuration values.", f.Log.Of(LogType.Info));
        Assert.True(File.Exists(Path.Combine(f.Folder.Path, RemoteConfigService.CacheFileName)));

        // Next run: the remote side errs.
        Runtime.Reset();
        // The service and its data folder outlive the engine reset, so the cache file written by
        // the first fetch is still there. The 7 proves its use, as the shipped file would give 3.
        f.Service.Script = new FetchScript { Latency = TimeSpan.Zero, Outcome = FetchOutcome.Fail };
        var remote = f.Create();
        f.FinishFetch();
        Assert.Contains("Using cached configuration values.", f.Log.Of(LogType.Info));
        Assert.Equal(7, remote.GameScreens);
    }

    [Fact]
    public void A_failed_services_start_up_is_logged_and_the_fetch_still_goes_out()
    {
        // Start-up and fetch are separate steps: the first one's failure is only logged, and the
        // served value and the SDK start below show that the second was not held back.
        using var f = new RemoteConfigFixture(Serving(("GameScreens", 1)) with { ServicesFail = true });
        var remote = f.Create();
        f.FinishFetch();

        Assert.Contains(f.Log.Of(LogType.Error), m => m.StartsWith("Failed to initialize services: "));
        Assert.DoesNotContain("Services initialized successfully.", f.Log.Of(LogType.Info));
        Assert.Equal(1, remote.GameScreens);
        Assert.Equal(1, f.SdkStarts);
    }

    [Fact]
    public void The_sdks_start_once_however_many_fetches_complete()
    {
        using var f = new RemoteConfigFixture(Serving(("GameScreens", 1)));
        var remote = f.Create();
        f.FinishFetch();
        // Set before the next fetch goes out, so both later fetches are answered with 4.
        f.Service.Script = Serving(("GameScreens", 4));
        f.Service.FetchConfigs(null, null);
        f.FinishFetch();
        f.Service.FetchConfigs(null, null);
        f.FinishFetch();

        // Shows that all three answers arrived; otherwise a single SDK start could simply mean
        // that the later completions were lost.
        Assert.Equal(3, f.Log.Lines.Count(l => l.message == "Using remote configuration values."));
        Assert.Equal(4, remote.GameScreens); // every completion still overwrites the switches
        Assert.Equal(1, f.SdkStarts);
    }

    [Fact]
    public void The_sdks_wait_for_the_players_consent()
    {
        using var f = new RemoteConfigFixture(Serving(("AdmobBanner", true), ("AdmobAppOpen", true)));
        var remote = f.Create(consent: false);
        f.FinishFetch();
        Runtime.Step(10, 1f / 60f);
        Assert.True(remote.Fetched);
        Assert.Equal(0, f.SdkStarts);
        // The served switches reach the ad manager without consent; only the SDK start is held
        // back.
        Assert.True(remote.adsManager!.isAdmobBanner);
        Assert.True(remote.adsManager.isAdmobAppOpen);

        // Consent given later is enough: the next frame starts the SDKs without another fetch.
        Prefs.SetInt(AdsConsentFirstController.ConsentKey, 1);
        Runtime.Step(1f / 60f);
        Assert.Equal(1, f.SdkStarts);
    }

    [Fact]
    public void The_notification_comes_on_a_worker_thread_and_is_applied_on_the_main_thread()
    {
        using var f = new RemoteConfigFixture(Serving(("GameScreens", 2)));
        // Starting from the main thread's id makes the check below fail also when the handler is
        // not called at all.
        int mainThread = Environment.CurrentManagedThreadId, notifiedOn = mainThread;
        f.Service.FetchCompleted += _ => notifiedOn = Environment.CurrentManagedThreadId;
        var remote = f.Create();
        // Unlike FinishFetch this runs no frame after the answer, which leaves the moment between
        // notification and application open to inspection.
        f.WaitForWorker();

        Assert.NotEqual(mainThread, notifiedOn);
        Assert.Equal(5, remote.GameScreens); // nothing touched from the worker
        Runtime.Step(1f / 60f);
        Assert.Equal(2, remote.GameScreens);
    }

    [Fact]
    public void The_override_file_in_the_data_folder_plays_the_remote_side()
    {
        using var f = new RemoteConfigFixture();
        // With no script the service turns to the override file, so this has to come before Create
        // sets off the fetch.
        f.Service.Script = null;
        File.WriteAllText(Path.Combine(f.Folder.Path, RemoteConfigService.OverrideFileName),
            """{ "latencyMs": 0, "values": { "GameScreens": 1, "IsShowAllAds": true } }""");
        var remote = f.Create();
        f.FinishFetch();
        Assert.Contains("Using remote configuration values.", f.Log.Of(LogType.Info));
        Assert.Equal(1, remote.GameScreens);
    }

    /// <summary>
    /// No file, broken JSON and an unknown outcome end alike: nothing is cached in the new folder,
    /// so the shipped file supplies GameScreens as 3.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ broken")]
    [InlineData("""{ "outcome": "maybe" }""")]
    public void Without_a_usable_override_file_the_fetch_falls_back_to_the_defaults(string? file)
    {
        using var f = new RemoteConfigFixture();
        f.Service.Script = null;
        if (file != null) File.WriteAllText(Path.Combine(f.Folder.Path, RemoteConfigService.OverrideFileName), file);
        var remote = f.Create();
        f.FinishFetch();
        Assert.Contains("Using default configuration values.", f.Log.Of(LogType.Info));
        Assert.Equal(3, remote.GameScreens);
    }
}
