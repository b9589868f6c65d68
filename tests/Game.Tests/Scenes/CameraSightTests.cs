using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using ZOQ;

namespace Game.Tests.Scenes;

/// <summary>The follow camera in the gameplay scene as built: wherever the character stands among the ranch's
/// colliders, and while it trains on its bar, the camera is inside no collider and sees the character's head.</summary>
public sealed class CameraSightTests : IDisposable
{
    private const float Dt = 1f / 30f;
    private readonly GamePlayWorld world = new();
    private readonly Collider[] overlaps = new Collider[32];
    private readonly RaycastHit[] hits = new RaycastHit[32];

    public CameraSightTests() => world.Load();

    public void Dispose() => world.Dispose();

    private PlayerController Player => world.Player;
    private ThirdPersonCamera Cam => Player.cam!;
    private Vector3 Eye => Cam.Transform.Position;
    private Vector3 Head => Player.GetComponentInChildren<HumanoidRig>()!.GetBone(HumanBone.Head)!.Position;

    /// <summary>Scenery: what is neither the character, an animal, another character nor a trigger.</summary>
    private bool IsScenery(Collider c) =>
        !c.IsTrigger && c is not CharacterController && !c.Transform.IsChildOf(Player.Transform) && !AnimalAgent.Owns(c);

