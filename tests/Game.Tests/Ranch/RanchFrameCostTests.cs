using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Core;
using Xunit.Abstractions;
using ZOQ;

namespace Game.Tests.Ranch;

/// <summary>A full ranch world headless: five bases with twelve roaming animals each, in the shipped models.</summary>
public sealed class RanchFrameCostTests(ITestOutputHelper output) : IDisposable
{
    private readonly SaveFolder folder = new();

    public void Dispose()
    {
        Runtime.Reset();
        folder.Dispose();
    }

    [Fact]
    public void Five_bases_and_sixty_roaming_animals_cost_well_under_a_millisecond_a_frame_and_allocate_nothing()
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
        var times = new double[frames];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Runtime.Step(dt);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Array.Sort(times);
        double mean = times.Average(), median = times[frames / 2], p99 = times[frames * 99 / 100];
        output.WriteLine($"{agents} animals at 5 bases, {frames} frames: mean {mean:0.000} ms, median {median:0.000} ms, " +
                         $"99th percentile {p99:0.000} ms, max {times[^1]:0.000} ms; allocated {allocated} bytes");
        Assert.True(world.Player.S.cash > 0);
        Assert.All(world.Bases, b => Assert.All(b.agents.Values, a => Assert.False(a.WalkingIn)));
        Assert.Equal(0, allocated);
        Assert.True(median < 1.0, $"median frame {median:0.000} ms");
    }
}
