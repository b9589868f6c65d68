/*
 * Checks the manager that runs the ranch's rules over time: income ticks, autosave, offline
 * earnings, boosts, notices, the number of rivals, settings, stations and the progress reset. A
 * test prepares the world, loads it, and moves two separate clocks: game time by stepping Runtime,
 * and the calendar through world.Now. Restarts are played by loading a second RanchWorld on the
 * same configuration, which reads the file the first one saved. Saves may be written in the
 * background, so the file is read only through helpers that flush first. Runtime and SaveManager
 * are static and shared by the worlds of a test.
 */
using System.Numerics;
using Engine;
using Color = Engine.Color;
using Engine.Audio;
using Engine.Rendering;
using Game.Tests.Core;
using ZOQ;

namespace Game.Tests.Ranch;

public sealed class GameManagerTests : IDisposable
{
    private readonly SaveFolder folder = new();
    private readonly RanchWorld world;

    public GameManagerTests()
    {
        // Reset comes before the world is built, so nothing an earlier test left in the static
        // runtime reaches it.
        Runtime.Reset();
        world = new RanchWorld();
    }

    public void Dispose()
    {
        Runtime.Reset();
        folder.Dispose();
    }

    private AnimalSave Give(Owner o, string species) => o.AddAnimal(world.Config.Animal(species)!, Mutation.Normal, SizeClass.Normal, out _);

    /// <summary>
    /// A silent clip of 256 samples, about 0.01 s. A test assigns it where a sound is expected and
    /// then reads from Audio.next whether one was started.
    /// </summary>
    private static AudioClip Beep(string name) => AudioClip.Create(name, new float[256], 22050);

    // Saves during play are written in the background: wait for them before looking at the file.
    private static bool SaveFileExists()
    {
        SaveManager.Flush();
        return File.Exists(SaveManager.MainPath);
    }

    /// <summary>
    /// Throws when there is no file, so call it only where a save must have happened; the read then
    /// checks that as well.
    /// </summary>
    private static SaveData ReadSaveFile()
    {
        SaveManager.Flush();
        return Engine.Json.FromJson<SaveData>(File.ReadAllText(SaveManager.MainPath));
    }

    // ---- income -----------------------------------------------------------------------------------

    [Fact]
    public void Income_is_paid_once_per_second_of_game_time_to_every_active_owner()
    {
        world.Load();
        Give(world.Player, "mouse");                  // 1 per second
        Give(world.Rivals[0].owner!, "rabbit");       // 4 per second
        Give(world.Rivals[3].owner!, "fox");          // 10 per second

        // Three steps of 0.25 s stay below a second and pay nothing; the fourth completes the
        // first tick. Eight more steps make three ticks: 3 * 1, 3 * 4 and 3 * 10.
        Runtime.Step(3, 0.25f);
        Assert.Equal(0, world.Player.S.cash);
        Runtime.Step(0.25f);
        Assert.Equal((1.0, 4.0, 10.0), (world.Player.S.cash, world.Rivals[0].owner!.S.cash, world.Rivals[3].owner!.S.cash));
        Runtime.Step(8, 0.25f);
        Assert.Equal((3.0, 12.0, 30.0), (world.Player.S.cash, world.Rivals[0].owner!.S.cash, world.Rivals[3].owner!.S.cash));
    }

    [Fact]
    public void The_cash_boost_doubles_the_players_income_only()
    {
        world.Load();
        Give(world.Player, "rabbit");
        Give(world.Rivals[0].owner!, "rabbit");
        world.Manager.GrantCashBoost();
        Assert.True(world.Manager.CashBoostActive);
        Assert.Equal(2, world.Manager.PlayerCashMultiplier);

        // Two ticks: the player gets 2 * 4 * 2 = 16, the rival with the same animal 2 * 4 = 8.
        Runtime.Step(8, 0.25f);
        Assert.Equal(16, world.Player.S.cash);
        Assert.Equal(8, world.Rivals[0].owner!.S.cash);

        // A boost ends by the calendar and not by stepped game time. Exactly at its length of five
        // minutes it is already over, and the next tick pays the plain 4: 16 + 4 = 20.
        world.Now += TimeSpan.FromMinutes(5);
        Assert.False(world.Manager.CashBoostActive);
        Runtime.Step(4, 0.25f);
        Assert.Equal(20, world.Player.S.cash);
    }

    [Fact]
    public void A_switched_off_rival_earns_nothing()
    {
        world.Load();
        var rival = world.Rivals[1].owner!;
        Give(rival, "rabbit");
        // Switched off only after it has an animal, so it would earn 4 per second if the manager
        // looked at the record alone.
        world.Rivals[1].GameObject.SetActive(false);
        Runtime.Step(8, 0.25f);
        Assert.Equal(0, rival.S.cash);
    }

