using System.Numerics;
using Engine;
using Game.Tests.Core;
using Xunit.Abstractions;
using ZOQ;

namespace Game.Tests.Player;

/// <summary>The full ranch headless, in the shipped content and models, with the player in it: five bases with twelve roaming animals each, the player's
/// dressed character walking about and then training, the camera following, the bar pad's label and the sign
/// board refreshing. What such a frame costs is reported by the benchmarks in bench/Game.Bench.</summary>
public sealed class PlayerFrameCostTests(ITestOutputHelper output) : IDisposable
{
    private const float Dt = 1 / 60f;
    private const int Frames = 600;
    private readonly SaveFolder folder = new();

    public void Dispose()
    {
        Runtime.Reset();
        folder.Dispose();
    }

    [Fact]
    public void A_frame_with_the_player_five_bases_and_sixty_animals_allocates_nothing()
    {
        Runtime.Reset();
        Rng.Seed(8);
        // The shipped content with its own animal and bar models.
        var config = ContentLoader.LoadShipped();
        config.maxPlotSlots = 12;
        var world = new PlayerWorld(rivals: 4, config) { DressCharacter = true, Start = new Vector3(0, 0, -40) };
        world.Ranch.SlotPointsPerBase = 12;
        world.Ranch.RecordEffects = false;
        world.Extra = w =>
        {
            var pad = new GameObject("BarPad").AddComponent<BarUpgradePad>();
            pad.Transform.Position = new Vector3(7, 0, 8);
            pad.home = w.Home;
            pad.label = WorldLabel.Create(pad.Transform, new Vector3(0, 2, 0), 3, Color.White);
            var sign = new GameObject("PlotSign").AddComponent<PlotUpgradeSign>();
            sign.Transform.Position = new Vector3(0, 0, -10);
            sign.home = w.Home;
            var board = new GameObject("Board").AddComponent<RanchSignBoard>();
            board.sign = sign;
            board.countText = new GameObject("Count").AddComponent<Engine.Rendering.WorldText>();
            board.priceText = new GameObject("Price").AddComponent<Engine.Rendering.WorldText>();
            w.Manager.interactableBehaviours = [pad, sign];
        };
        world.Load();

        Mutation[] coats = [Mutation.Normal, Mutation.Gold, Mutation.Diamond, Mutation.Rainbow];
        string[] species = [.. config.allAnimals.Take(4).Select(a => a.id)];
        foreach (var owner in world.Manager.owners)
        {
            owner.S.plotSlots = 12;
            for (int i = 0; i < 12; i++)
                owner.AddAnimal(config.Animal(species[i % 4])!, coats[i / 3 % 4], (SizeClass)(i % 8), out _);
        }
        Assert.Equal(60, world.Ranch.Bases.Sum(b => b.agents.Count));

        float angle = 0;
        void Walk()
        {
            // A wide circle outside the pens, through the stations' ranges now and then.
            angle += Dt * 0.6f;
            world.Controller.debugMove = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        for (int i = 0; i < 600; i++) { Walk(); Runtime.Step(Dt); }   // walk-ins done, pools and caches warm
        // Each window starts right after a save: the autosave writes a file twenty seconds apart, which is not a
        // frame's steady cost.
        world.Manager.SaveNow();
        var walking = Measure(Walk);
        Assert.True(world.Visual.speed > 0.9f);

        world.Controller.debugMove = Vector2.Zero;
        Assert.True(world.Trainer.Begin(world.Bar));
        // Warm: the rep text is made and the first level-up's effect has played and gone back to its pool.
        for (int i = 0; i < 720; i++) Runtime.Step(Dt);
        Assert.Equal(2, world.Player.S.level);
        int levelBefore = world.Player.S.level;
        world.Manager.SaveNow();
        var training = Measure(null);
        Assert.True(world.Trainer.Active);

        output.WriteLine($"walking: allocated {walking} bytes over {Frames} frames; training: {training}");
        Assert.Equal(0, walking);
        Assert.Equal(0, training);
        Assert.True(world.Player.S.level > levelBefore, "reps were paid, and a level gained, while measured");
    }

    /// <summary>Bytes the frame loop's thread allocated over <see cref="Frames"/> frames.</summary>
    private static long Measure(Action? eachFrame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            eachFrame?.Invoke();
            Runtime.Step(Dt);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
