/*
 * Follows served values from the fetch into the component's fields, the stored all-ads-off flag
 * and the start of the ad SDKs. A test scripts the remote side with a FetchScript, lets the
 * fixture's Create build the component, and calls FinishFetch, which waits for the worker and runs
 * the one frame that applies the answer. Create comes before the first wait because it sets the
 * fetch count that the wait goes by. Results are read from the component, from Prefs and from the
 * captured log, where SdkStarts counts start messages.
 */
using Engine;
using Services.RemoteConfig;

namespace Game.Tests.Ads;

public class RemoteConfigurationSettingTests
{
    /// <summary>
    /// Zero latency lets the answer come as soon as the worker gets to it. A key given twice makes
    /// ToDictionary throw, so a test cannot serve two values for one key by accident.
    /// </summary>
    private static FetchScript Serving(params (string Key, object Value)[] pairs) => new()
    {
        Latency = TimeSpan.Zero,
        Values = ServedValues.From(pairs.ToDictionary(p => p.Key, p => p.Value)),
    };

    [Fact]
    public void Before_a_fetch_completes_the_readers_see_the_built_in_defaults()
    {
        // The latency is real time, while the ten steps below only simulate frames and pass far
        // sooner than 400 ms. That gap is what lets the first group of asserts see the component
        // before its answer.
        using var f = new RemoteConfigFixture(Serving(("GameScreens", 2)) with { Latency = TimeSpan.FromMilliseconds(400) });
        var remote = f.Create();
        Runtime.Step(10, 1f / 60f);

        Assert.Same(remote, RemoteConfigurationSetting.instance);
        Assert.False(remote.Fetched);
        // The number shows which source was applied: 5 is built into the component, 3 comes from
        // the shipped defaults file, and 2 is what this script serves.
        Assert.Equal(5, remote.GameScreens);
        Assert.Equal(60f, remote.GamePlayAdTime);
        Assert.True(remote.IsShowAllAds);
        Assert.False(remote.AdmobBanner);
        Assert.Equal(StoreLinks.StorePage, remote.israteus);
        // Create has already stored the consent, so the only thing still holding the SDKs back
        // here is the unfinished fetch.
        Assert.Equal(0, f.SdkStarts);

        // The fetch that completes late replaces them from the frame after its answer.
        f.FinishFetch();
        Assert.True(remote.Fetched);
        Assert.Equal(2, remote.GameScreens);
        Assert.Equal(1, f.SdkStarts);
    }

    [Fact]
    public void A_fetch_replaces_every_field_and_a_missing_key_reads_false_zero_or_empty()
    {
        using var f = new RemoteConfigFixture(Serving(("GameScreens", 2), ("AdInter", true), ("GamePlayAdTime", 45.5), ("israteus", "https://x.example/rate")));
        var remote = f.Create();
        f.FinishFetch();

        Assert.Equal(2, remote.GameScreens);
        Assert.True(remote.AdInter);
        // Served as a double and read as a float; 45.5 is exact in both, so no tolerance is
        // needed.
        Assert.Equal(45.5f, remote.GamePlayAdTime);
        Assert.Equal("https://x.example/rate", remote.israteus);
        // Not served: the getter defaults, never the built-in ones.
        Assert.False(remote.IsShowAllAds);
        Assert.False(remote.AdBanner);
        Assert.False(remote.AdmobAppOpen);
        Assert.False(remote.IsGamePlayAds);
        // Follows from the missing IsShowAllAds: it reads false, and a false switch is stored as
        // flag 1.
        Assert.Equal(1, Prefs.GetInt(RemoteConfigurationSetting.AllAdsOffKey));
        Assert.Equal(1, f.SdkStarts);
    }