    [Fact]
    public void At_time_scale_zero_neither_income_nor_autosave_moves()
    {
        world.Load();
        Give(world.Player, "fox");
        Time.TimeScale = 0;
        // 150 seconds of frames, more than seven autosave periods. Once time runs again, one
        // second pays exactly one tick of 10, so no frozen time was stored up.
        Runtime.Step(600, 0.25f);
        Assert.Equal(0, world.Player.S.cash);
        Assert.False(SaveFileExists());

        Time.TimeScale = 1;
        Runtime.Step(4, 0.25f);
        Assert.Equal(10, world.Player.S.cash);
    }

    /// <summary>
    /// First row: a stall of 3.5 s passes under the cap of 10 and owes three ticks, paid one per
    /// frame. Second row: 0.75 s on the timer plus the capped 0.33 make 1.08, one tick. Third row:
    /// 0.33 alone does not fill a second.
    /// </summary>
    [Theory]
    // cap on one frame's delta, timer already run before the stall, the stall, ticks paid in it and the next frames
    [InlineData(10f, 0, 3.5f, new[] { 1, 1, 1, 0, 0 })]
    [InlineData(1f / 3f, 3, 1000f, new[] { 1, 0, 0, 0, 0 })]
    [InlineData(1f / 3f, 0, 1000f, new[] { 0, 0, 0, 0, 0 })]
    public void A_stalled_frame_pays_at_most_the_ticks_of_the_engines_delta_cap(float cap, int quarterSecondsBefore,
        float stall, int[] ticksPerFrame)
    {
        world.Load();
        Give(world.Player, "mouse");
        Runtime.Step(quarterSecondsBefore, 0.25f);
        Time.MaximumDeltaTime = cap;
        var paid = new List<int>();
        double before = world.Player.S.cash;
        for (int frame = 0; frame < ticksPerFrame.Length; frame++)
        {
            // The frames after the stall have no length of their own, so whatever they pay is left
            // over from it.
            Runtime.Step(frame == 0 ? stall : 0f);
            paid.Add((int)(world.Player.S.cash - before));
            before = world.Player.S.cash;
        }
        Assert.Equal(ticksPerFrame, paid);
    }

    [Fact]
    public void The_players_income_shows_above_the_base_every_fifth_tick_while_earning()
    {
        world.Load();
        // Two ticks without income must show nothing, and they must not use up the count either:
        // the first earning tick afterwards shows its text at once.
        Runtime.Step(8, 0.25f);
        Assert.Equal(0, world.Texts.next);

        Give(world.Player, "rabbit");
        var spawnedAt = new List<int>();
        for (int frame = 1; frame <= 4 * 11; frame++)
        {
            // next is the index the coming text will use, so a change means a text was spawned and
            // items[before] is that text.
            int before = world.Texts.next;
            Runtime.Step(0.25f);
            if (world.Texts.next == before) continue;
            // With four frames a second, frame / 4 is the number of the tick: texts on frames 4,
            // 24 and 44 give 1, 6 and 11. Their amount covers five ticks, 5 * 4 = 20, already on
            // the first one.
            spawnedAt.Add(frame / 4);
            var text = world.Texts.items[before]!;
            var p = text.Transform.Position;
            Assert.Equal(4, p.Y);
            Assert.InRange(p.X, -0.3f, 0.3f);
            Assert.InRange(p.Z, -0.3f, 0.3f);
            Assert.Equal(("+$20", 5f), (text.tmp!.Text, text.tmp.FontSize));
            Assert.Equal(new Color(0.45f, 1f, 0.35f, 1f), text.tmp.Color);
        }
        Assert.Equal([1, 6, 11], spawnedAt);
    }

    // ---- saving -----------------------------------------------------------------------------------

    [Fact]
    public void The_game_saves_every_twenty_seconds_of_game_time()
    {
        world.Load();
        // 79 steps are 19.75 s, one step short of the period.
        Runtime.Step(79, 0.25f);
        Assert.False(SaveFileExists());
        Runtime.Step(0.25f);
        Assert.True(SaveFileExists());

        // Deleting the file makes a second save visible. SaveFileExists has flushed just before,
        // so no pending write can bring the file back, and another full 20 seconds must pass.
        File.Delete(SaveManager.MainPath);
        Runtime.Step(79, 0.25f);
        Assert.False(SaveFileExists());
        Runtime.Step(0.25f);
        Assert.True(SaveFileExists());
    }

