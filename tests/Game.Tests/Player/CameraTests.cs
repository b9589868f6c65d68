/*
 * Checks how the third-person camera turns touches into an orbit, keeps scenery out of its view,
 * and blends between the orbit and scripted views. The constructor puts a player at the origin and
 * links the camera to it and to the fixture's look area. A test then scripts input through Sim or
 * places colliders, runs frames, and compares the camera with a pose worked out from Focus and
 * OrbitDirection. The camera eases towards its pose, so Settle has to run before a resting
 * position is read; Snap is the exception.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Physics;
using ZOQ;

namespace Game.Tests.Player;

public sealed class CameraTests : TouchFixture
{
    private const float Tolerance = 1e-3f;
    private static readonly Vector2 OnLookArea = new(1200, 500);
    private readonly GameObject player;
    private readonly ThirdPersonCamera cam;

    public CameraTests()
    {
        player = new GameObject("Player");
        cam = new GameObject("Main Camera").AddComponent<ThirdPersonCamera>();
        cam.target = player.Transform;
        cam.lookArea = look;
    }

    /// <summary>Lets the orbit settle on the player where it stands.</summary>
    private void Settle(float seconds = 2f) => Frames((int)(seconds / Dt));

    /// <summary>
    /// Where the character's focus is at this moment. cam.smoothedFocus trails behind it, so the
    /// two agree only once the camera has settled or snapped.
    /// </summary>
    private Vector3 Focus => player.Transform.Position + new Vector3(0, cam.height, 0);

    /// <summary>
    /// Unit vector from the focus to the camera: yaw 0 and pitch 16 give about (0, 0.28, -0.96),
    /// behind the character and above it.
    /// </summary>
    private static Vector3 OrbitDirection(float yaw, float pitch) => Vector3.Transform(-Vector3.UnitZ, Mathx.Euler(pitch, yaw, 0));

    private Vector3 CamPos => cam.Transform.Position;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    private static void LooksAt(Transform t, Vector3 point) =>
        Assert.True(Mathx.Angle(t.Forward, point - t.Position) < 0.1f, $"camera looks along {t.Forward}, not at {point}");

    /// <summary>
    /// Placed by the face turned to the character: the box is 0.5 m thick, so its centre lies 0.25
    /// m behind frontZ.
    /// </summary>
    private static BoxCollider Wall(string name, float frontZ, Transform? parent = null)
    {
        var go = new GameObject(name, null, parent);
        go.Transform.Position = new Vector3(0, 0, frontZ - 0.25f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(20, 20, 0.5f);
        return box;
    }

    // ---- input ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(100f, 0f, 1f, 18f, 16f)]
    [InlineData(100f, 0f, 2f, 36f, 16f)]     // the sensitivity setting scales the rate
    [InlineData(0f, 50f, 1f, 0f, 9.7f)]      // dragging up lowers the camera
    [InlineData(0f, 500f, 1f, 0f, 2f)]
    [InlineData(0f, -400f, 1f, 0f, 65f)]
    public void Dragging_turns_the_orbit_and_keeps_the_pitch_within_its_limits(float dx, float dy, float scale, float yaw, float pitch)
    {
        // The orbit starts at yaw 0 and pitch 16. A pixel turns it by 0.18° sideways and 0.126° up
        // or down, so 50 px give 16 - 6.3 = 9.7. The last two rows would reach -47 and 66.4 and
        // stop at the limits, 2 and 65.
        cam.sensitivityScale = scale;
        Sim.Drag(OnLookArea, OnLookArea + new Vector2(dx, dy), steps: 5, pointerId: 1);
        Frames(8);
        Assert.Equal(yaw, cam.yaw, 3);
        Assert.Equal(pitch, cam.pitch, 3);
    }

    /// <summary>
    /// A notch counts as 40 px of pinch: 14 * 40 / 1080 is about 0.52 m, which takes 6.5 m to 5.98.
    /// Ten notches would give 1.31 or 11.69 and stop at 5 and 8.5. The last row would change the
    /// distance by 0.0001 m, just enough for a comparison to four decimals to notice.
    /// </summary>
    [Theory]
    [InlineData(1f, 6.5f - 14f * 40f / 1080f)]
    [InlineData(-1f, 6.5f + 14f * 40f / 1080f)]
    [InlineData(10f, 5f)]
    [InlineData(-10f, 8.5f)]
    [InlineData(0.0002f, 6.5f)]               // 0.008 px of pinch is too little to count
    public void The_mouse_wheel_zooms_within_the_distance_limits(float notches, float distance)
    {
        Sim.MoveTo(OnLookArea).Wheel(notches);
        Frames(2);
        Assert.Equal(distance, cam.distance, 4);
    }

    /// <summary>
    /// Both fingers move, so 25 px each changes the gap by 50. At -250 each the gap shrinks from
    /// 600 px to 100, so the fingers do not cross. The yaw must stay at 0, or the pinch would also
    /// count as a drag.
    /// </summary>
    [Theory]
    [InlineData(25f, 6.5f - 14f * 50f / 1080f)] // spreading brings the camera closer
    [InlineData(-25f, 6.5f + 14f * 50f / 1080f)]
    [InlineData(200f, 5f)]
    [InlineData(-250f, 8.5f)]
    public void Two_fingers_pinch_the_orbit_distance(float eachOutward, float distance)
    {
        Vector2 a = new(700, 800), b = new(1300, 800);
        Sim.Press(a, 1).Press(b, 2);
        Frames();
        for (int i = 1; i <= 5; i++)
            Sim.MoveTo(a - new Vector2(eachOutward * i / 5, 0), 1).MoveTo(b + new Vector2(eachOutward * i / 5, 0), 2);
        Sim.Release(1).Release(2);
        Frames(8);
        Assert.Equal(distance, cam.distance, 3);
        Assert.Equal(0f, cam.yaw);
    }

    /// <summary>
    /// The scripted view leaves the 100 px unread in look.Delta. Orbit first sets the yaw to the
    /// character's 30°, then the next frame adds the stored drag, 30 + 18 = 48, and empties Delta.
    /// In the opposite order the heading would overwrite the drag.
    /// </summary>
    [Fact]
    public void A_drag_made_during_a_scripted_view_is_applied_in_the_first_orbit_frame()
    {
        player.Transform.Rotation = Mathx.Euler(0, 30, 0);
        cam.Aim(new Vector3(0, 3, -5), Vector3.Zero);
        Sim.Drag(OnLookArea, OnLookArea + new Vector2(100, 0), steps: 5, pointerId: 1);
        Frames(8);
        Assert.Equal(0f, cam.yaw);
        Assert.Equal(100, look.Delta.X, 3);
        cam.Orbit();
        Assert.Equal(30f, cam.yaw, 3); // the orbit resumes behind the character
        Frames();
        Assert.Equal(48f, cam.yaw, 3);
        Assert.Equal(Vector2.Zero, look.Delta);
    }

    /// <summary>
    /// The values after closing are the starting ones: input is thrown away here, not held back for
    /// later as it is during a scripted view.
    /// </summary>
    [Fact]
    public void Touches_made_while_a_window_is_open_are_discarded()
    {
        var ui = new GameObject("UI").AddComponent<OpenableUi>();
        ui.SetWindowOpen(true);
        Sim.Drag(OnLookArea, OnLookArea + new Vector2(100, 60), steps: 5, pointerId: 1).Wheel(3);
        Frames(8);
        ui.SetWindowOpen(false);
        Frames();
        Assert.Equal((0f, 16f, 6.5f), (cam.yaw, cam.pitch, cam.distance));
    }

    private sealed class OpenableUi : UIManager
    {
        protected override bool IsStandIn => true;
        public void SetWindowOpen(bool open) => PanelOpen = open;
    }

    // ---- pull-in --------------------------------------------------------------------------------

    [Theory]
    [InlineData(-3.75f, 3.5890f - 0.2f)] // the sphere (0.3 m) touches the wall after 3.59 m along the orbit direction
    [InlineData(-8f, 6.5f)]              // beyond the orbit distance
    public void Scenery_behind_the_character_pulls_the_camera_in(float wallFront, float expected)
    {
        // For the wall at -3.75 the sphere's centre stops at z = -3.45, which is 3.45 / cos 16° =
        // 3.589 m along the orbit, and the camera stays 0.2 m short of that. With the wall at -8
        // the orbit ends at z = -6.25, clear of it.
        Wall("Wall", wallFront);
        Settle();
        Assert.Equal(expected, Vector3.Distance(Focus, CamPos), 2);
        Near(Focus + OrbitDirection(0, 16) * expected, CamPos, 0.01f);
        LooksAt(cam.Transform, Focus);
    }

    // Pulled in under half its distance, the view would be the back of the head: it turns to the nearest heading
    // that keeps half, while the orbit's own heading stays where the player left it.
    [Theory]
    [InlineData(-2.75f)]
    [InlineData(-1.6f)]
    public void A_wall_that_leaves_less_than_half_the_distance_turns_the_camera_to_a_heading_that_keeps_it(float wallFront)
    {
        // Pulled straight in, the camera would end about 2.35 m or 1.15 m from the focus, both
        // under half of 6.5 m. The clear ray back to the focus shows that the new heading does not
        // look through the wall.
        Wall("Wall", wallFront);
        Settle();
        float d = Vector3.Distance(Focus, CamPos);
        Assert.True(d >= 0.5f * cam.distance - Tolerance, $"the camera is {d:0.00} m from the focus");
        Assert.True(CamPos.Z > wallFront + OrbitSight.ViewRadius, $"the camera is in or behind the wall, at {CamPos}");
        Assert.False(Physics.Raycast(CamPos, Vector3.Normalize(Focus - CamPos), out _, d));
        LooksAt(cam.Transform, Focus);
        Assert.Equal(0f, cam.yaw);
    }

    [Fact]
    public void With_a_wall_right_behind_the_character_the_camera_goes_round_to_where_it_sees_it()
    {
        // 1.2 m out along the orbit (the nearest the pull-in comes) would be behind the wall, looking at its back.
        Wall("Wall", -0.5f);
        Settle();
        Assert.True(CamPos.Z > -0.5f + OrbitSight.ViewRadius, $"the camera is in or behind the wall, at {CamPos}");
        Assert.True(Vector3.Distance(Focus, CamPos) >= 1.2f - Tolerance);
        Assert.False(Physics.Raycast(CamPos, Vector3.Normalize(Focus - CamPos), out _, Vector3.Distance(Focus, CamPos)));
        LooksAt(cam.Transform, Focus);
    }

    /// <summary>
    /// Stopping before the wall gives about 3.39 m, inside the accepted range, while a search that
    /// ended at the animal and missed the wall would leave the full 6.5 m.
    /// </summary>
    [Fact]
    public void An_animal_in_front_of_a_wall_does_not_hide_the_wall_from_the_pull_in()
    {
        var animal = Wall("animal", -1.5f);
        animal.Size = new Vector3(1, 20, 0.5f);
        ThirdPersonCamera.IsAnimal = c => c == animal;
        Wall("Wall", -3.75f);
        Settle();
        Assert.InRange(Vector3.Distance(Focus, CamPos), 2.5f, 4f);
        Assert.True(CamPos.Z > -3.75f, $"the camera went behind the wall, to {CamPos}");
    }

    [Fact]
    public void A_board_below_the_focus_line_but_in_front_of_the_body_pulls_the_camera_in_front_of_it()
    {
        // A tall board 4 m behind the character, from 0.75 m to 3 m high: the line to the focus (2.2 m up, rising
        // with the orbit's pitch) passes over it, the line down to the body does not. Pulled in before it, the
        // camera keeps more than half its distance, so it stays on this heading.
        var board = new GameObject("Sign board");
        // At the board's front face, z = -3.9, the focus line is 2.2 + 3.9 * tan 16° = 3.32 m
        // high. That clears the 3 m top edge by just over the sphere's 0.3 m, so a check along
        // this line alone would miss the board.
        board.Transform.Position = new Vector3(0, 1.875f, -4f);
        board.AddComponent<BoxCollider>().Size = new Vector3(2.6f, 2.25f, 0.2f);
        Settle();
        Assert.True(CamPos.Z > -3.9f, $"the camera stayed behind the board, at {CamPos}");
        Near(Focus + OrbitDirection(0, 16) * Vector3.Distance(Focus, CamPos), CamPos, 0.01f);
        LooksAt(cam.Transform, Focus);
    }

    [Theory]
    [InlineData("child of the character")]
    [InlineData("animal")]
    [InlineData("trigger")]
    public void Some_colliders_never_pull_the_camera_in(string kind)
    {
        // An ordinary wall at -2.75 would move the camera off its full distance, so 6.5 m shows
        // that the box was ignored.
        var box = Wall(kind, -2.75f, kind == "child of the character" ? player.Transform : null);
        if (kind == "trigger") box.IsTrigger = true;
        if (kind == "animal") ThirdPersonCamera.IsAnimal = c => c == box;
        Settle();
        Assert.Equal(6.5f, Vector3.Distance(Focus, CamPos), 3);
    }

    // ---- snap, time and blends --------------------------------------------------------------------

    [Fact]
    public void Snap_places_the_camera_at_the_orbit_around_where_the_character_is_now()
    {
        Settle();
        player.Transform.Position = new Vector3(40, 0, 25);
        // No frame runs before the first checks, so Snap itself has to write the pose. The frame
        // at the end shows that the smoothed state moved along, as a stale focus would pull the
        // camera back.
        cam.Snap();
        Near(Focus + OrbitDirection(0, 16) * 6.5f, CamPos);
        LooksAt(cam.Transform, Focus);
        Near(Focus, cam.smoothedFocus);
        Assert.Equal(1f, cam.blend);
        Frames();
        Near(Focus + OrbitDirection(0, 16) * 6.5f, CamPos);
    }

    [Fact]
    public void With_the_game_paused_the_camera_still_eases_but_the_focus_stands_still()
    {
        Settle();
        var focus = cam.smoothedFocus;
        // Separates the two clocks: the focus follows on scaled time and stops, while the camera's
        // easing goes on and swings it to yaw 90 around the old focus.
        Time.TimeScale = 0;
        player.Transform.Position = new Vector3(6, 0, 0);
        cam.yaw = 90;
        Settle();
        Near(focus, cam.smoothedFocus);
        Near(focus + OrbitDirection(90, 16) * 6.5f, CamPos);
    }

    /// <summary>
    /// 18 frames are 0.3 s. The focus starts 14.3 m away, so being within 0.05 m means that over
    /// 99.6 % of the way is done.
    /// </summary>
    [Fact]
    public void The_focus_starts_at_the_origin_and_reaches_the_character_within_a_third_of_a_second()
    {
        player.Transform.Position = new Vector3(10, 0, 10);
        Assert.Equal(Vector3.Zero, cam.smoothedFocus);
        Frames(18);
        Near(Focus, cam.smoothedFocus, 0.05f);
    }

    public static TheoryData<string> Views() => ["aim", "track", "showcase", "track without a target"];

    [Theory]
    [MemberData(nameof(Views))]
    public void Each_view_blends_to_its_pose(string view)
    {
        Settle();
        var food = new GameObject("Food").Transform;
        food.Position = new Vector3(3, 4, 20);
        Vector3 pos, look;
        switch (view)
        {
            case "aim":
                cam.Aim(pos = new Vector3(1, 3, -6), look = new Vector3(0, 1, 12));
                break;
            case "track":
                cam.Track(food);
                pos = food.Position + new Vector3(0, 3, -7);
                look = food.Position + new Vector3(0, 0, 4);
                break;
            case "showcase":
                // Showcase takes the point to look at first and the camera position second, the
                // reverse of Aim.
                cam.Showcase(look = new Vector3(2, 0.5f, 30), pos = new Vector3(5, 3, 26));
                break;
            default:
                cam.Track(null);
                pos = Focus + OrbitDirection(0, 16) * 6.5f;
                look = Focus;
                break;
        }
        Assert.Equal(0f, cam.blend);
        Settle(3);
        Assert.Equal(1f, cam.blend);
        Near(pos, CamPos);
        LooksAt(cam.Transform, look);
    }

    /// <summary>
    /// The blend grows by 1.6 a second, hence 1 / 1.6 = 0.625 s, and is raised before it sets the
    /// easing rate, 4 + 14 * blend. The first frame, at a rate of 4.37, covers about 7 % of the
    /// way; at full blend a frame covers 26 %. After 37 frames the blend is 0.987, and the 38th
    /// completes it.
    /// </summary>
    [Fact]
    public void A_switch_starts_slowly_and_the_blend_completes_in_0_625_seconds()
    {
        Settle();
        var start = CamPos;
        var aim = new Vector3(0, 10, -30);
        cam.Aim(aim, Vector3.Zero);
        Frames();
        float blend = 1.6f * Dt;
        float s = 1 - MathF.Exp(-(4 + 14 * blend) * Dt);
        Near(Vector3.Lerp(start, aim, s), CamPos);
        Frames(36);
        Assert.True(cam.blend < 1);
        Frames(); // 38 frames: 0.633 s
        Assert.Equal(1f, cam.blend);
    }

    [Fact]
    public void Without_a_target_the_orbit_holds_the_camera_where_it_is()
    {
        cam.target = null;
        cam.Transform.Position = new Vector3(1, 2, 3);
        cam.Transform.Rotation = Mathx.Euler(10, 20, 0);
        var rot = cam.Transform.Rotation;
        Sim.Drag(OnLookArea, OnLookArea + new Vector2(100, 0), pointerId: 1);
        Frames(10);
        Near(new Vector3(1, 2, 3), CamPos);
        Assert.True(Mathx.Angle(rot, cam.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void SetTarget_puts_the_focus_on_the_new_target_and_the_orbit_behind_it()
    {
        var rival = new GameObject("Rival").Transform;
        rival.Position = new Vector3(-8, 0, 4);
        rival.Rotation = Mathx.Euler(0, 120, 0);
        cam.SetTarget(rival);
        Assert.Equal(120f, cam.yaw, 3);
        Near(rival.Position + new Vector3(0, 2.2f, 0), cam.smoothedFocus);
    }

    /// <summary>
    /// A late update that ran after the camera's could move what the camera has just been aimed at.
    /// Reflection over both assemblies covers a newly added component without listing it here.
    /// </summary>
    [Fact]
    public void The_camera_moves_after_every_other_late_update_of_the_game_and_engine()
    {
        const BindingFlags any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        static int Order(Type t) => t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        // The method that Component itself declares does not count, but an override inherited from
        // another base class does.
        static bool HasLateUpdate(Type t) =>
            t.GetMethod("LateUpdate", any, Type.EmptyTypes) is { } m && m.DeclaringType != typeof(Component);
        var others = typeof(ThirdPersonCamera).Assembly.GetTypes().Concat(typeof(Component).Assembly.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && t != typeof(ThirdPersonCamera) && HasLateUpdate(t))
            .ToList();

        // Guards against an empty list, on which Assert.All would pass without checking anything.
        Assert.Contains(typeof(WorldLabel), others);
        Assert.All(others, t => Assert.True(Order(t) < Order(typeof(ThirdPersonCamera)),
            $"{t.Name}'s late update (order {Order(t)}) would run after the camera's"));
    }

    // ---- steady state -----------------------------------------------------------------------------

    [Fact]
    public void Orbiting_against_a_wall_while_dragging_allocates_nothing()
    {
        // This wall leaves less than half the distance, so the search for another heading is part
        // of what is measured.
        Wall("Wall", -2.75f);
        var rest = StickRest + new Vector2(0, 40);
        Sim.Press(OnLookArea, 1).Press(rest, 2);
        for (int i = 1; i <= 200; i++) Sim.MoveTo(OnLookArea + new Vector2(i % 40, 0), 1).MoveTo(rest + new Vector2(i % 60, 0), 2);
        // Runs before the counter is read, so that allocations made once, on first use, stay out
        // of the result.
        Frames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }
}