    [Fact]
    public void An_empty_served_set_turns_everything_off_and_still_starts_the_sdks()
    {
        // With no script passed, the fixture serves an empty set. This is a fetch that succeeds
        // without keys, not a failed one, so neither the cache nor the shipped defaults step in.
        using var f = new RemoteConfigFixture();
        var remote = f.Create();
        f.FinishFetch();

        // Reflection picks up the public instance fields, leaving out the two that hold references
        // to other objects. A new public field is therefore counted as a remote key, and
        // RemoteKeyCount has to change with it.
        var fields = typeof(RemoteConfigurationSetting).GetFields()
            .Where(x => !x.IsStatic && x.Name != "adsManager" && x.Name != "service").ToList();
        Assert.Equal(RemoteConfigurationSetting.RemoteKeyCount, fields.Count);
        foreach (var field in fields)
        {
            var value = field.GetValue(remote);
            // Equals on boxed values also compares their types, so an int 0 does not match a float
            // 0. Each field type needs its own expected value; a type not listed here falls
            // through to the string case and fails.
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
        // Sorting both sides makes this a comparison of sets in both directions: a field without a
        // shipped key fails, and so does a shipped key without a field.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), shipped.Keys.OrderBy(n => n, StringComparer.Ordinal));
        // These names match the shipped keys letter for letter, so respelling one on a single side
        // breaks the equality above.
        Assert.Contains("ConvterMaxAdToAdmobAd", names);
        Assert.Contains("IsPauesAds", names);
        Assert.Contains("MainMenuAds_three", names);
        Assert.Contains("AdAppopen", names);
    }

    /// <summary>
    /// Each row first stores the opposite flag, so the final value can only come from the fetch.
    /// With showAll true, Prefs starts at 1 and AllAdsOff is true; after the fetch Prefs holds 0
    /// and AllAdsOff is false.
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

    /// <summary>
    /// The null row leaves the key unset. The rows 2 and -1 tell a comparison with one from a test
    /// for non-zero. No component is created, since the static property can be read without one.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_all_ads_off_flag_counts_only_when_it_is_exactly_one(int? stored, bool off)
    {
        using var f = new RemoteConfigFixture();
        if (stored is int v) Prefs.SetInt(RemoteConfigurationSetting.AllAdsOffKey, v);
        Assert.Equal(off, RemoteConfigurationSetting.AllAdsOff);
    }

    [Fact]
    public void A_fetch_that_never_completes_keeps_the_defaults_and_starts_no_sdk()
    {
        // The service's task still has to complete under this outcome, or FinishFetch would fail
        // in its wait; what never comes is an answer to apply.
        using var f = new RemoteConfigFixture(new FetchScript { Latency = TimeSpan.Zero, Outcome = FetchOutcome.Never });
        var remote = f.Create();
        f.FinishFetch();
        Runtime.Step(30, 1f / 60f);

        Assert.False(remote.Fetched);
        Assert.Equal(5, remote.GameScreens);
        // The key is absent rather than 0, which shows that the flag is written only when an
        // answer is applied.
        Assert.False(Prefs.HasKey(RemoteConfigurationSetting.AllAdsOffKey));
        Assert.Equal(0, f.SdkStarts);
        Assert.False(remote.AdSdksStarted);
    }

    [Fact]
    public void A_failed_fetch_is_served_the_shipped_defaults_when_nothing_is_cached()
    {
        // The new data folder holds no cache, so the failure falls through to the shipped file.
        // Had the script's empty values been used, GameScreens would read 0 instead of 3.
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
        // The second half depends on this file: a successful fetch leaves it in the data folder,
        // and the engine reset below does not remove it.
        Assert.True(File.Exists(Path.Combine(f.Folder.Path, RemoteConfigService.CacheFileName)));

        // Next run: the remote side errs.
        Runtime.Reset();
        // Service and folder stay the same and only the script changes, so the 7 read at the end
        // can come from nothing but the first fetch.
        f.Service.Script = new FetchScript { Latency = TimeSpan.Zero, Outcome = FetchOutcome.Fail };
        var remote = f.Create();
        f.FinishFetch();
        Assert.Contains("Using cached configuration values.", f.Log.Of(LogType.Info));
        Assert.Equal(7, remote.GameScreens);
    }

    [Fact]
    public void A_failed_services_start_up_is_logged_and_the_fetch_still_goes_out()
    {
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
        f.Service.Script = Serving(("GameScreens", 4));
        // Called on the service directly, without a new component. Each finished wait moves the
        // awaited count on by one, so the three FinishFetch calls wait for fetches 1, 2 and 3 in
        // turn.
        f.Service.FetchConfigs(null, null);
        f.FinishFetch();
        f.Service.FetchConfigs(null, null);
        f.FinishFetch();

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
        // The served switches reach the ad manager without consent; only the start of the SDKs is
        // held back.
        Assert.True(remote.adsManager!.isAdmobBanner);
        Assert.True(remote.adsManager.isAdmobAppOpen);

        // No new fetch is needed: the next frame picks up the stored consent and starts the SDKs
        // from the answer already applied.
        Prefs.SetInt(AdsConsentFirstController.ConsentKey, 1);
        Runtime.Step(1f / 60f);
        Assert.Equal(1, f.SdkStarts);
    }

    [Fact]
    public void The_notification_comes_on_a_worker_thread_and_is_applied_on_the_main_thread()
    {
        using var f = new RemoteConfigFixture(Serving(("GameScreens", 2)));
        // Starting with the main thread's id makes the NotEqual below fail if the handler is never
        // called.
        int mainThread = Environment.CurrentManagedThreadId, notifiedOn = mainThread;
        f.Service.FetchCompleted += _ => notifiedOn = Environment.CurrentManagedThreadId;
        var remote = f.Create();
        // FinishFetch would run the applying frame too. This wait steps no frame once the fetch
        // has gone out, so the state between notification and application can be seen.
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
        // A null script sends the service to the override file; the fixture's own script would
        // otherwise take its place.
        f.Service.Script = null;
        File.WriteAllText(Path.Combine(f.Folder.Path, RemoteConfigService.OverrideFileName),
            """{ "latencyMs": 0, "values": { "GameScreens": 1, "IsShowAllAds": true } }""");
        var remote = f.Create();
        f.FinishFetch();
        Assert.Contains("Using remote configuration values.", f.Log.Of(LogType.Info));
        Assert.Equal(1, remote.GameScreens);
    }

    /// <summary>
    /// The rows are no file, text that is not valid JSON, and valid JSON with an unknown outcome.
    /// Each ends at the shipped value 3.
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
