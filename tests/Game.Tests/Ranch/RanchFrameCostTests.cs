using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Core;
using Xunit.Abstractions;
using ZOQ;

namespace Game.Tests.Ranch;

/// <summary>A full ranch world headless: five bases with twelve roaming animals each, in the shipped models. What
/// such a frame costs is reported by the benchmarks in bench/Game.Bench.</summary>
public sealed class RanchFrameCostTests(ITestOutputHelper output) : IDisposable
{
    private readonly SaveFolder folder = new();

    public void Dispose()
    {
        Runtime.Reset();
        folder.Dispose();
    }

    [Fact]
    public void Five_bases_and_sixty_roaming_animals_allocate_nothing_in_a_steady_frame()
    {
        Rng.Seed(8);
        // The shipped content with its own animal and bar models.
        var config = ContentLoader.LoadShipped();
        config.maxPlotSlots = 12;
        var world = new RanchWorld(config) { SlotPointsPerBase = 12, RecordEffects = false };
        world.Load();
        // A camera over the player's ranch, so the labels turn and switch with distance as in play.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 12, -20);
        cam.Transform.LookAt(Vector3.Zero);
        Mutation[] coats = [Mutation.Normal, Mutation.Gold, Mutation.Diamond, Mutation.Rainbow];
        string[] species = [.. config.allAnimals.Take(4).Select(a => a.id)];
        foreach (var owner in world.Manager.owners)
        {
            owner.S.plotSlots = 12;
            for (int i = 0; i < 12; i++)
                owner.AddAnimal(config.Animal(species[i % 4])!, coats[i / 3 % 4], (SizeClass)(i % 8), out _);
        }
        int agents = world.Bases.Sum(b => b.agents.Count);
        Assert.Equal(60, agents);

        const float dt = 1 / 60f;
        Runtime.Step(600, dt);   // walk-ins done, pools and caches warm

        const int frames = 600;   // ten seconds of play, short of the next autosave
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Step(frames, dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        output.WriteLine($"{agents} animals at 5 bases, {frames} frames: allocated {allocated} bytes");
        Assert.True(world.Player.S.cash > 0);
        Assert.All(world.Bases, b => Assert.All(b.agents.Values, a => Assert.False(a.WalkingIn)));
        Assert.Equal(0, allocated);
    }
}
