/*
 * Runs the player controller in a small game world and checks how it picks its movement input,
 * when bars and the throw pad trigger, and which station it focuses on and uses. A test sets Start
 * or Extra first, since those shape the world that Load builds, then steps frames, moves the
 * character with Place or simulated keys, and reads the controller, trainer and stations. Triggers
 * work by distance and carry an armed flag: firing clears it, and only walking well away sets it
 * again. Many tests hinge on that gap between the two distances. Frame helpers and the time step
 * come from the static import of PlayerWorld.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Game.Tests.Core;
using Game.Tests.Ranch;
using ZOQ;
using static Game.Tests.Player.PlayerWorld;

namespace Game.Tests.Player;

public sealed class PlayerControllerTests : IDisposable
{
    private readonly SaveFolder folder = new();
    private readonly PlayerWorld world = new();

    /// <summary>
    /// The field initialisers run before this body, so the folder and the world helper exist
    /// already, while the scene itself is built later, in a test's call to Load.
    /// </summary>
    public PlayerControllerTests() => Runtime.Reset();

    public void Dispose()
    {
        Runtime.Reset();
        folder.Dispose();
    }

    private PlayerController Pc => world.Controller;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    // ---- walking --------------------------------------------------------------------------------

    [Fact]
    public void The_character_falls_onto_the_ground_and_stays_there()
    {
        world.Start = new Vector3(0, 3, 0);
        world.Load();
        Seconds(1.5f);
        Assert.Equal(0, world.Position.Y, 1);
        Assert.True(world.Body.IsGrounded);
        // On the ground the fall speed restarts from -2 every frame instead of growing.
        Assert.Equal(-2 + Pc.gravity * Dt, Pc.verticalVel, 3);
    }

    [Theory]
    [InlineData(0f, Key.W, 0f, 1f)]
    [InlineData(0f, Key.UpArrow, 0f, 1f)]
    [InlineData(0f, Key.S, 0f, -1f)]
    [InlineData(0f, Key.D, 1f, 0f)]
    [InlineData(0f, Key.LeftArrow, -1f, 0f)]
    [InlineData(90f, Key.W, 1f, 0f)]          // the camera looks along +x: forward is +x
    [InlineData(90f, Key.RightArrow, 0f, -1f)]
    [InlineData(180f, Key.A, 1f, 0f)]
    public void Keys_walk_relative_to_the_cameras_view(float yaw, Key key, float dx, float dz)
    {
        world.Load();
        Frames(2);
        // Walking follows the camera, so the view is fixed before the key goes down. At yaw 90
        // forward is +x and right is -z; at 180 left is +x.
        world.Face(yaw);
        var start = world.Position;
        Sim.KeyDown(key);
        Frames(30); // half a second at 10 m/s
        var moved = world.Position - start;
        // Height is removed because gravity still moves the body while it walks; only the distance
        // over the ground is compared.
        Near(new Vector3(dx, 0, dz) * 5f, moved with { Y = 0 });
        // The character turns to face where it walks.
        Assert.True(Mathx.Angle(world.Controller.Transform.Forward, new Vector3(dx, 0, dz)) < 5f);
        Assert.True(world.Visual.speed > 0.99f);
    }

    [Fact]
    public void Two_keys_together_walk_at_full_speed_not_faster()
    {
        world.Load();
        Frames(2);
        world.Face(0);
        var start = world.Position;
        Sim.KeyDown(Key.W).KeyDown(Key.D);
        Frames(30);
        // Adding the two directions without limiting their length would give 5 × √2 = 7.07 m in
        // half a second instead of 5.
        Assert.Equal(5f, Vector3.Distance(start, world.Position with { Y = start.Y }), 2);
    }

    [Fact]
    public void Letting_go_stops_the_character_and_eases_the_run_out()
    {
        world.Load();
        Frames(2);
        world.Face(0);
        Sim.KeyDown(Key.W);
        Frames(20);
        Sim.KeyUp(Key.W);
        Frames(2);
        var stopped = world.Position;
        // The speed falls by 1/12 a frame, so two frames after the release it is about 0.83; the
        // 12 frames below are enough to bring it to 0. The body itself stops without such easing.
        Assert.True(world.Visual.speed > 0.8f, "the walking speed eases down, it does not drop");
        Frames(12);
        Near(stopped, world.Position, 0.01f);
        Assert.Equal(0, world.Visual.speed);
    }

    [Theory]
    [InlineData(0.05f, 0f, false)]   // length 0.05: too small, the keys are used
    [InlineData(0.1f, 0f, false)]    // exactly 0.1 is still too small
    [InlineData(0.5f, 0f, true)]
    public void An_injected_move_longer_than_a_tenth_wins_over_the_keys(float x, float y, bool injected)
    {
        world.Load();
        Frames(2);
        world.Face(0);
        var start = world.Position;
        Pc.debugMove = new Vector2(x, y);
        Sim.KeyDown(Key.W);
        Frames(30);
        var moved = world.Position - start;
        // The length of the move sets the pace: 0.5 walks at half of 10 m/s and covers 2.5 m in 30
        // frames. The two short moves are ignored altogether, not added to the key's direction, so
        // the result is the full 5 m forward.
        Near(injected ? new Vector3(2.5f, 0, 0) : new Vector3(0, 0, 5), moved with { Y = 0 });
    }

    /// <summary>The floating stick in the lower left of a 1920 × 1080 screen, its base 300 px wide.</summary>
    private static VirtualJoystick Stick()
    {
        Screen.SetSize(1920, 1080);
        var canvas = Engine.UI.Canvas.Create();
        var zone = Engine.UI.RectTransform.Create("JoystickZone", canvas.RectTransform);
        zone.AnchorMin = Vector2.Zero;
        zone.AnchorMax = new Vector2(0.38f, 0.6f);
        zone.SizeDelta = Vector2.Zero;
        zone.GameObject.AddComponent<Engine.UI.Image>().color = Color.White with { A = 0 };
        var bg = Engine.UI.RectTransform.Create("Background", zone);
        bg.AnchorMin = bg.AnchorMax = Vector2.Zero;
        bg.AnchoredPosition = new Vector2(200, 200);
        bg.SizeDelta = new Vector2(300, 300);
        // The zone is switched off while the stick is added, so that the component wakes with its
        // background already assigned.
        zone.GameObject.SetActive(false);
        var stick = zone.GameObject.AddComponent<VirtualJoystick>();
        stick.background = bg;
        zone.GameObject.SetActive(true);
        return stick;
    }

    [Fact]
    public void The_stick_walks_the_character_and_wins_over_the_keys()
    {
        world.Extra = w => w.Controller.joystick = Stick();
        world.Load();
        Frames(2);
        world.Face(0);
        // The press lands inside the zone, which spans about 730 × 648 px from the lower left
        // corner. The pull of 150 px is half the width of the 300 px base, which is full
        // deflection.
        var press = new Vector2(400, 350);
        Sim.Press(press, 1).MoveTo(press + new Vector2(150, 0), 1);   // full right
        Sim.KeyDown(Key.W);
        Frames(2);
        Assert.Equal(1, Pc.joystick!.Value.X, 3);
        var start = world.Position;
        Frames(30);
        Near(new Vector3(5, 0, 0), (world.Position - start) with { Y = 0 });
        // W has been held all along and was only overruled by the stick, so no new key press is
        // needed for the walk to change direction.
        Sim.Release(1);
        Frames(2);
        start = world.Position;
        Frames(30);                                // let go of the stick: the keys walk again
        Near(new Vector3(0, 0, 5), (world.Position - start) with { Y = 0 });
    }

    [Fact]
    public void Without_a_camera_the_character_does_not_walk()
    {
        // The directions are taken from the camera's view; with none to refer to, key input gives
        // no movement, and the frames must pass without an exception.
        world.Extra = w => w.Controller.cam = null;
        world.Load();
        Frames(2);
        var start = world.Position;
        Sim.KeyDown(Key.W);
        Frames(30);
        Near(start, world.Position, 0.01f);
    }

    [Fact]
    public void While_a_window_is_open_the_character_does_not_walk()
    {
        WindowUI ui = null!;
        world.Extra = _ => ui = new GameObject("UI").AddComponent<WindowUI>();
        world.Load();
        Frames(2);
        ui.WindowOpen = true;
        var start = world.Position;
        Sim.KeyDown(Key.W);
        Frames(30);
        Near(start, world.Position, 0.01f);
        ui.WindowOpen = false;
        // The key is still down, so closing the window is enough to walk on: 10 frames at 10 m/s
        // cover about 1.67 m, above the 1 m asked for.
        Frames(10);
        Assert.True(world.Position.Z - start.Z > 1);
    }

    // ---- teleport and fall rescue ---------------------------------------------------------------

    [Fact]
    public void A_character_that_falls_off_the_world_comes_back_at_its_base_entrance()
    {
        world.Start = new Vector3(150, 1, 0); // beyond the ground's edge
        world.Extra = w => w.Home.entrance!.Rotation = Mathx.Euler(0, 180, 0);
        world.Load();
        float lowest = float.MaxValue;
        // Ends once the rescue has carried the character back to its base, which lies below x =
        // 100, or after 200 frames, so that a missing rescue fails the checks below instead of
        // looping for ever.
        for (int i = 0; i < 200 && world.Position.X > 100; i++)
        {
            Frames();
            lowest = MathF.Min(lowest, world.Position.Y);
        }
        // The rescue comes in the frame that takes it below -20, so it is last seen just above.
        Assert.InRange(lowest, -20.7f, -19f);
        Near(world.Home.entrance!.Position, world.Position, 0.01f);
        Assert.True(Mathx.Angle(world.Controller.Transform.Forward, -Vector3.UnitZ) < 0.1f);
        // The fall speed has to be cleared with the move; otherwise the character would arrive at
        // its base still falling at the speed it had at -20.
        Assert.Equal(0, Pc.verticalVel);
        Assert.True(world.Body.Enabled);
    }

    [Fact]
    public void Teleport_ends_a_training_first_so_the_character_ends_at_the_destination()
    {
        world.Load();
        Frames();
        Assert.True(world.Trainer.Begin(world.Bar));
        Frames(10);
        var destination = new Vector3(-7, 0, 3);
        // Ending a training sets the character down beside the bar. Done after the move it would
        // undo the teleport, so it has to come first; the position is checked at once and again
        // after five frames, when a late set-down would show.
        Pc.Teleport(destination, Mathx.Euler(0, 90, 0));
        Assert.False(world.Trainer.Active);
        Assert.False(Pc.Busy);
        Assert.Null(world.Bar.user);
        Near(destination, world.Position, 0.001f);
        Assert.True(world.Body.Enabled);
        Frames(5);
        Near(destination, world.Position, 0.05f);
    }

    // ---- the armed triggers ---------------------------------------------------------------------

    private Vector3 Stand => world.Bar.HangPosition;

    /// <summary>Walks the character to a flat point at <paramref name="distance"/> from the stand point, straight
    /// back (−z) from it.</summary>
    private void StandBack(float distance) => world.Place(Stand - new Vector3(0, 0, distance));

    [Fact]
    public void Walking_under_the_home_bar_starts_a_training_once()
    {
        world.Load();
        Frames();
        // 1.5 m is inside the bar's trigger radius of 1.6 m.
        StandBack(1.5f);
        Frames();
        Assert.True(world.Trainer.Active);
        Assert.True(Pc.Busy);
        // Starting uses up the trigger. Without this the character would be caught again as soon
        // as it was set down or came near.
        Assert.False(Pc.barArmed);
        Near(Stand, world.Position, 0.001f);

        world.Trainer.End();                      // set down 1.8 m behind: outside the bar, inside the re-arm distance
        Frames();
        Assert.False(world.Trainer.Active);
        // Well inside the radius, yet nothing starts: coming near is not enough while the trigger
        // is disarmed.
        StandBack(1f);
        Frames(3);
        Assert.False(world.Trainer.Active);

        StandBack(3.3f);                         // beyond 2 × 1.6 m: armed again
        Frames();
        Assert.True(Pc.barArmed);
        StandBack(1f);
        Frames();
        Assert.True(world.Trainer.Active);
    }

    [Theory]
    [InlineData(3.1f, false)]
    [InlineData(3.3f, true)]
    public void The_home_bar_trigger_re_arms_beyond_twice_its_radius(float distance, bool armed)
    {
        world.Load();
        Frames();
        // Cleared by hand to test re-arming alone. The limit is 2 × 1.6 = 3.2 m, and the two
        // distances lie 0.1 m on either side of it.
        Pc.barArmed = false;
        StandBack(distance);
        Frames();
        Assert.Equal(armed, Pc.barArmed);
    }

    [Fact]
    public void Walking_onto_a_bar_another_trainer_holds_starts_nothing_and_disarms_until_walked_away()
    {
        Trainer other = null!;
        world.Extra = w =>
        {
            var go = new GameObject("Other");
            go.Transform.Position = new Vector3(-20, 0, 0);
            other = go.AddComponent<Trainer>();
            other.owner = go.AddComponent<Owner>();
            other.visual = go.AddComponent<CharacterAnimator>();
        };
        world.Load();
        Frames();
        // The bar notes its trainer in user, and while that is set the player's trainer cannot
        // begin on it.
        Assert.True(other.Begin(world.Bar));
        StandBack(1f);
        Frames();
        Assert.False(world.Trainer.Active);
        // The failed attempt uses up the trigger too, so the character does not try again each
        // frame and does not start by surprise when the bar becomes free.
        Assert.False(Pc.barArmed);
        Assert.Same(other, world.Bar.user);

        other.End();
        Frames(3);
        Assert.False(world.Trainer.Active);      // still standing there, still disarmed
        // 3.5 m is beyond the re-arm distance of 3.2 m; the following step to 1 m then counts as a
        // fresh approach.
        StandBack(3.5f);
        Frames();
        StandBack(1f);
        Frames();
        Assert.True(world.Trainer.Active);
    }

    [Fact]
    public void A_bar_without_a_stand_point_is_measured_from_its_foot_and_logs_nothing()
    {
        using var log = new LogCapture();
        world.Load();
        var stand = world.Bar.standPoint!;
        world.Bar.standPoint = null;
        EngineObject.Destroy(stand.GameObject);
        // Gives the controller half a second of distance checks against a bar whose stand point is
        // gone; an access to the destroyed object would show up in the log.
        Frames(30);
        var foot = world.Bar.Transform.Position;
        world.Place(foot - new Vector3(0, 0, 1));
        Frames();
        Assert.True(world.Trainer.Active);
        // Without a stand point the bar's own position serves both for the distance and as the
        // place where the character is put to train.
        Near(foot, world.Position, 0.001f);
        Assert.Empty(log.Of(LogType.Error).Concat(log.Of(LogType.Exception)));
    }

    [Fact]
    public void Without_a_thrower_the_throw_pad_stays_armed_and_the_bar_under_it_still_starts()
    {
        world.Extra = w =>
        {
            // Pad and bar share one spot, so both triggers are in range in the same frame and the
            // pad is able to get in the bar's way.
            w.Player.throwPad = RanchWorldChild("ThrowPad", w.Bar.Transform.Position);
        };
        world.Load();
        Frames();
        world.Place(Stand);
        Frames();
        // A pad that cannot start a throw must not use up its trigger or end the check early, or
        // the bar would not get its turn.
        Assert.True(Pc.padArmed);
        Assert.True(world.Trainer.Active);
    }

    private static Transform RanchWorldChild(string name, Vector3 at)
    {
        var t = new GameObject(name).Transform;
        t.Position = at;
        return t;
    }

    [Theory]
    [InlineData(3.9f, false)]    // 1.8 × 2.2 m = 3.96 m
    [InlineData(4.0f, true)]
    public void The_throw_pad_re_arms_beyond_its_radius_times_one_point_eight(float distance, bool armed)
    {
        var padAt = new Vector3(-20, 0, 0);
        world.Extra = w => w.Player.throwPad = RanchWorldChild("ThrowPad", padAt);
        world.Load();
        Frames();
        // Disarmed by hand, as in the bar test. The rows lie on either side of 1.8 × 2.2 = 3.96 m,
        // measured along +x from the pad.
        Pc.padArmed = false;
        world.Place(padAt + new Vector3(distance, 0, 0));
        Frames();
        Assert.Equal(armed, Pc.padArmed);
    }

    [Theory]
    [InlineData(-30f, 0f, true, false)]    // on the zone's min x edge
    [InlineData(-26f, 1f, true, false)]
    [InlineData(-25.5f, 0f, false, false)] // outside, but within a metre
    [InlineData(-24.9f, 0f, false, true)]  // more than a metre past max x
    [InlineData(-28f, -3.1f, false, true)] // more than a metre past min z
    public void A_throw_zone_replaces_the_pad_radius(float x, float z, bool inside, bool rearms)
    {
        var zone = Bounds.FromMinMax(new Vector3(-30, 0, -2), new Vector3(-26, 1, 2));
        var p = new Vector3(x, 0, z);
        // The two tests are not opposites. At x = -25.5 the point is 0.5 m past the edge at -26,
        // so it is neither inside nor outside with a margin of 1; in that strip the pad keeps its
        // present state and does not flicker at the edge. The edge itself counts as inside.
        Assert.Equal(inside, PlayerController.InsideZone(zone, p));
        Assert.Equal(rearms, PlayerController.OutsideZone(zone, p, 1f));
    }

    [Fact]
    public void The_throw_zone_collider_re_arms_the_pad_only_more_than_a_metre_outside_it()
    {
        world.Extra = w =>
        {
            w.Player.throwPad = RanchWorldChild("ThrowPad", new Vector3(-28, 0, 0));
            w.Controller.throwZone = Solid("ThrowZone", new Vector3(-28, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        };
        world.Load();
        Frames();
        Pc.padArmed = false;
        // The collider spans x from -30 to -26, so this point is 0.5 m outside and -24.8 is 1.2 m
        // outside. The latter is only 3.2 m from the pad's centre, less than the 3.96 m of the
        // radius rule, so re-arming there shows that the zone has replaced the radius.
        world.Place(new Vector3(-25.5f, 0, 0));
        Frames();
        Assert.False(Pc.padArmed);
        world.Place(new Vector3(-24.8f, 0, 0));
        Frames();
        Assert.True(Pc.padArmed);
    }

    [Fact]
    public void The_special_bar_never_starts_a_training_while_it_is_locked()
    {
        PullUpBar special = null!;
        world.Extra = w =>
        {
            var b = RanchWorld.MakeBase("SpecialHolder", new Vector3(-40, 0, 0));
            special = b.bar!;
            w.Manager.specialBar = special;
        };
        world.Load();
        Frames();
        // Stands exactly on the hang position, so distance cannot be the reason that nothing
        // starts.
        world.Place(special.HangPosition);
        Frames(5);
        Assert.False(world.Trainer.Active);
        Assert.Null(special.user);
    }

    [Fact]
    public void While_a_window_is_open_a_bar_the_character_stands_under_still_starts_training()
    {
        WindowUI ui = null!;
        world.Extra = _ => ui = new GameObject("UI").AddComponent<WindowUI>();
        world.Load();
        Frames();
        ui.WindowOpen = true;
        StandBack(1);
        // An open window holds back the walking input but not the distance triggers.
        Frames();
        Assert.True(world.Trainer.Active);
    }

    // ---- busy -----------------------------------------------------------------------------------

    [Fact]
    public void A_busy_character_does_not_walk_fire_triggers_or_keep_a_focus()
    {
        TestStation station = null!;
        world.Extra = w =>
        {
            station = TestStation.At("Station", new Vector3(1, 0, 0));
            w.Manager.interactableBehaviours = [station];
        };
        world.Load();
        Frames(2);
        Assert.Same(station, Pc.Focus);
        // Set directly, without a training, so that the effects below come from the flag alone.
        Pc.Busy = true;
        Frames();
        // The focus is dropped within one frame and does not wait for the next periodic scan.
        Assert.Null(Pc.Focus);

        var start = world.Position;
        Sim.KeyDown(Key.W);
        Frames(20);
        Near(start, world.Position, 0.001f);
        Assert.Equal(0, world.Visual.speed);

        Sim.KeyUp(Key.W);
        Sim.PressKey(Key.F);
        Frames(3);
        // Calls the action directly as well, so that neither the key nor another caller can use a
        // station while the character is busy.
        Pc.UseFocus();
        Assert.Equal(0, station.uses);

        StandBack(1);
        Frames(3);
        Assert.False(world.Trainer.Active);
        // Busy skips the trigger without using it up, unlike a bar held by another trainer, so it
        // can still fire once the character is free.
        Assert.True(Pc.barArmed);
    }

    // ---- focus and the interact key -------------------------------------------------------------

    [Fact]
    public void The_interact_key_uses_the_nearest_station_that_accepts_the_player()
    {
        TestStation near = null!, far = null!, refusing = null!;
        world.Extra = w =>
        {
            // The stations are 2.5 m, 0.5 m and 1.5 m away. The closest refuses the player and the
            // first in the list is the farthest, so neither plain distance nor list order gives
            // the expected answer.
            far = TestStation.At("Far", new Vector3(2.5f, 0, 0));
            refusing = TestStation.At("Refusing", new Vector3(0.5f, 0, 0));
            refusing.accepts = false;
            near = TestStation.At("Near", new Vector3(-1.5f, 0, 0));
            w.Manager.interactableBehaviours = [far, refusing, near];
        };
        world.Load();
        Frames();
        Assert.Same(near, Pc.Focus);
        Sim.PressKey(Key.F);
        Frames(2);
        // One press gives one use, even though two frames are stepped.
        Assert.Equal((1, 0, 0), (near.uses, far.uses, refusing.uses));
    }

    [Fact]
    public void The_focus_follows_the_character_within_an_eighth_of_a_second()
    {
        TestStation station = null!;
        world.Extra = w =>
        {
            station = TestStation.At("Station", new Vector3(0, 0, 10));
            w.Manager.interactableBehaviours = [station];
        };
        world.Load();
        Frames();
        Assert.Null(Pc.Focus);
        // The character is put 2 m from the station, from 10 m before. The focus is refreshed by a
        // scan about every 0.125 s rather than each frame, so a single frame might not be enough.
        world.Place(new Vector3(0, 0, 8));
        Frames(8);   // 0.133 s: at least one scan has run
        Assert.Same(station, Pc.Focus);
    }

    [Fact]
    public void Using_the_focus_clicks_and_performs_the_station()
    {
        TestStation station = null!;
        world.Extra = w =>
        {
            station = TestStation.At("Station", new Vector3(1, 0, 0));
            w.Manager.interactableBehaviours = [station];
        };
        world.Load();
        // Limits the audio to the click, so that next, which moves on by one per sound played,
        // counts clicks here.
        OnlySound(world.Ranch.Audio, Sfx.Click);
        Frames();
        Pc.UseFocus();
        Assert.Equal(1, station.uses);
        Assert.Equal(1, world.Ranch.Audio.next);

        // No frame runs after this, so the station is still the focus found earlier. UseFocus has
        // to ask it again before acting, and a refusal must not click either.
        station.accepts = false;
        Pc.UseFocus();
        Assert.Equal(1, station.uses);
        Assert.Equal(1, world.Ranch.Audio.next);
    }

    [Fact]
    public void The_interact_key_on_the_bar_pad_buys_the_next_bar()
    {
        BarUpgradePad pad = null!;
        world.Extra = w =>
        {
            pad = new GameObject("BarPad").AddComponent<BarUpgradePad>();
            pad.Transform.Position = new Vector3(0.8f, 0, 0);
            // The pad works on the base given here, which is why the purchase shows up in the tier
            // and definition of the home bar.
            pad.home = w.Home;
            w.Manager.interactableBehaviours = [pad];
        };
        world.Load();
        world.Player.S.cash = 600;
        Frames();
        Assert.Same(pad, Pc.Focus);
        Sim.PressKey(Key.F);
        Frames(2);
        Assert.Equal(1, world.Player.S.barTier);
        // The first upgrade costs 500, taken from the 600 set above. The tier, the cash and the
        // bar's definition must change together.
        Assert.Equal(100, world.Player.S.cash);
        Assert.Equal("bar1", world.Bar.def!.id);
    }

    [Fact]
    public void The_game_manager_gives_the_camera_the_sensitivity_setting()
    {
        world.Load();
        world.Manager.Save!.settings.cameraSensitivity = 1.7f;
        // Changing the saved value alone does not reach the camera; ApplySettings copies it over.
        world.Manager.ApplySettings();
        Assert.Equal(1.7f, world.Cam.sensitivityScale);
    }

    [Fact]
    public void The_latest_controller_to_wake_is_the_instance()
    {
        world.Load();
        // The static reference survives from one scene to the next, so a newly loaded controller
        // has to replace it.
        Assert.Same(Pc, PlayerController.I);
        Assert.Same(world.Body, Pc.cc);
    }
}