    [Fact]
    public void The_game_saves_when_paused_and_when_quitting_but_not_when_resuming()
    {
        world.Load();
        world.Player.S.cash = 42;
        Runtime.SendApplicationPause(true);
        Assert.Equal(42, ReadSaveFile().player.cash);

        // With the file gone, any save on resuming would create it again and show up.
        File.Delete(SaveManager.MainPath);
        Runtime.SendApplicationPause(false);
        Assert.False(SaveFileExists());

        world.Player.S.cash = 43;
        Runtime.SendApplicationQuit();
        Assert.Equal(43, ReadSaveFile().player.cash);
    }

    [Fact]
    public void A_restart_restores_the_player_and_the_rivals_from_the_save()
    {
        world.Load();
        Give(world.Player, "fox");
        world.Player.S.cash = 77;
        world.Rivals[2].owner!.S.cash = 55;
        world.Manager.SaveNow();

        // The clock is the same as at the save, so no offline earnings blur the restored amounts.
        var again = new RanchWorld(world.Config) { Now = world.Now }.Load();
        Assert.Equal(77, again.Player.S.cash);
        Assert.True(again.Player.isPlayer);
        Assert.Equal(10, again.Player.IncomePerSecond);
        Assert.Equal(55, again.Rivals[2].owner!.S.cash);
        Assert.Equal("Rival3", again.Rivals[2].owner!.S.name);
        Assert.Same(again.Config.aiProfiles[2], again.Rivals[2].profile);
        Assert.Same(again.PlayerBase, again.Player.home);
        // The player comes first among the owners and the rivals follow in scene order.
        Assert.Equal([again.Player, .. again.Rivals.Select(r => r.owner!)], again.Manager.owners);
    }

    // ---- offline earnings -------------------------------------------------------------------------

    [Theory]
    [InlineData(30, 0)]
    [InlineData(31, 31)]
    [InlineData(3600, 3600)]
    [InlineData(10 * 3600, 3 * 3600)]
    [InlineData(-600, 0)]
    public void A_restart_pays_offline_earnings_after_thirty_seconds_up_to_the_hours_cap(int secondsAway, int secondsPaid)
    {
        world.Load();
        Give(world.Player, "mouse");             // 1 per second
        Give(world.Rivals[1].owner!, "rabbit");  // 4 per second
        world.Manager.SaveNow();

        var again = new RanchWorld(world.Config) { Now = world.Now.AddSeconds(secondsAway) }.Load();
        // Loading works out the earnings; the interface is told of them in the first frame.
        Runtime.Step(0.01f);

        // Offline time pays a fifth of the income: 31 s at 1 per second give 6.2, the cap of 10800
        // s gives 2160. The player's part waits to be claimed and leaves the cash at 0, while a
        // rival gets its part at once.
        double share = secondsPaid * 1 * 0.2;
        Assert.Equal(share, again.Manager.PendingOfflineEarnings, 3);
        Assert.Equal(secondsPaid * 4 * 0.2, again.Rivals[1].owner!.S.cash, 3);
        Assert.Equal(0, again.Player.S.cash);
        Assert.Equal(share >= 1, again.UI!.Calls.Contains($"offline {share:0.###}"));
    }

    [Fact]
    public void A_player_share_below_one_is_dropped_without_a_window_while_the_rivals_are_still_paid()
    {
        world.Load();
        Give(world.Rivals[0].owner!, "rabbit");
        world.Manager.SaveNow();

        // The player owns no animal, so the share is 0, while the rival's rabbit still brings 3600
        // * 4 * 0.2 = 2880.
        var again = new RanchWorld(world.Config) { Now = world.Now.AddHours(1) }.Load();
        Runtime.Step(0.01f);
        Assert.Equal(0, again.Manager.PendingOfflineEarnings);
        Assert.DoesNotContain(again.UI!.Calls, c => c.StartsWith("offline"));
        Assert.Equal(3600 * 4 * 0.2, again.Rivals[0].owner!.S.cash, 3);
    }

    [Fact]
    public void Without_an_interface_the_players_offline_share_is_dropped()
    {
        world.Load();
        Give(world.Player, "fox");
        world.Manager.SaveNow();

        var again = new RanchWorld(world.Config) { Now = world.Now.AddHours(1), WithInterface = false }.Load();
        // 3600 * 10 * 0.2 = 7200 is pending right after loading. The first frame finds no window
        // to offer it in and clears it, so the amount cannot be claimed later.
        Assert.Equal(7200, again.Manager.PendingOfflineEarnings, 3);
        Runtime.Step(0.01f);
        Assert.Equal(0, again.Manager.PendingOfflineEarnings);
    }