    /// <summary>What is wrong with the camera's place this frame, or null.</summary>
    private string? Fault()
    {
        int n = Physics.OverlapSphere(Eye, 0.2f, overlaps, Physics.AllLayers, TriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
            if (IsScenery(overlaps[i])) return $"the camera at {Eye} is inside {Path(overlaps[i])}";
        var line = Head - Eye;
        n = Physics.RaycastAll(new Ray(Eye, Vector3.Normalize(line)), hits, line.Length(), Physics.AllLayers, TriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
            if (IsScenery(hits[i].Collider)) return $"{Path(hits[i].Collider)} stands between the camera at {Eye} and the head";
        return null;
    }

    private static string Path(Collider c) => (c.Transform.Parent?.GameObject.Name ?? "") + "/" + c.GameObject.Name;

    [Theory]
    [InlineData(90f)]   // along the crossbar, from the right: the post on that side stood in the way
    [InlineData(-90f)]
    [InlineData(60f)]
    [InlineData(180f)]  // coming from the lane: already in front of the bar
    public void While_training_on_the_home_bar_the_camera_sees_the_character_from_in_front_or_behind(float yaw)
    {
        var bar = world.Manager.bases[0].bar!;
        var hang = bar.HangPosition;
        // Walk in under the bar from the side the camera looks along, as a player coming from there would.
        var from = hang + Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, yaw, 0)) * -3.5f;
        Player.Teleport(new Vector3(from.X, 0, from.Z), Mathx.Euler(0, yaw, 0));
        Cam.yaw = yaw;
        Cam.Snap();
        for (int i = 0; i < 240 && !Player.trainer!.Active; i++)
        {
            var to = new Vector3(hang.X - Player.Transform.Position.X, 0, hang.Z - Player.Transform.Position.Z);
            var forward = Vector3.Normalize(new Vector3(Cam.Transform.Forward.X, 0, Cam.Transform.Forward.Z));
            var right = Vector3.Normalize(new Vector3(Cam.Transform.Right.X, 0, Cam.Transform.Right.Z));
            var dir = Vector3.Normalize(to);
            Player.debugMove = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, forward));
            Runtime.Step(Dt);
        }
        Player.debugMove = Vector2.Zero;
        Assert.True(Player.trainer!.Active, "the walk under the bar started no training");

        var faults = new List<string>();
        float nearest = float.MaxValue;
        for (int frame = 0; frame < 180; frame++)
        {
            Runtime.Step(Dt);
            if (frame < 30) continue; // the turn to the bar's front or back
            if (Fault() is { } f) faults.Add($"frame {frame}: {f}");
            nearest = MathF.Min(nearest, Vector3.Distance(Eye, Head));
            var look = Cam.Transform.Forward;
            float off = MathF.Abs(Mathx.DeltaAngle(MathF.Atan2(look.X, look.Z) * Mathx.Rad2Deg, 0f));
            if (off > 35f && off < 145f) faults.Add($"frame {frame}: the camera looks from the bar's side ({off:0} degrees)");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(8)) + $"\n({faults.Count} faults)");
        Assert.True(nearest > 4f, $"the camera came within {nearest:0.00} m of the head");
    }

    private Vector3 Position => Player.Transform.Position;
    private Vector3 Focus => Position + Cam.height * Vector3.UnitY;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Steers with the movement input, relative to the camera's view as a stick would, until the character
    /// is within <paramref name="arrive"/> of <paramref name="target"/> or <paramref name="until"/> holds.</summary>
    private void Walk(Vector3 target, float arrive, Func<bool>? until = null)
    {
        for (int frame = 0; frame < 600 && until?.Invoke() != true; frame++)
        {
            var to = Flat(target - Position);
            if (to.Length() < arrive) break;
            var forward = Vector3.Normalize(Flat(Cam.Transform.Forward));
            var right = Vector3.Normalize(Flat(Cam.Transform.Right));
            var dir = Vector3.Normalize(to);
            float speed = Math.Clamp(to.Length() / (Player.runSpeed * Dt), 0.3f, 1f);
            Player.debugMove = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, forward)) * speed;
            Runtime.Step(Dt);
        }
        Player.debugMove = Vector2.Zero;
        Assert.True(until?.Invoke() ?? Flat(target - Position).Length() < arrive,
            $"the walk to {target} ended at {Position}");
    }

    /// <summary>From the spawn, with the view turned to <paramref name="yaw"/> (by a drag) at the end: "bar" trains
    /// on the home bar and stops; "sign" walks up to the plot sign's board from the path, facing it.</summary>
    private void GoTo(string place, float yaw)
    {
        if (place == "bar")
        {
            var hang = world.Manager.bases[0].bar!.HangPosition;
            Walk(hang, 0.01f, () => Player.trainer!.Active);
            for (int frame = 0; frame < 60; frame++) Runtime.Step(Dt);
            Cam.yaw = yaw;
            for (int frame = 0; frame < 60; frame++) Runtime.Step(Dt);
            Player.trainer!.End(); // the STOP button
            return;
        }
        var sign = world.Manager.interactables.OfType<PlotUpgradeSign>().Single();
        Cam.yaw = yaw;
        var board = sign.InteractPosition;
        Walk(new Vector3(board.X, 0, board.Z + 3.5f), 0.3f);
        Walk(new Vector3(board.X, 0, board.Z + 1.5f), 0.2f);
        Assert.Equal(sign, Player.Focus);
    }

    // Views whose own heading lies across scenery right behind the character: the bar after a training watched from
    // its front (the character is set down behind it), and the plot sign's board at the camera's back.
    [Theory]
    [InlineData("bar", 180f)]
    [InlineData("bar", 150f)]
    [InlineData("bar", 0f)]   // the view training left: from behind
    [InlineData("sign", 0f)]
    [InlineData("sign", 30f)]
    [InlineData("sign", -30f)]
    public void Where_the_views_own_heading_is_pressed_against_scenery_the_camera_keeps_its_distance(string place, float yaw)
    {
        GoTo(place, yaw);
        var faults = new List<string>();
        for (int frame = 0; frame < 90; frame++)
        {
            Runtime.Step(Dt);
            if (Player.trainer!.Active) faults.Add($"frame {frame}: training again");
            if (Fault() is { } f) faults.Add($"frame {frame}: {f}");
            float d = Vector3.Distance(Eye, Focus);
            if (frame >= 15 && d < 3f) faults.Add($"frame {frame}: the camera is {d:0.00} m from the focus");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(8)) + $"\n({faults.Count} faults)");
        if (place != "bar") return;
        // Set down behind the bar, the orbit keeps the side the camera found clear instead of the heading across
        // the bar, so walking off does not swing the view back over it.
        var back = Focus - Eye;
        float seenFrom = MathF.Atan2(back.X, back.Z) * Mathx.Rad2Deg;
        Assert.InRange(MathF.Abs(Mathx.DeltaAngle(Cam.yaw, seenFrom)), 0f, 3f);
    }

    /// <summary>The ranch's scenery around the player's base: everything solid but the ground and the characters.</summary>
    private List<Collider> RanchScenery()
    {
        var ground = new Bounds(new Vector3(0, 0, -12f), new Vector3(60f, 20f, 60f));
        return Runtime.FindObjectsOfType<Collider>()
            .Where(c => IsScenery(c) && c.Bounds.Size.Y < 5f && c.Bounds.Max.Y > 0.3f && c.Bounds.Intersects(ground))
            .Where(c => c.Bounds.Size.X < 30f && c.Bounds.Size.Z < 30f)
            .ToList();
    }

    [Fact]
    public void The_ranch_scenery_includes_the_food_shops_roof_and_the_plot_signs()
    {
        var names = RanchScenery().Select(Path).ToList();
        Assert.Contains(names, n => n.EndsWith("/Roof"));
        Assert.Contains(names, n => n == "PlotSign/Board");
        Assert.Contains(names, n => n.EndsWith("/UprightL"));
    }

    // Around each collider of the ranch: the character stands beside it on every side, and the orbit first points
    // at it, then sweeps round, so that both the orbit's pose and the easing between poses are seen.
    [Fact]
    public void Around_every_collider_of_the_ranch_the_camera_is_in_none_and_sees_the_head()
    {
        var faults = new List<string>();
        foreach (var c in RanchScenery())
        {
            var b = c.Bounds;
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (-1, -1), (1, -1), (-1, 1) })
            {
                var at = new Vector3(b.Center.X + dx * (b.Extents.X + 0.7f), 0, b.Center.Z + dz * (b.Extents.Z + 0.7f));
                // Facing away from the collider, so the orbit's own heading puts the camera through it.
                float yaw = MathF.Atan2(dx, dz) * Mathx.Rad2Deg;
                Player.Teleport(at, Mathx.Euler(0, yaw, 0));
                Cam.yaw = yaw;
                Cam.pitch = 16f;
                Cam.Snap();
                for (int frame = 0; frame < 12; frame++)
                {
                    Runtime.Step(Dt);
                    if (Player.trainer!.Active) Player.trainer.End();
                    if (Fault() is { } f) faults.Add($"{Path(c)} side ({dx},{dz}) frame {frame}: {f}");
                    Cam.yaw += 15f;
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)) + $"\n({faults.Count} faults)");
    }
}
