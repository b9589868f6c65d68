using Engine;
using Game.Tests.Scenes;
using Xunit.Abstractions;
using ZOQ;

namespace Game.Tests.Throwing;

/// <summary>What a frame of the gameplay scene allocates while the player throws and four rivals play, on a ranch
/// from the demo save. Its time is reported by the throwing benchmark in bench/Game.Bench.</summary>
public sealed class ThrowFrameCostTests(ITestOutputHelper output) : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly GamePlayWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AFrameWithThePlayerThrowingAndFourRivalsPlaying_AllocatesOnlyAtEvents()
    {
        GameConfig.Use(world.Config);
        DemoSave.Write(world.Config);
        world.Load();
        var pc = world.Player;
        var thrower = pc.thrower!;
        world.Run(20); // rivals under way, every pool and template warmed
        ThrowOnce(pc, thrower, measure: null);

        int frames = 0;
        var allocating = new List<(int frame, long bytes, string events)>();
        int frame = 0;
        ThrowOnce(pc, thrower, (step, events) =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            step();
            frames++;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) allocating.Add((frame, bytes, events()));
            frame++;
        });

        output.WriteLine($"{frames} frames of one throw with 4 rivals: {allocating.Count} frames allocated " +
                         $"{allocating.Sum(a => a.bytes)} bytes in all");
        foreach (var a in allocating) output.WriteLine($"  frame {a.frame}: {a.bytes} bytes at {a.events}");
        // Allocation comes with events: a throw's start and its catch, a purchase and its new model, a text whose
        // number changed, and the first frames of a new food's trail. Most frames allocate nothing at all.
        Assert.True(allocating.Count * 4 < frames, $"{allocating.Count} of {frames} frames allocated");
        Assert.All(allocating.Where(a => a.events == ""), a => Assert.True(a.bytes <= 2048, $"frame {a.frame}: {a.bytes} bytes"));
    }

    /// <summary>The player's second throw with the rivals at rest, from stepping on the pad to the toast at the gate:
    /// the throw runs the first one's steps again in the first one's routine, and the reveal's texts were made with
    /// the scene, so only the catch's new model and the save after it allocate. The ad kit's answers, which come on
    /// its own clock, are left out.</summary>
    [Fact]
    public void ThePlayersSecondThrow_AllocatesNothing_OutsideTheNewModelAndTheSave()
    {
        world.AfterBuild = m => m.aiPlayers.ForEach(a => a.Enabled = false);
        world.Load();
        var pc = world.Player;
        var thrower = pc.thrower!;
        world.Run(5);
        ThrowOnce(pc, thrower, measure: null);
        int throwsBefore = world.Manager.player!.S.totalThrows;

        var adKit = new AdKitBytes();
        Runtime.Sampler = adKit;
        var stats = new FrameStats { WarmupFrames = 0 };
        var allocating = new List<string>();
        int frames = 0, marked = 0;
        ThrowOnce(pc, thrower, (step, events) =>
        {
            stats.BeginFrame(); // clears the frame's mark
            adKit.Bytes = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - adKit.Bytes;
            if (FrameStats.MarkOfThisFrame != null) marked++;
            else if (bytes > 0) allocating.Add($"frame {frames}: {bytes} B at {events()}");
            stats.EndFrame();
            frames++;
        });
        Runtime.Sampler = null;

        Assert.Empty(world.Errors);
        Assert.Equal(throwsBefore + 1, world.Manager.player.S.totalThrows);
        Assert.Contains(world.Toasts, t => t.Contains(" moved into your plot! ", StringComparison.Ordinal) || t.StartsWith("Plot full!", StringComparison.Ordinal));
        Assert.True(frames > 200 && marked <= 3, $"{frames} frames, {marked} of them a new model's or a save's");
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
    }

    /// <summary>What the ad kit's pieces allocated in the frame.</summary>
    private sealed class AdKitBytes : IFrameSampler
    {
        public long Bytes;

        public void Add(object source, FrameSlice slice, long ticks, long bytes)
        {
            if (bytes == 0) return; // a type's namespace is made the first time it is asked for
            var ns = source.GetType().Namespace ?? "";
            if (source is MainThread or AdsManager or Services.Ads.AdOverlay
                || (source is not InapLoop && (ns == "" || ns.StartsWith("Services", StringComparison.Ordinal))))
                Bytes += bytes;
        }
    }

    /// <summary>One throw from the pad to the pen, tapping high on the meter and at the reveal; each frame goes
    /// through <paramref name="measure"/> with a note of what happened in it.</summary>
    private void ThrowOnce(PlayerController pc, ThrowController thrower, Action<Action, Func<string>>? measure)
    {
        pc.Teleport(Vector3At(world.Manager.bases[0].entrance!.Position), System.Numerics.Quaternion.Identity);
        world.Run(0.5f);
        pc.Teleport(world.Manager.player!.throwPad!.Position, System.Numerics.Quaternion.Identity);
        var before = Snapshot();
        for (int i = 0; i < 60 * 40 && (i < 5 || thrower.Active); i++)
        {
            if (thrower.WaitingForTap && thrower.CurrentMeter > 0.9f) thrower.OnTap();
            if (thrower.WaitingForContinue) thrower.OnTap();
            void Step() => Runtime.Step(Dt);
            if (measure == null) Step();
            else measure(Step, () => Changes(before, before = Snapshot()));
        }
        Assert.False(thrower.Active);
    }

    private static System.Numerics.Vector3 Vector3At(System.Numerics.Vector3 p) => p;

    private string[] Snapshot()
    {
        var t = world.Player.thrower!;
        var list = new List<string>
        {
            $"player throw {t.Active}/{t.WaitingForTap}/{t.WaitingForContinue}/{world.Player.cam!.CurrentMode}/" +
            $"{Runtime.FindObjectsOfType<FoodProjectile>().Count(p => p.Flying)}",
        };
        // The overlay's texts are made again when what they show changes (the metres flown, the odds, a letter).
        var ui = UIManager.I!.throwUI!;
        list.Add("distance " + ui.distanceText!.text);
        list.Add("odds " + ui.rollText!.text);
        list.Add("name " + ui.revealNameText!.text);
        list.Add("toasts " + UIManager.I.ShownToasts + "/" + UIManager.I.PendingToasts);
        foreach (var ai in world.Rivals)
            list.Add($"{ai.owner!.S.name} {ai.state} power {ai.owner.S.throwPower} bought {ai.purchasesDone} label {ai.nameplate!.last}");
        // Labels and floating texts are made again when their numbers change (income, slots, a rep's XP).
        foreach (var b in world.Manager.bases)
            list.Add($"base {b.ownerLabel?.last} {b.incomeLabel?.last} {b.plotLabel?.last} {b.bar?.label?.last}");
        list.Add("floating texts " + Runtime.FindObjectsOfType<FloatingText>().Count(f => f.GameObject.ActiveSelf));
        return list.ToArray();
    }

    private static string Changes(string[] before, string[] after) =>
        string.Join("; ", before.Zip(after).Where(p => p.First != p.Second).Select(p => p.Second));
}