    [Fact]
    public void Claiming_offline_earnings_doubled_pays_twice_the_amount_once()
    {
        world.Load();
        Give(world.Player, "fox");
        world.Manager.SaveNow();
        var again = new RanchWorld(world.Config) { Now = world.Now.AddHours(1) }.Load();
        Runtime.Step(0.01f);

        // Assigned before the claim, since the claim plays it; next then counts the sounds
        // started.
        again.Audio.cash = Beep("cash");
        again.Manager.ClaimOffline(doubled: true);
        Assert.Equal(2 * 7200, again.Player.S.cash, 3);
        Assert.Equal(1, again.Audio.next);
        Assert.Equal([again.Player.Transform.Position + new Vector3(0, 2, 0)], again.Effects("coins"));
        // The claim saves at once. Otherwise a quit right after it could lose the payment although
        // the time away has been used up.
        Assert.Equal(2 * 7200, ReadSaveFile().player.cash, 3);

        // The first claim emptied the pending amount, so the second one has nothing to pay and
        // brings no sound, coins or cash.
        again.Manager.ClaimOffline(doubled: true);
        Assert.Equal(2 * 7200, again.Player.S.cash, 3);
        Assert.Equal(1, again.Audio.next);
        Assert.Single(again.Effects("coins"));
    }

    // ---- new-item notices -------------------------------------------------------------------------

    [Fact]
    public void Newly_affordable_food_and_bars_are_announced_once_also_across_restarts()
    {
        world.Load();
        world.Player.S.cash = 150;
        // Without animals the cash stays as set. 150 is enough for the berry but not for the next
        // bar, which is announced at 600.
        Runtime.Step(4, 0.25f);
        Assert.Equal(["tutorial", "food berry"], world.UI!.Calls);

        world.Player.S.cash = 600;
        // Three ticks and not one, so a notice repeated on every tick would show up in the list.
        Runtime.Step(12, 0.25f);
        Assert.Equal(["tutorial", "food berry", "bar bar1"], world.UI.Calls);

        // What was announced is part of the saved record. The new world calls only for the
        // tutorial, which has not been finished.
        world.Manager.SaveNow();
        var again = new RanchWorld(world.Config) { Now = world.Now }.Load();
        Runtime.Step(12, 0.25f);
        Assert.Equal(["tutorial"], again.UI!.Calls);
    }

    [Fact]
    public void Without_an_interface_the_notices_are_marked_as_shown()
    {
        world.WithInterface = false;
        world.Load();
        world.Player.S.cash = 5000;
        Runtime.Step(4, 0.25f);
        // The marks move on even though nobody could show the notices, so the items count as
        // announced from here on.
        Assert.Equal(1, world.Player.S.lastAffordableFoodNotified);
        Assert.Equal(1, world.Player.S.lastAffordableBarNotified);
    }

    // ---- rivals -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 4, 4, 2)]
    [InlineData(0, 1, 4, 1)]
    [InlineData(0, 0, 4, 0)]
    [InlineData(1, 4, 4, 4)]
    [InlineData(2, 3, 4, 3)]
    [InlineData(2, 4, 2, 2)]
    public void The_rival_count_follows_quality_configuration_and_scene(int quality, int aiCount, int rivalsInScene, int active)
    {
        world.Config.aiCount = aiCount;
        world.RivalObjects = rivalsInScene;
        // Quality is read while loading, so it has to be in the save before Load runs.
        SaveManager.Save(new SaveData { player = { throwPower = 18, plotSlots = 4, name = "You" }, settings = { quality = quality } });
        world.Load();

        // The first rivals stay on and the later ones are switched off. Those neither count as
        // owners nor put a name on their base.
        Assert.Equal(Enumerable.Range(0, rivalsInScene).Select(i => i < active), world.Rivals.Select(r => r.GameObject.ActiveSelf));
        Assert.Equal(1 + active, world.Manager.owners.Count);
        for (int i = 0; i < rivalsInScene; i++)
            Assert.Equal(i < active ? "Rival" + (i + 1) + "'s Base" : "Empty Plot", world.Bases[i + 1].ownerLabel!.last);
    }

    [Fact]
    public void At_low_quality_the_switched_off_rivals_records_stay_in_the_file_untouched()
    {
        world.Load();
        for (int i = 0; i < 4; i++) world.Rivals[i].owner!.S.cash = 100 + i;
        world.Manager.Save!.settings.quality = 0;
        world.Manager.SaveNow();

        // The file now asks for quality 0, so the first two rivals play and the last two are
        // switched off.
        var again = new RanchWorld(world.Config) { Now = world.Now }.Load();
        again.Rivals[0].owner!.S.cash = 999;
        again.Rivals[3].owner!.S.cash = 1;          // switched off: never written back
        again.Manager.SaveNow();
        Assert.Equal([999.0, 101, 102, 103], ReadSaveFile().ais.Select(a => a.cash));
    }

