/*
 * Drives a Trainer through stepped engine frames and checks how it takes a pull-up bar, counts
 * reps, pays XP and hands the player back. A test first calls Load, which builds the scene and
 * attaches the listeners, then starts training with Begin and moves time on with Steps or Frames.
 * The listeners fill reps, started and stopped, which the assertions read. Rival builds a second
 * trainer with its own owner, to separate what belongs to the player from what holds for other
 * characters. The engine runtime is static, so it is reset before and after each test.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Player;
using ZOQ;
using static Game.Tests.Player.PlayerWorld;

namespace Game.Tests.Training;

public sealed class TrainerTests : IDisposable
{
    private readonly SaveFolder folder = new();
    private readonly PlayerWorld world = new();
    /// <summary>
    /// One entry per RepCompleted event, holding the XP that rep reported; its length is therefore
    /// the rep count.
    /// </summary>
    private readonly List<double> reps = new();
    private int started, stopped;

    /// <summary>
    /// Field initialisers run before this body, so the folder and the world object already exist at
    /// the reset. The scene itself comes later, from Load inside each test.
    /// </summary>
    public TrainerTests() => Runtime.Reset();

    public void Dispose()
    {
        Runtime.Reset();
        folder.Dispose();
    }

    private Trainer T => world.Trainer;

    /// <summary>
    /// The listeners go on after world.Load, because the trainer is reached through the loaded
    /// world. Anything that must shape the scene, such as world.Extra, has to be set before this
    /// call.
    /// </summary>
    private void Load()
    {
        world.Load();
        T.RepCompleted += reps.Add;
        T.Started += () => started++;
        T.Stopped += () => stopped++;
        Frames();
    }

    /// <summary>A second trainer on an owner of its own, as a rival's character carries.</summary>
    private static Trainer Rival(string name, Vector3 at)
    {
        // The owner and the visual are wired by hand, since nothing else does it for an object
        // made in code. The trainer pays into this owner's state, not into the player's.
        var go = new GameObject(name);
        go.Transform.Position = at;
        var t = go.AddComponent<Trainer>();
        t.owner = go.AddComponent<Owner>();
        t.owner.InitNew(name);
        t.visual = go.AddComponent<CharacterAnimator>();
        return t;
    }

    /// <summary>
    /// Sets the frame length explicitly, so that n × dt gives the exact game time a rep or boost
    /// calculation relies on.
    /// </summary>
    private static void Steps(int n, float dt) => Runtime.Step(n, dt);

    // ---- beginning and ending -------------------------------------------------------------------

    [Fact]
    public void Beginning_hangs_the_character_from_the_bar_and_takes_the_player_over()
    {
        Load();
        var bar = world.Bar;
        Assert.True(T.Begin(bar));
        Assert.True(T.Active);
        Assert.Same(bar, T.Bar);
        Assert.Same(T, bar.user);
        Assert.True(world.Controller.Busy);
        Assert.False(world.Body.Enabled);
        Assert.Equal(bar.HangPosition, world.Position);
        Assert.True(world.Visual.IsPulling);
        Assert.Same(bar.gripL, world.Visual.gripL);
        Assert.Same(bar.gripR, world.Visual.gripR);
        Assert.Equal(1, started);
    }

    [Fact]
    public void Ending_sets_the_character_down_on_the_ground_behind_the_bar()
    {
        // A raised floor behind the bar: the character is put on it, not at the bar's foot height.
        world.Extra = _ => Solid("Deck", new Vector3(5, 0.25f, 5), new Vector3(4, 0.5f, 3));
        Load();
        var bar = world.Bar;
        var hang = bar.HangPosition;
        T.Begin(bar);
        Frames(30);
        T.End();
        Assert.False(T.Active);
        Assert.Null(T.Bar);
        Assert.Null(bar.user);
        Assert.False(world.Controller.Busy);
        Assert.True(world.Body.Enabled);
        Assert.False(world.Visual.IsPulling);
        Assert.Equal(0, world.Visual.pullPhase);
        // The landing point is 1.8 units behind the hang position, measured along the bar's own
        // forward axis, so it follows the bar's rotation. Only X and Z come from this; the height
        // comes from the ground.
        var expected = hang - 1.8f * Vector3.Transform(Vector3.UnitZ, bar.HangRotation);
        Assert.Equal(expected.X, world.Position.X, 4);
        Assert.Equal(expected.Z, world.Position.Z, 4);
        // The deck is 0.5 high and centred at 0.25, so its top, where the feet belong, is at 0.5.
        Assert.Equal(0.5f, world.Position.Y, 3);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void Refusals_change_nothing()
    {
        Load();
        var other = Rival("Other", new Vector3(-10, 0, 0));
        Assert.False(T.Begin(null));
        // The rival takes the bar first, so the player's attempt below meets a bar that already
        // has a user.
        Assert.True(other.Begin(world.Bar));
        var at = world.Position;
        Assert.False(T.Begin(world.Bar));               // taken
        Assert.Same(other, world.Bar.user);
        Assert.False(T.Active);
        Assert.Equal(at, world.Position);
        Assert.False(world.Controller.Busy);
        Assert.True(world.Body.Enabled);
        Assert.Equal(0, started);

        // A free bar on another base shows that the refusal comes from the trainer being busy, not
        // from the bar being taken.
        var second = Game.Tests.Ranch.RanchWorld.MakeBase("Extra", new Vector3(-20, 0, 0)).bar!;
        Assert.False(other.Begin(second));              // already training
        Assert.Same(world.Bar, other.Bar);
        Assert.Null(second.user);
    }

    [Fact]
    public void Ending_an_idle_trainer_raises_nothing()
    {
        Load();
        T.End();
        Assert.Equal(0, stopped);
    }

    [Fact]
    public void A_rival_training_leaves_the_player_controller_alone()
    {
        Load();
        var rival = Rival("Rival", new Vector3(-10, 0, 0));
        Assert.True(rival.Begin(world.Bar));
        Assert.False(world.Controller.Busy);
        Frames(80);
        // The rival's rep on the starting bar pays 1 XP to its own owner, while the player's XP
        // stays at 0.
        Assert.Equal(1, rival.owner!.S.xp);
        Assert.Equal(0, world.Player.S.xp);
    }

    // ---- reps -----------------------------------------------------------------------------------

    [Fact]
    public void A_rep_takes_the_bars_time_and_pays_its_xp_to_the_owner()
    {
        Load();
        world.Player.S.barTier = 1;   // 3 XP a rep
        // The tier is only a number in the saved state; the bar has to be refreshed before
        // training begins for the new tier to count.
        world.Home.RefreshBar();
        T.Begin(world.Bar);
        Steps(21, 0.05f);              // 1.05 s: not yet
        Assert.Empty(reps);
        Steps(2, 0.05f);               // 1.15 s
        Assert.Equal([3.0], reps);
        // 89 steps have now run, 4.45 s in all. At 1.1 s a rep the fourth ends at 4.4 s and a
        // fifth would need 5.5 s.
        Steps(66, 0.05f);              // 4.45 s in all
        Assert.Equal([3.0, 3.0, 3.0, 3.0], reps);
        var s = world.Player.S;
        double total = s.xp;
        // The XP field holds only what is left within the current level, so the cost of each level
        // already passed is added back. Four reps of 3 XP must give 12 again.
        for (int level = 1; level < s.level; level++) total += world.Ranch.Config.XpForLevel(level);
        Assert.Equal(12, total);
        Assert.True(s.level > 1);
    }

    [Fact]
    public void The_rep_rises_and_falls_once()
    {
        Load();
        T.Begin(world.Bar);
        Steps(11, 0.05f);              // half a rep
        // The phase follows sin(π × progress). After 0.55 s of a 1.1 s rep the progress is 0.5 and
        // the phase is at its peak of 1.
        Assert.Equal(1, world.Visual.pullPhase, 2);
        Steps(5, 0.05f);
        // 16 steps make 0.8 s, a progress of about 0.727, so the phase is back down to about 0.76.
        Assert.Equal(MathF.Sin(16 * 0.05f / 1.1f * MathF.PI), world.Visual.pullPhase, 3);
    }

    [Fact]
    public void A_tap_halves_the_rep_for_three_seconds_and_taps_renew_rather_than_stack()
    {
        Load();
        T.Begin(world.Bar);
        Assert.Equal(1.1f, T.RepSeconds, 5);
        T.Tap();
        Assert.Equal(0.55f, T.RepSeconds, 5);
        Assert.Equal(3, T.BoostRemaining, 5);
        Steps(10, 0.1f);
        T.Tap();
        T.Tap();
        // One second had run off, leaving 2. Two taps bring it back to 3, where stacking would
        // have given 8.
        Assert.Equal(3, T.BoostRemaining, 4);
        // 3.1 s is just more than the full boost, so the remainder must stop at exactly 0 and the
        // rep length return to normal.
        Steps(31, 0.1f);
        Assert.Equal(0, T.BoostRemaining);
        Assert.Equal(1.1f, T.RepSeconds, 5);
    }

    [Fact]
    public void Boosted_reps_come_twice_as_often()
    {
        Load();
        T.Begin(world.Bar);
        T.Tap();
        Steps(58, 0.05f);              // 2.9 s boosted at 0.55 s a rep
        // Five reps of 0.55 s end at 2.75 s and a sixth would need 3.3 s. The run stays below 3 s,
        // so the boost covers all of it.
        Assert.Equal(5, reps.Count);
    }

    [Fact]
    public void A_tap_while_idle_does_nothing_and_the_boost_outlives_the_training()
    {
        Load();
        T.Tap();
        Assert.Equal(0, T.BoostRemaining);
        T.Begin(world.Bar);
        T.Tap();
        Steps(5, 0.1f);
        T.End();
        // Half a second of training used up 0.5 of the 3 s, and End keeps the rest. The next Begin
        // therefore starts with the short rep of 0.55 s.
        Assert.Equal(2.5f, T.BoostRemaining, 3);
        Frames();
        T.Begin(world.Bar);
        Assert.True(T.RepSeconds < 0.6f);
    }

    [Fact]
    public void A_rep_is_never_shorter_than_a_fifth_of_a_second_and_one_frame_pays_one_rep()
    {
        Load();
        world.Bar.def = new PullUpBarDefinition { id = "quick", repSeconds = 0.05f, xpPerRep = 1 };
        T.Begin(world.Bar);
        Steps(10, 0.1f);               // 1 s: five reps of 0.2 s
        Assert.Equal(5, reps.Count);
        world.Bar.def = new PullUpBarDefinition { id = "slow", repSeconds = 0.1f, xpPerRep = 1 };
        reps.Clear();
        // The rep length is still held at 0.2 s, so a 0.3 s frame overshoots by 0.1 s. That
        // surplus is not carried into the next rep, which is why repT is 0.
        Runtime.Step(0.3f);            // a long frame still pays one rep and drops the rest
        Assert.Single(reps);
        Assert.Equal(0, T.repT);
    }

    [Fact]
    public void A_bar_without_a_definition_trains_slowly_and_pays_nothing()
    {
        Load();
        world.Bar.def = null;
        T.Begin(world.Bar);
        // Without a definition the rep length falls back to 1.1 s. The rep is still counted and
        // still raises its event, with 0 XP.
        Assert.Equal(1.1f, T.RepSeconds);
        Assert.Equal(0, T.XpPerRep);
        Steps(23, 0.05f);
        Assert.Equal([0.0], reps);
        Assert.Equal(0, world.Player.S.xp);
    }

    public static TheoryData<int, float, bool, float, double> XpCases() => new()
    {
        // bar XP, special multiplier (0: an ordinary bar), training boost running, boost multiplier, XP per rep
        { 3, 0, false, 2, 3 },
        { 3, 0, true, 2, 6 },
        { 1, 0, true, 2.5f, 2 },      // 2.5 rounds to the even 2
        { 1, 0, true, 3.5f, 4 },      // 3.5 rounds to the even 4
        { 1, 0, true, 0.2f, 1 },      // never below 1
        { 2, 3, false, 2, 6 },        // the special bar: three times the owner's own bar
        { 2, 3, true, 2, 12 },
        { 2, 1.25f, false, 2, 2 },    // 2.5 → 2
    };

    [Theory]
    [MemberData(nameof(XpCases))]
    public void Xp_per_rep_is_rounded_half_to_even_and_at_least_one(int barXp, float special, bool boosted, float boost, double expected)
    {
        // The order matters here: the multiplier is set before Load, while the bar's XP is changed
        // on the loaded configuration and must be in place before Begin.
        world.Ranch.Config.adPowerBoostMultiplier = boost;
        Load();
        world.Ranch.Config.bars[0].xpPerRep = barXp;
        if (boosted) world.Manager.GrantPowerBoost();
        var bar = world.Bar;
        // The special bar's own 100 XP is a decoy. Its reward is the XP of the owner's bar times
        // xpMultiplier, for example 2 × 3 = 6, or 12 with a boost of 2.
        if (special > 0) bar.def = new PullUpBarDefinition { id = "special", isSpecial = true, xpMultiplier = special, xpPerRep = 100 };
        T.Begin(bar);
        Assert.Equal(expected, T.XpPerRep);
        Steps(23, 0.05f);
        Assert.Equal([expected], reps);
    }

    [Fact]
    public void The_training_boost_is_the_players_alone()
    {
        Load();
        world.Manager.GrantPowerBoost();
        var rival = Rival("Rival", new Vector3(-10, 0, 0));
        rival.Begin(world.Bar);
        // The boost is running, yet the rival still gets the bar's plain 1 XP.
        Assert.Equal(1, rival.XpPerRep);
    }

    [Fact]
    public void The_players_reps_show_their_xp_and_play_the_rep_sound()
    {
        Load();
        OnlySound(world.Ranch.Audio, Sfx.Rep);
        world.Player.S.barTier = 2;   // 8 XP
        world.Home.RefreshBar();
        T.Begin(world.Bar);
        Steps(23, 0.05f);
        var texts = world.Ranch.Texts.items.Where(t => t!.GameObject.ActiveSelf).ToList();
        var text = Assert.Single(texts)!;
        Assert.Equal("+8 XP", text.tmp!.Text);
        Assert.Equal(2.6f, text.tmp.FontSize);
        // The alpha is copied from the text itself, so only red, green and blue are really
        // compared.
        Assert.Equal(new Color(0.4f, 0.85f, 1f, 1f) with { A = text.tmp.Color.A }, text.tmp.Color);
        var expected = world.Position + 2.4f * Vector3.UnitY + 1.3f * world.Controller.Transform.Right;
        // Height is left out of the comparison, and the text may lie up to 0.45 units from the
        // expected spot on the ground plane.
        Assert.True(Vector3.Distance(expected with { Y = 0 }, text.Transform.Position with { Y = 0 }) < 0.45f);
        Assert.Equal(1, world.Ranch.Audio.next);
        Assert.InRange(world.Ranch.Audio.sources[0].Pitch, 0.95f, 1.1f);
    }

    [Fact]
    public void A_rivals_reps_make_no_text_and_no_sound()
    {
        Load();
        OnlySound(world.Ranch.Audio, Sfx.Rep);
        var rival = Rival("Rival", new Vector3(-10, 0, 0));
        rival.Begin(world.Bar);
        Steps(23, 0.05f);
        Assert.DoesNotContain(world.Ranch.Texts.items, t => t!.GameObject.ActiveSelf);
        Assert.Equal(0, world.Ranch.Audio.next);
    }

    [Fact]
    public void Reps_stand_still_while_the_game_is_paused()
    {
        Load();
        T.Begin(world.Bar);
        T.Tap();
        Time.TimeScale = 0;
        // These 3 s would be enough for five boosted reps and would use up the whole boost if
        // paused time counted.
        Steps(60, 0.05f);
        Assert.Empty(reps);
        Assert.Equal(3, T.BoostRemaining, 4);
        Time.TimeScale = 1;
    }
}
