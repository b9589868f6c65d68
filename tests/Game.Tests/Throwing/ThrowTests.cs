using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Game.Tests.Scenes;
using ZOQ;

namespace Game.Tests.Throwing;

/// <summary>The player's throw in the gameplay scene, from stepping on the pad to the animal in the pen.</summary>
public sealed class ThrowTests : IDisposable
{
    private readonly GamePlayWorld world = new();

    public void Dispose() => world.Dispose();

    private ThrowController Thrower => world.Player.thrower!;
    private Owner Player => world.Manager.player!;

    /// <summary>The scene with the rivals at rest, so that only the throw draws from the generator.</summary>
    private GamePlayWorld Load(int seed = 11)
    {
        world.AfterBuild = m => m.aiPlayers.ForEach(a => a.Enabled = false);
        world.Load(seed);
        InputSystem.EnsureRegistered();
        world.Run(0.5f);
        return world;
    }

    private void StepOntoThePad()
    {
        world.Player.Teleport(Player.throwPad!.Position, Quaternion.Identity);
        world.Run(0.1f, () => Thrower.Active);
    }

    private void RunUntil(Func<bool> done, float seconds = 30)
    {
        world.Run(seconds, done);
        Assert.True(done(), "timed out");
    }

    [Fact]
    public void AFullThrow_FromThePadToThePen()
    {
        Load();
        StepOntoThePad();
        Assert.True(Thrower.Active);
        Assert.True(Thrower.WaitingForTap);
        Assert.True(world.Player.Busy);
        Assert.True(world.Player.Transform.Position.Y < 0.3f, "stands on the pad, not on its own head");
        Assert.Equal(ThirdPersonCamera.Mode.Aim, world.Player.cam!.CurrentMode);
        world.Run(0.7f);

        Thrower.OnTap();
        world.Run(0.1f);
        Assert.False(Thrower.WaitingForTap);
        var outcome = Thrower.LastOutcome;
        Assert.NotNull(outcome.animal);
        RunUntil(() => world.Player.cam!.CurrentMode == ThirdPersonCamera.Mode.Track);
        Assert.Equal(0, Player.S.totalThrows); // counted with the catch
        RunUntil(() => Thrower.WaitingForContinue);
        Assert.Equal(ThirdPersonCamera.Mode.Showcase, world.Player.cam!.CurrentMode);
        Assert.Empty(Player.S.animals);

        Thrower.OnTap();
        RunUntil(() => !Thrower.Active, 5);
        Assert.False(world.Player.Busy);
        Assert.Equal(1, Player.S.totalThrows);
        Assert.Equal(outcome.distance, Player.S.bestDistance);
        Assert.Equal(outcome.biomeIndex, Player.S.bestBiome);
        Assert.Contains(outcome.animal!.id, Player.S.discovered);
        var caught = Assert.Single(Player.S.animals);
        Assert.Equal(0, caught.slot);
        Assert.Equal(outcome.animal.id, caught.speciesId);
        var entrance = world.Manager.bases[0].entrance!;
        Assert.True(Vector3.Distance(entrance.Position + ThrowController.HomeOffset * entrance.Forward, world.Player.Transform.Position) < 0.5f);
        Assert.Equal(ThirdPersonCamera.Mode.Orbit, world.Player.cam.CurrentMode);
        Assert.Contains(outcome.animal.displayName + " moved into your plot! (+" + Fmt.PerSec(outcome.income) + ")", world.Toasts);
        Assert.True(world.Manager.Save!.settings.tutorialDone);
        var saved = SaveManager.Load(out _)!;
        Assert.Equal(1, saved.player!.totalThrows);
        Assert.Single(saved.player.animals);
        Assert.Empty(Runtime.FindObjectsOfType<FoodProjectile>());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void TheReveal_SaysNew_OnTheFirstCatchOfASpecies_AndNotOnARepeat()
    {
        // One species everywhere, so the second throw catches the first one's species again.
        var only = world.Config.allAnimals[0];
        foreach (var b in world.Config.biomes) b.animals = [only];
        Load();
        var badge = UIManager.I!.throwUI!.newBadge!.RectTransform.Parent!.GameObject;
        foreach (bool isNew in new[] { true, false })
        {
            StepOntoThePad();
            Thrower.OnTap();
            RunUntil(() => Thrower.WaitingForContinue);
            Assert.Same(only, Thrower.LastOutcome.animal);
            Assert.Equal(isNew, badge.ActiveInHierarchy);
            Thrower.OnTap();
            RunUntil(() => !Thrower.Active, 5);
            world.Run(0.3f); // back at the gate, off the pad
        }
        Assert.Equal(2, Player.S.animals.Count);
    }

    [Fact]
    public void WithoutATap_TheMeterRisesToTheTop_AndFallsBackFromIt()
    {
        Load();
        StepOntoThePad();
        float top = 0, lowAfterTop = 1;
        world.Run(3 / world.Config.meterCyclesPerSecond, () =>
        {
            float m = Thrower.CurrentMeter;
            if (top >= 0.99f) lowAfterTop = MathF.Min(lowAfterTop, m);
            top = MathF.Max(top, m);
            return false;
        });
        Assert.True(Thrower.WaitingForTap);
        Assert.InRange(top, 0.99f, 1f);
        Assert.True(lowAfterTop < 0.5f, "the meter stayed at the top: " + lowAfterTop);
    }

    [Fact]
    public void ACatchWithAFullPlot_GoesToTheInventory_WithItsToast()
    {
        Load();
        var any = world.Config.allAnimals[0];
        for (int i = 0; i < Player.S.plotSlots; i++) Player.AddAnimal(any, Mutation.Normal, SizeClass.Normal, out _);
        StepOntoThePad();
        Thrower.OnTap();
        RunUntil(() => Thrower.WaitingForContinue);
        Thrower.OnTap();
        RunUntil(() => !Thrower.Active, 5);
        Assert.Equal(1, Player.InventoryCount());
        Assert.Contains("Plot full! Animal sent to your inventory (Animals > Equip Best).", world.Toasts);
    }

    [Fact]
    public void AfterTheThrow_TheCameraComesBackOutsideThePen_WithAClearViewOfThePlayer()
    {
        Load();
        StepOntoThePad();
        Thrower.OnTap();
        RunUntil(() => Thrower.WaitingForContinue);
        Thrower.OnTap();
        RunUntil(() => !Thrower.Active, 5);

        var cam = world.Player.cam!;
        var home = world.Manager.bases[0];
        var eye = cam.Transform.Position;
        var player = world.Player.Transform;
        Assert.Equal(ThirdPersonCamera.Mode.Orbit, cam.CurrentMode);
        // The fence's own rectangle: the animals' roaming area plus its inset.
        var area = home.RanchArea;
        var pen = new Rect(area.X - home.penInset, area.Y - home.penInset, area.Width + 2 * home.penInset, area.Height + 2 * home.penInset);
        Assert.False(pen.Contains(new Vector2(eye.X, eye.Z)), "the camera stands inside the pen: " + eye);
        var inward = -home.entrance!.Forward;
        Assert.True(Vector3.Dot(cam.Transform.Forward, inward) > 0.5f, "the camera looks toward the pen");
        Assert.True(Vector3.Distance(eye, player.Position + cam.height * Vector3.UnitY) > cam.minDistance - 0.5f,
            "nothing pulled the camera in");
        var hits = new RaycastHit[8];
        foreach (float h in new[] { 0.3f, 1.0f, 1.7f })
        {
            var to = player.Position + h * Vector3.UnitY - eye;
            int n = Physics.RaycastAll(new Ray(eye, Vector3.Normalize(to)), hits, to.Length());
            for (int i = 0; i < n; i++)
                Assert.True(hits[i].Collider.Transform.IsChildOf(player), "'" + hits[i].Collider.GameObject.Name + "' stands between the camera and the player");
        }
    }

    [Theory]
    [InlineData(false)] // Leave
    [InlineData(true)]  // a tap and Leave before the same step: Leave wins
    public void Leave_WhileTheMeterRuns_ThrowsNothing_AndFreesThePlayerOnThePad(bool tapToo)
    {
        Load();
        StepOntoThePad();
        world.Run(0.3f);
        if (tapToo) Thrower.OnTap();
        Thrower.Cancel();
        world.Run(0.1f);
        Assert.False(Thrower.Active);
        Assert.False(world.Player.Busy);
        Assert.Equal(0, Player.S.totalThrows);
        Assert.Empty(Runtime.FindObjectsOfType<FoodProjectile>());
        Assert.Equal(ThirdPersonCamera.Mode.Orbit, world.Player.cam!.CurrentMode);
        Assert.True(Util.FlatDistance(world.Player.Transform.Position, Player.throwPad!.Position) < 0.5f);
        // Still standing on the pad: no second throw until the player has walked off and back.
        world.Run(1);
        Assert.False(Thrower.Active);
    }

    [Fact]
    public void SpaceTaps_AndEscapeLeaves_WhileTheMeterRuns()
    {
        Load();
        StepOntoThePad();
        InputSystem.Simulator.PressKey(Key.Escape);
        world.Run(0.2f);
        Assert.False(Thrower.Active);

        world.Player.Teleport(Vector3.Zero, Quaternion.Identity);
        world.Run(0.2f);
        StepOntoThePad();
        InputSystem.Simulator.PressKey(Key.Space);
        world.Run(0.2f);
        Assert.True(Thrower.Active);
        Assert.False(Thrower.WaitingForTap);
        InputSystem.Simulator.PressKey(Key.Escape); // too late to leave
        RunUntil(() => Thrower.WaitingForContinue);
    }

    [Fact]
    public void TapsDuringTheFlightAndTheRoll_DoNotSkipTheReveal_AndLeaveIsIgnored()
    {
        Load();
        StepOntoThePad();
        Thrower.OnTap();
        int taps = 0;
        world.Run(30, () =>
        {
            if (Thrower.WaitingForContinue) return true;
            Thrower.OnTap();
            Thrower.Cancel();
            taps++;
            return false;
        });
        Assert.True(taps > 30);
        Assert.True(Thrower.WaitingForContinue);
        world.Run(1);
        Assert.True(Thrower.WaitingForContinue, "a tap before the wait began ended it");
    }

    [Fact]
    public void WithoutATap_TheRevealEndsByItselfAfterTwelveSeconds()
    {
        Load();
        StepOntoThePad();
        Thrower.OnTap();
        RunUntil(() => Thrower.WaitingForContinue);
        world.Run(11.8f);
        Assert.True(Thrower.WaitingForContinue);
        world.Run(0.4f);
        Assert.False(Thrower.WaitingForContinue);
        RunUntil(() => !Thrower.Active, 3);
        Assert.Single(Player.S.animals);
    }

    [Fact]
    public void ASaveTakenMidThrow_HoldsNeitherTheThrowNorItsAnimal()
    {
        Load();
        StepOntoThePad();
        Thrower.OnTap();
        RunUntil(() => world.Player.cam!.CurrentMode == ThirdPersonCamera.Mode.Track);
        world.Manager.SaveNow();
        var saved = SaveManager.Load(out _)!.player!;
        Assert.Equal(0, saved.totalThrows);
        Assert.Equal(0, saved.bestDistance);
        Assert.Empty(saved.animals);
        RunUntil(() => Thrower.WaitingForContinue);
        world.Manager.SaveNow();
        Assert.Equal(0, SaveManager.Load(out _)!.player!.totalThrows);
    }

    [Fact]
    public void ThePlayerCannotStartTrainingDuringAThrow()
    {
        Load();
        StepOntoThePad();
        Assert.False(world.Player.trainer!.Begin(world.Manager.bases[0].bar));
        Assert.Null(world.Manager.bases[0].bar!.user);
    }

    [Fact]
    public void WithoutTheInterface_ThePadRefusesWithAWarning()
    {
        Load();
        EngineObject.Destroy(UIManager.I!.GameObject);
        world.Run(0.1f);
        StepOntoThePad();
        world.Run(0.5f);
        Assert.False(Thrower.Active);
        Assert.False(world.Player.Busy);
        Assert.Contains(world.Log.Of(LogType.Warning), l => l.Contains("needs the interface"));
    }

    [Fact]
    public void ABiomeWithoutSpecies_CallsTheThrowOff_AfterTheFlight()
    {
        foreach (var b in world.Config.biomes) b.animals.Clear();
        Load();
        StepOntoThePad();
        Thrower.OnTap();
        RunUntil(() => !Thrower.Active);
        Assert.False(world.Player.Busy);
        Assert.Equal(0, Player.S.totalThrows);
        Assert.Empty(Player.S.animals);
        Assert.Contains(world.Toasts, t => t.StartsWith("Throw cancelled: "));
        Assert.Empty(Runtime.FindObjectsOfType<FoodProjectile>());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ABaseWithoutEntrance_CallsTheThrowOff_BeforeTheScreenGoesBlack()
    {
        Load();
        EngineObject.Destroy(world.Manager.bases[0].entrance!.GameObject);
        StepOntoThePad();
        Thrower.OnTap();
        RunUntil(() => Thrower.WaitingForContinue);
        Thrower.OnTap();
        RunUntil(() => !Thrower.Active, 3);
        Assert.False(world.Player.Busy);
        Assert.Empty(Player.S.animals);
        Assert.DoesNotContain(Runtime.FindObjectsOfType<AnimalAgent>(), a => a.Transform.Parent == null);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void AThrowController_SwitchedOffMidThrow_LeavesThePlayerFree()
    {
        Load();
        StepOntoThePad();
        Thrower.OnTap();
        RunUntil(() => world.Player.cam!.CurrentMode == ThirdPersonCamera.Mode.Track);
        Thrower.Enabled = false;
        Assert.False(Thrower.Active);
        Assert.False(world.Player.Busy);
        Assert.Empty(Runtime.FindObjectsOfType<FoodProjectile>());
    }

    [Fact]
    public void TheDrawsComeInTheirOrder_TheMeter_TheThrow_TheFlight_ThenTheAnimal()
    {
        Load();
        world.Player.Teleport(Player.throwPad!.Position, Quaternion.Identity);
        Rng.Seed(42);
        world.Run(0.1f, () => Thrower.Active);
        world.Run(0.5f);
        Thrower.OnTap();
        world.Run(0.05f);
        var outcome = Thrower.LastOutcome;
        RunUntil(() => Thrower.WaitingForContinue);
        var walker = Assert.Single(Runtime.FindObjectsOfType<AnimalAgent>(), a => a.Transform.Parent == null);

        // The same generator, drawn by hand in the order the throw draws.
        Rng.Seed(42);
        _ = Rng.Value; // the meter's start
        var expected = Economy.Resolve(outcome.start, Player.S.throwPower, Thrower.CurrentMeter, Player.EquippedFood, 1f);
        Assert.Equal(expected.landing, outcome.landing);
        Assert.Same(expected.animal, outcome.animal);
        Assert.Equal(expected.mutation, outcome.mutation);
        Assert.Equal(expected.size, outcome.size);
        _ = Rng.OnUnitSphere;       // the food's spin
        Rng.Range(0f, 360f);        // its turn on landing
        var d = Vector3.Transform(Vector3.UnitZ, Mathx.AngleAxis(Rng.Range(-70f, 70f), Vector3.UnitY));
        var spawn = Util.LaneGround(outcome.landing + d * Rng.Range(6f, 11f));
        var target = outcome.landing - Vector3.Normalize(outcome.landing - spawn);
        Assert.True(Vector3.Distance(target, walker.Target) < 1e-3f, $"{target} vs {walker.Target}");
    }
}