    [Fact]
    public void Without_profiles_the_rivals_are_named_by_slot()
    {
        // Cleared before Load, which hands out the profiles. A rival without one still gets a
        // profile object, and its name counts slots from one.
        world.Config.aiProfiles.Clear();
        world.Load();
        Assert.Equal(["Bot 1", "Bot 2", "Bot 3", "Bot 4"], world.Rivals.Select(r => r.owner!.S.name));
        Assert.Equal("Bot 2", world.Rivals[1].profile.name);
    }

    [Fact]
    public void A_rivals_catch_is_toasted_in_the_rarity_colour()
    {
        // Without an interface the toast goes to the log, where the test can read it.
        world.WithInterface = false;
        world.Load();
        using var log = new LogCapture();
        var fox = world.Config.Animal("fox")!;
        fox.rarity = Rarity.Epic;
        fox.displayName = "Fox";
        world.Manager.AnnounceAI(world.Rivals[0].owner!, new ThrowOutcome { animal = fox });
        Assert.Equal(["[ZOQ] Rival1 caught a <color=#B859FF>EPIC</color> Fox!"], log.Of(LogType.Info));
    }

    // ---- boosts -----------------------------------------------------------------------------------

    [Fact]
    public void Boost_grants_extend_a_running_boost_and_start_from_now_after_one_ended()
    {
        world.Load();
        var m = world.Manager;
        // The second grant adds to the end of the first: 300 + 300 = 600 seconds.
        m.GrantCashBoost();
        m.GrantCashBoost();
        Assert.Equal(600, m.CashBoostSecondsLeft, 3);

        // Twelve minutes outlast the ten. Adding to the old end would now give 300 - 120 = 180
        // seconds; counting from the present gives the full 300.
        world.Now += TimeSpan.FromMinutes(12);
        Assert.Equal(0, m.CashBoostSecondsLeft);
        m.GrantCashBoost();
        Assert.Equal(300, m.CashBoostSecondsLeft, 3);

        // The power boost doubles training and leaves luck at 1. Its end time is already in the
        // file, without a call to SaveNow.
        m.GrantPowerBoost();
        Assert.True(m.PowerBoostActive);
        Assert.Equal(2, m.PlayerTrainingMultiplier);
        Assert.Equal(1f, m.PlayerLuckMultiplier);
        Assert.Equal(m.Save!.monetization.powerBoostUntilTicks, ReadSaveFile().monetization.powerBoostUntilTicks);
    }

    [Fact]
    public void An_unusable_data_folder_still_wakes_the_game_with_a_new_player()
    {
        // A plain file stands where the data folder should be, so no save can be written beneath
        // it.
        var blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var before = Environment.GetEnvironmentVariable(Application.DataDirVariable);
        Environment.SetEnvironmentVariable(Application.DataDirVariable, blocker);
        Application.ResetPersistentDataPath();
        try
        {
            world.Load();
            Assert.NotNull(world.Manager.Save);
            Assert.Same(world.Player.S, world.Manager.Save!.player);
            Assert.Equal(world.Config.startThrowPower, world.Player.S.throwPower);
            world.Manager.SaveNow();
            // Writing happens in the background, so the reason for not saving is certain to be set
            // only after the flush.
            SaveManager.Flush();
            Assert.NotNull(SaveManager.NotSavingReason);
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when an assertion
            // fails; the path returns to this test's own folder.
            Environment.SetEnvironmentVariable(Application.DataDirVariable, before);
            Application.PersistentDataPath = folder.Path;
        }
    }

    // End times an edited save can hold: near either end of the 64-bit range a grant must neither wrap into
    // the past (switching the boost off) nor a saved time into a boost without end.
    [Theory]
    [InlineData(long.MaxValue, true)]
    [InlineData(long.MaxValue - 1000, true)]
    [InlineData(long.MinValue, false)]
    [InlineData(long.MinValue + 1, false)]
    [InlineData(-1, false)]
    public void Boost_end_times_near_the_limits_neither_wrap_nor_last_for_ever_by_accident(long saved, bool runningAfterLoad)
    {
        SaveManager.Save(new SaveData
        {
            player = { throwPower = 18, plotSlots = 4, name = "You" },
            monetization = { cashBoostUntilTicks = saved, powerBoostUntilTicks = saved },
        });
        world.Load();
        var m = world.Manager;
        Assert.Equal(runningAfterLoad, m.CashBoostActive);
        Assert.InRange(m.Save!.monetization.cashBoostUntilTicks, -DateTime.MaxValue.Ticks, DateTime.MaxValue.Ticks);
        Assert.Equal(runningAfterLoad ? 24 * 3600 : 0, m.CashBoostSecondsLeft, 3); // at most a day from a save

        // A grant is 300 s or 3,000,000,000 ticks, so adding it to an end within 1000 of
        // long.MaxValue would wrap to a negative time. With the end pulled in beforehand, the sum
        // is a day plus 300 seconds, or just 300 where the saved end was in the past.
        m.GrantCashBoost();
        m.GrantPowerBoost();
        Assert.True(m.CashBoostActive && m.PowerBoostActive);
        Assert.Equal(runningAfterLoad ? 24 * 3600 + 300 : 300, m.CashBoostSecondsLeft, 3);
        Assert.True(m.Save.monetization.cashBoostUntilTicks <= DateTime.MaxValue.Ticks);
    }

