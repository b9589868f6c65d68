using System.Numerics;
using Engine;
using Engine.Input;
using ZOQ;

namespace Game.Tests.Scenes;

/// <summary>A new player walks from the spawn to the bar upgrade pad of the gameplay scene with the movement input,
/// as a player would (no teleport), and buys the next bar with one short press of the interact key.</summary>
public sealed class BarPadWalkTests : IDisposable
{
    private const float Dt = 1f / 30f;
    private readonly GamePlayWorld world = new();

    public BarPadWalkTests()
    {
        world.Load();
        InputSystem.EnsureRegistered();
    }

    public void Dispose() => world.Dispose();

    private PlayerController Player => world.Player;
    private BarUpgradePad Pad => world.Manager.interactables.OfType<BarUpgradePad>().Single();
    private PullUpBar Bar => world.Manager.bases[0].bar!;
    private Vector3 Position => Player.Transform.Position;

    [Fact]
    public void A_metre_of_open_ground_lies_between_the_bars_training_trigger_and_the_pads_range()
    {
        float gap = Util.FlatDistance(Bar.HangPosition, Pad.InteractPosition) - Player.barRadius - Pad.InteractRange;
        Assert.True(gap >= 1f, $"only {gap:0.00} m between the bar's trigger and the pad's range");
    }

    /// <summary>The routes end with the last stretch onto the pad from one side; the points before it lead there
    /// from the spawn around the bar.</summary>
    public static TheoryData<string> Approaches() => ["lane", "shop", "pen", "bar", "spawn"];

    private Vector3[] Route(string side)
    {
        var pad = Pad.InteractPosition;
        var towardBar = Vector3.Normalize(Flat(Bar.HangPosition - pad));
        var lane = new Vector3(pad.X, 0, pad.Z + 4f);
        var east = new Vector3(pad.X + 4f, 0, pad.Z);
        return side switch
        {
            "lane" => [lane, pad],
            "shop" => [lane, east, pad],
            "pen" => [lane, east, east - 4f * Vector3.UnitZ, pad - 4f * Vector3.UnitZ, pad],
            // Between the bar and the pad: on the pad's side of the metre of open ground.
            "bar" => [new Vector3(Bar.HangPosition.X, 0, pad.Z + 1.5f), pad + towardBar * (Pad.InteractRange + 0.9f), pad],
            _ => [pad],
        };
    }

    [Theory]
    [MemberData(nameof(Approaches))]
    public void Walking_from_the_spawn_onto_the_pad_focuses_it_at_once_and_one_short_press_buys_the_bar(string side)
    {
        Assert.Equal(WorldLayout.PlayerSpawn.X, Position.X, 1);
        Assert.Equal(WorldLayout.PlayerSpawn.Z, Position.Z, 1);
        int tier = world.Manager.player!.S.barTier;
        var next = world.Manager.player.NextBar!;

        bool trained = false;
        int framesInRange = 0, framesFocused = 0;
        foreach (var point in Route(side))
        {
            bool last = point == Pad.InteractPosition;
            Walk(point, arrive: last ? 0.4f : 0.35f, () =>
            {
                trained |= Player.trainer!.Active;
                if (Util.FlatDistance(Position, Pad.InteractPosition) >= Pad.InteractRange) return;
                framesInRange++;
                if (Player.Focus == Pad) framesFocused++;
            });
        }
        Player.debugMove = Vector2.Zero;

        Assert.False(trained, "walking to the pad started a training on the bar");
        Assert.True(framesInRange > 0, "the walk never reached the pad");
        // The focus follows every step: from the first frame inside the pad's range, the pad is the focus.
        Assert.Equal(framesInRange, framesFocused);

        world.Manager.player.AddCash(next.price);
        InputSystem.Simulator.TapKeyBetweenFrames(Key.F);
        Runtime.Step(Dt);
        Runtime.Step(Dt);
        Assert.Equal(tier + 1, world.Manager.player.S.barTier);
        Runtime.Step(Dt);
        Assert.Equal(tier + 1, world.Manager.player.S.barTier);
        Assert.Contains(UIManager.I!.ToastTexts, t => t.Contains("Upgraded to " + next.displayName + "!"));
    }

    /// <summary>Steers with the movement input, relative to the camera's view as a stick would, until the character
    /// is within <paramref name="arrive"/> of <paramref name="target"/>.</summary>
    private void Walk(Vector3 target, float arrive, Action eachFrame)
    {
        for (int frame = 0; frame < 600; frame++)
        {
            var to = Flat(target - Position);
            if (to.Length() < arrive) return;
            var view = Player.cam!.Transform;
            var forward = Vector3.Normalize(Flat(view.Forward));
            var right = Vector3.Normalize(Flat(view.Right));
            var dir = Vector3.Normalize(to);
            // Slower over the last step so the walk does not overshoot its point.
            float speed = Math.Clamp(to.Length() / (Player.runSpeed * Dt), 0.3f, 1f);
            Player.debugMove = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, forward)) * speed;
            Runtime.Step(Dt);
            eachFrame();
        }
        Assert.Fail($"the character did not reach {target}: it stands at {Position}");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