    // A boost's end is a time of the clock: one the clock passes by being set back, or one edited far ahead, never
    // gives a boost more than it had when it was granted (for a boost read from the save: when it was saved).
    [Theory]
    [InlineData("restart two minutes later", 120, 180)]
    [InlineData("restart with the clock set back a day", -24 * 3600, 300)]
    [InlineData("clock set back a day while it runs", 0, 300)]
    [InlineData("end edited 251 billion seconds ahead", 0, 300)]
    [InlineData("restart after it ended", 600, 0)]
    public void A_boost_never_has_more_left_than_its_own_length(string change, int restartAfterSeconds, double left)
    {
        world.Load();
        world.Manager.GrantCashBoost();
        world.Manager.GrantPowerBoost();
        var manager = world.Manager;
        // The row's first word picks the branch. The seconds are used by the restart rows alone;
        // the last branch edits the end in the running game and not in the file.
        if (change.StartsWith("restart"))
        {
            // The grants saved in the background; the file has to be complete before the next
            // world reads it.
            SaveManager.Flush();
            manager = new RanchWorld(world.Config) { Now = world.Now.AddSeconds(restartAfterSeconds) }.Load().Manager;
        }
        else if (change.StartsWith("clock")) world.Now -= TimeSpan.FromDays(1);
        else
        {
            var m = manager.Save!.monetization;
            // The L suffix matters: 251,000,000,000 * 10,000,000 ticks is about 2.5e18, beyond int
            // but within long.
            m.cashBoostUntilTicks = m.powerBoostUntilTicks = Clock.UtcNowTicks + 251_000_000_000L * TimeSpan.TicksPerSecond;
        }

        Assert.Equal(left, manager.CashBoostSecondsLeft, 3);
        Assert.Equal(left, manager.PowerBoostSecondsLeft, 3);
        Assert.Equal(left > 0, manager.CashBoostActive);
        // The pulled-in end is what the next save keeps.
        manager.SaveNow();
        Assert.True(ReadSaveFile().monetization.cashBoostUntilTicks <= Clock.UtcNowTicks + 300 * TimeSpan.TicksPerSecond);
    }

    // Across a restart a boost keeps what its grants gave it (two grants: ten minutes), as it had when saved; an end
    // edited far ahead in the file gives no more than a day.
    [Theory]
    [InlineData(2, 0, 480)]
    [InlineData(2, -24 * 3600, 600)]
    [InlineData(1, 0, 180)]
    [InlineData(1, 251_000_000_000L, 24 * 3600)]
    public void A_boost_read_from_the_save_keeps_its_stacked_grants_and_no_more(int grants, long editedEndSeconds, double left)
    {
        world.Load();
        for (int i = 0; i < grants; i++) world.Manager.GrantCashBoost();
        SaveManager.Flush();
        // One parameter serves three cases: a negative number shifts the clock of the restart,
        // zero means a restart 120 seconds later, and a positive number is written into the file
        // as the new end, with the restart at the same time.
        long restartAfter = editedEndSeconds < 0 ? editedEndSeconds : 120;
        if (editedEndSeconds > 0)
        {
            var edited = ReadSaveFile();
            edited.monetization.cashBoostUntilTicks = Clock.UtcNowTicks + editedEndSeconds * TimeSpan.TicksPerSecond;
            SaveManager.Save(edited);
            SaveManager.Flush();
            restartAfter = 0;
        }

        var manager = new RanchWorld(world.Config) { Now = world.Now.AddSeconds(restartAfter) }.Load().Manager;
        Assert.Equal(left, manager.CashBoostSecondsLeft, 3);
    }

    // The saved time follows the clock forward only: a run with the clock set back a day saves the time of the run
    // before, so a return two minutes later pays two minutes, not the three-hour cap.
    [Theory]
    [InlineData(-24 * 3600, 120)]
    [InlineData(-600, 120)]
    [InlineData(600, 120)]
    public void Offline_earnings_count_from_the_latest_saved_time_whatever_the_clock_did_in_between(int middleRunAt, int secondsPaid)
    {
        world.Load();
        Give(world.Player, "mouse");   // 1 per second
        world.Manager.SaveNow();

        var middle = new RanchWorld(world.Config) { Now = world.Now.AddSeconds(middleRunAt) }.Load();
        Runtime.Step(0.01f);
        middle.Manager.SaveNow();
        SaveManager.Flush();

        // The return is 120 s after the later of the two earlier runs. With a middle run at -600
        // the saved time stays that of the first run; at +600 it moves on, and the return is at
        // 720. Both pay 120 * 0.2 = 24.
        var back = new RanchWorld(world.Config) { Now = world.Now.AddSeconds(Math.Max(0, middleRunAt) + secondsPaid) }.Load();
        Assert.Equal(secondsPaid * 0.2, back.Manager.PendingOfflineEarnings, 3);
    }

    // ---- settings, tutorial, level-ups ------------------------------------------------------------

    [Theory]
    [InlineData(0, ShadowQuality.Disable, 0.75f, 0f, 30)]
    [InlineData(1, ShadowQuality.HardOnly, 0.9f, 35f, 60)]
    [InlineData(2, ShadowQuality.HardOnly, 1f, 60f, 60)]
    public void Settings_apply_shadows_render_scale_shadow_distance_and_frame_rate(int quality, ShadowQuality shadows,
        float scale, float distance, int fps)
    {
        world.Load();
        world.Manager.Save!.settings.quality = quality;
        // Changing the record does nothing by itself; this call carries the values over to the
        // engine and the audio sources.
        world.Manager.ApplySettings();
        Assert.Equal((shadows, scale, distance, fps),
            (QualitySettings.Shadows, QualitySettings.RenderScale, QualitySettings.ShadowDistance, Application.TargetFrameRate));
        Assert.False(world.Audio.musicSource!.Mute);

        // The record stores "on" and the sources store Mute, so the value is inverted on the way.
        // Music and effects are separate settings.
        world.Manager.Save.settings.music = false;
        world.Manager.Save.settings.sfx = false;
        world.Manager.ApplySettings();
        Assert.True(world.Audio.musicSource.Mute);
        Assert.All(world.Audio.sources, s => Assert.True(s.Mute));
    }

    [Fact]
    public void Waking_turns_vertical_sync_off_and_keeps_the_screen_awake()
    {
        world.Load();
        Assert.Equal(0, Application.VSyncCount);
        Assert.True(Screen.NeverSleep);
        // Waking also publishes the world's configuration through two static properties, for code
        // that has no reference to the manager.
        Assert.Same(world.Config, GameManager.Config);
        Assert.Same(world.Config, GameConfig.Current);
    }

    [Fact]
    public void The_first_finished_throw_completes_the_tutorial_and_saves()
    {
        world.Load();
        Runtime.Step(0.01f);
        Assert.Equal(["tutorial"], world.UI!.Calls);

        // With no throw counted the call still saves, since there is a file to read, but it leaves
        // the tutorial open. Only a count above zero completes it.
        world.Manager.OnPlayerThrowFinished();
        Assert.False(ReadSaveFile().settings.tutorialDone);

        world.Player.S.totalThrows = 1;
        world.Manager.OnPlayerThrowFinished();
        Assert.True(ReadSaveFile().settings.tutorialDone);

        var again = new RanchWorld(world.Config) { Now = world.Now }.Load();
        Runtime.Step(0.01f);
        Assert.Empty(again.UI!.Calls);
    }

    [Fact]
    public void A_player_level_up_shows_the_banner_plays_the_sound_and_the_effect()
    {
        world.Load();
        world.Player.Transform.Position = new Vector3(3, 0, 4);
        world.Audio.levelUp = Beep("level");
        // Five points are enough for level 2. The effect plays one unit above the player, at (3,
        // 1, 4).
        world.Player.AddXp(5);
        Assert.Equal(["level 2 +5"], world.UI!.Calls.Where(c => c.StartsWith("level")));
        Assert.Equal(1, world.Audio.next);
        Assert.Equal([new Vector3(3, 1, 4)], world.Effects("levelup"));

        // The rival gains ten times as much, yet the effect count stays at one: the celebration is
        // the player's alone.
        world.Rivals[0].owner!.AddXp(50);
        Assert.Single(world.Effects("levelup"));
    }

    // ---- stations ---------------------------------------------------------------------------------

    private sealed class Station : Component, IInteractable
    {
        public float range = 2;
        public bool accepts = true;
        public Vector3 InteractPosition => Transform.Position;
        public float InteractRange => range;
        public bool CanInteract(Owner o) => accepts;
        public string Prompt(Owner o) => Name;
        public void Interact(Owner o) { }
    }

    private static Station MakeStation(string name, float x, float range, bool accepts)
    {
        var s = new GameObject(name).AddComponent<Station>();
        // Placed 5 above the search point on purpose. At x = 3 and range 4 a station is found only
        // if height is left out; the full distance would be about 5.8.
        s.Transform.Position = new Vector3(x, 5, 0);
        (s.range, s.accepts) = (range, accepts);
        return s;
    }

    [Fact]
    public void The_nearest_station_in_its_own_range_that_accepts_is_found()
    {
        Station refusing = null!, tooFar = null!, accepting = null!, tie = null!;
        // The list has to be filled before the manager wakes, because it picks the interactables
        // from it then. The variables are assigned inside the callback, so they are usable only
        // after Load.
        world.BeforeWake = m =>
        {
            refusing = MakeStation("refusing", 0.5f, 5, false);
            tooFar = MakeStation("tooFar", 2, 1.5f, true);
            accepting = MakeStation("accepting", 3, 4, true);
            tie = MakeStation("tie", -3, 4, true);
            m.interactableBehaviours = [refusing, tooFar, new GameObject("plain").AddComponent<RecordingUI>(), accepting, tie];
        };
        world.Load();
        var m = world.Manager;
        // Five behaviours go in and four come out: the one that is no interactable is skipped.
        Assert.Equal(4, m.interactables.Count);
        // The station at 0.5 refuses, and the one at 2 reaches only 1.5. The last two are equally
        // far at 3, and the earlier one in the list wins.
        Assert.Same(accepting, m.FindInteractable(world.Player, Vector3.Zero));

        // A disabled station is passed over although it would accept, which leaves the other one
        // at the same distance.
        accepting.Enabled = false;
        Assert.Same(tie, m.FindInteractable(world.Player, Vector3.Zero));
        tie.accepts = false;
        Assert.Null(m.FindInteractable(world.Player, Vector3.Zero));
    }

    // ---- progress reset ---------------------------------------------------------------------------

    [Fact]
    public void A_reset_wipes_the_save_writes_nothing_more_and_reloads_a_new_game()
    {
        world.Load();
        Give(world.Player, "fox");
        world.Manager.GrantCashBoost();
        Assert.True(SaveFileExists());

        // Tick without EndFrame stops in the middle of a frame. The reset happens there, and the
        // reload waits for the end of the frame, so the old manager lives on for a while without a
        // save record.
        Runtime.Tick(0.01f);
        var old = world.Manager;
        old.ResetProgress();
        Assert.Null(old.Save);
        Assert.False(SaveManager.HasSave());

        // Every reader of the record gets through the rest of the frame.
        Assert.False(old.CashBoostActive);
        // Without a record the multipliers fall back to 1, so income and training can still be
        // worked out.
        Assert.Equal((1.0, 1.0, 0.0), (old.PlayerCashMultiplier, old.PlayerTrainingMultiplier, old.CashBoostSecondsLeft));
        old.ApplySettings();
        old.GrantCashBoost();
        old.GrantPowerBoost();
        old.OnPlayerThrowFinished();
        old.ClaimOffline(false);
        // Pausing and quitting normally save. Here they must not, or the wiped progress would be
        // back on disk.
        Runtime.SendApplicationPause(true);
        Runtime.SendApplicationQuit();
        Assert.False(SaveManager.HasSave());

        // The reload takes place now: the scene is built a second time, and a new manager takes
        // the static place of the old one.
        Runtime.EndFrame();
        Assert.Equal(2, world.Builds);
        Assert.NotSame(old, world.Manager);
        Assert.Same(world.Manager, GameManager.I);
        Assert.Empty(world.Player.S.animals);
        Assert.False(world.Manager.CashBoostActive);
    }

    [Fact]
    public void A_reset_whose_wipe_fails_is_logged_and_the_game_keeps_saving()
    {
        world.Load();
        world.Manager.SaveNow();
        // Replaces the wipe step with one that fails, so the file and the record are left as they
        // were.
        world.Manager.wipeSave = () => throw new IOException("device busy");
        using var log = new LogCapture();

        world.Manager.ResetProgress();
        Assert.Contains(log.Of(LogType.Error), l => l.Contains("Reset failed") && l.Contains("device busy"));
        // The record is given up only after a successful wipe. Here it stays, no second scene is
        // built, and the next pause saves as before.
        Assert.NotNull(world.Manager.Save);
        Assert.Equal(1, world.Builds);

        world.Player.S.cash = 12;
        Runtime.SendApplicationPause(true);
        Assert.Equal(12, ReadSaveFile().player.cash);
    }
}
