/*
 * Checks the order and timing of component callbacks by running frames with Runtime.Step and
 * comparing what the components recorded. Probe writes entries such as "a:Awake" to one static
 * journal, which a test often clears between frames so that the next comparison covers a single
 * phase. Counter keeps totals instead, where only the number of calls matters. Outside a scene
 * load, AddComponent on an active object wakes the component inside the call, while Start, Update
 * and LateUpdate need a Step.
 */
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests : EngineTestBase
{
    /// <summary>
    /// The journal is static and outlives a test. xUnit builds a new instance for each test, so
    /// clearing it here keeps an earlier test's entries out of the exact comparisons.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    /// <summary>
    /// Passing the current scene count as the index places the scene after those already
    /// registered.
    /// </summary>
    private static void BuildScene(string name, Action build) => Runtime.Scenes.Register(name, Runtime.Scenes.SceneCountInBuild, build);

    [Fact]
    public void SceneWakesEveryoneBeforeAnyStart_AndEarlyOrderGoesFirst()
    {
        // The early component is made second, between the two plain ones, so creation order alone
        // could not put "m" first in the journal.
        BuildScene("S", () =>
        {
            new GameObject("a").AddComponent<Probe>();
            new GameObject("m").AddComponent<EarlyProbe>();
            new GameObject("b").AddComponent<Probe>();
        });
        Runtime.Scenes.LoadFirstScene("S");
        // Awake and OnEnable run as a pair for each component, and all pairs are done when the
        // load returns. No Start appears before the first Step.
        Assert.Equal(["m:Awake", "m:OnEnable", "a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable"], Probe.Journal);

        Probe.Journal.Clear();
        Runtime.Step(Dt);
        // Each phase finishes for all components before the next begins: three Starts, three
        // Updates, three LateUpdates. Inside a phase "m" leads, and "a" and "b" keep their
        // creation order.
        Assert.Equal(["m:Start", "a:Start", "b:Start", "m:Update", "a:Update", "b:Update",
            "m:LateUpdate", "a:LateUpdate", "b:LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void ObjectCreatedMidFrame_WakesAtOnce_StartsBeforeItsFirstUpdate()
    {
        var spawner = new GameObject("spawner").AddComponent<Probe>();
        // This frame uses up the spawner's own Start, leaving only its later callbacks to mix with
        // those of the child.
        Runtime.Step(Dt);
        Probe.Journal.Clear();
        bool spawned = false;
        spawner.onUpdate = _ =>
        {
            if (spawned) return;
            spawned = true;
            new GameObject("child").AddComponent<Probe>();
            Assert.Contains("child:Awake", Probe.Journal);
        };
        Runtime.Step(Dt);
        Assert.DoesNotContain("child:Update", Probe.Journal);
        Probe.Journal.Clear();
        Runtime.Step(Dt);
        // Index 0 means the child's Start comes before even the older spawner's Update. IndexOf
        // gives -1 for a missing entry, so this also proves that Start ran.
        Assert.Equal(0, Probe.Journal.IndexOf("child:Start"));
        Assert.True(Probe.Journal.IndexOf("child:Start") < Probe.Journal.IndexOf("child:Update"));
    }

    [Fact]
    public void Destroy_IsAbsentAtOnce_AndRemovedAtEndOfFrame()
    {
        var a = new GameObject("a");
        var probe = a.AddComponent<Probe>();
        var child = new GameObject("kid", null, a.Transform);
        var childProbe = child.AddComponent<Probe>();
        Runtime.Step(Dt);
        Probe.Journal.Clear();

        // Set only after the checks inside the callback. The frame loop catches and logs
        // exceptions thrown by a component, so a failed check there shows up as this flag still
        // being false after the Step.
        bool checkedInFrame = false;
        var killer = new GameObject("killer").AddComponent<Probe>();
        killer.onUpdate = _ =>
        {
            if (checkedInFrame) return;
            // Destroy marks the object, its components, its transform and its children as not
            // alive before it returns. OnDestroy and removal from the scene's roots wait until
            // later in the same Step.
            EngineObject.Destroy(a);
            Assert.False(a.IsAlive());
            Assert.False(probe.IsAlive());
            Assert.False(childProbe.IsAlive());
            Assert.False(a.Transform.IsAlive());
            Assert.DoesNotContain("a:OnDestroy", Probe.Journal);
            checkedInFrame = true;
        };
        Runtime.Step(Dt);
        Assert.True(checkedInFrame);
        Assert.Contains("a:OnDestroy", Probe.Journal);
        Assert.Contains("kid:OnDestroy", Probe.Journal);
        Assert.DoesNotContain(a, Runtime.Scenes.ActiveScene.RootObjects);

        Probe.Journal.Clear();
        Runtime.Step(Dt);
        Assert.DoesNotContain("a:Update", Probe.Journal);
    }

    [Fact]
    public void DestroyImmediate_TearsDownNow()
    {
        var go = new GameObject("x");
        go.AddComponent<Probe>();
        EngineObject.DestroyImmediate(go);
        // No Step has run, so there is no Start entry. OnDisable comes before OnDestroy, and both
        // run inside the DestroyImmediate call.
        Assert.Equal(["x:Awake", "x:OnEnable", "x:OnDisable", "x:OnDestroy"], Probe.Journal);
    }

    [Fact]
    public void DeactivatingAParent_DisablesChildren_AndStopsTheirRoutines()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", null, parent.Transform);
        var counter = child.AddComponent<Counter>();
        Runtime.Step(Dt);
        var routine = counter.StartRoutine(counter.CountFrames());
        Runtime.Step(3, Dt);
        int before = counter.count;
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Deactivation ends the routine for good rather than pausing it, and does so before
        // SetActive returns, with no Step between.
        Assert.True(routine!.IsDone);
        Runtime.Step(3, Dt);
        Assert.Equal(before, counter.count);
        Assert.Equal(1, counter.disables);

        parent.SetActive(true);
        // The first OnEnable came with AddComponent, and reactivating the parent brings the
        // second.
        Assert.Equal(2, counter.enables);
    }

    [Fact]
    public void InactiveObject_WakesOnlyWhenFirstActivated()
    {
        var go = new GameObject("late");
        // Deactivated before the component is added, because adding to an active object would wake
        // it at once.
        go.SetActive(false);
        go.AddComponent<Probe>();
        Runtime.Step(Dt);
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        Runtime.Step(Dt);
        Assert.Equal(["late:Awake", "late:OnEnable", "late:Start", "late:Update", "late:LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void DisabledComponent_GetsNoUpdate_ButWakes()
    {
        var go = new GameObject("g");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        // Disabled while the object is still inactive, so the first activation finds a component
        // that may wake but must not be enabled.
        p.Enabled = false;
        go.SetActive(true);
        Runtime.Step(Dt);
        Assert.Equal(["g:Awake"], Probe.Journal);
        p.Enabled = true;
        Runtime.Step(Dt);
        // Start was held back with OnEnable while the component was disabled. It runs once, in the
        // first frame after enabling, and Awake is not repeated.
        Assert.Equal(["g:Awake", "g:OnEnable", "g:Start", "g:Update", "g:LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void ExceptionInOneComponent_IsLogged_AndTheFrameGoesOn()
    {
        var errors = new List<string>();
        Log.MessageReceived += (m, _, t) => { if (t == LogType.Exception) errors.Add(m); };
        // Made before "good", so its Update throws first and the later entries show that the loop
        // carried on.
        var bad = new GameObject("bad").AddComponent<Probe>();
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        new GameObject("good").AddComponent<Probe>();
        Runtime.Step(Dt);
        Assert.Contains("good:Update", Probe.Journal);
        Assert.Contains("good:LateUpdate", Probe.Journal);
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    [Fact]
    public void ApplicationEvents_ReachActiveComponents()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        // Sent without any Step, so the events reach a component that has not yet had its Start.
        Runtime.SendApplicationPause(true);
        Runtime.SendApplicationQuit();
        Assert.Equal(1, c.pauses);
        Assert.Equal(1, c.quits);
    }

    /// <summary>Components added during a frame (a model made in play, of a kind never seen before) are taken into
    /// the update lists at the next frame's start, and that frame allocates nothing: the kind's lookups and the
    /// lists' room are made with the components.</summary>
    [Fact]
    public void TheFrameThatTakesInNewComponents_AllocatesNothing()
    {
        var world = new GameObject("world"); // a world already running: its lists made, its starts sorted once
        for (int i = 0; i < 4; i++) world.AddComponent<Ticking>();
        Runtime.Step(Dt);
        Runtime.Step(Dt);

        var made = new GameObject("made");
        var added = new List<FirstOfItsKind>();
        for (int i = 0; i < 200; i++) added.Add(made.AddComponent<FirstOfItsKind>());
        // Read after the components are added, so only the Step is measured. The counter covers
        // the current thread alone, and the asserts come after the second reading because they may
        // allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Step(Dt);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(added, c => Assert.Equal((1, 1), (c.updates, c.lateUpdates)));
        Assert.Equal(0, used);
    }

    // Its type is used by the test above alone, so its lookups are first made there.
    public sealed class FirstOfItsKind : Component
    {
        public int updates, lateUpdates;
        protected override void Update() => updates++;
        protected override void LateUpdate() => lateUpdates++;
    }

    public sealed class Ticking : Component
    {
        protected override void Update() { }
        protected override void LateUpdate() { }
    }

    public sealed class Counter : Component
    {
        public int count, enables, disables, pauses, quits;
        protected override void OnEnable() => enables++;
        protected override void OnDisable() => disables++;
        /// <summary>
        /// Counts only the change to paused; a call with false leaves the total alone.
        /// </summary>
        protected override void OnApplicationPause(bool paused) { if (paused) pauses++; }
        protected override void OnApplicationQuit() => quits++;

        /// <summary>
        /// Counts once when started and once per frame after that. It has no end of its own, so
        /// only stopping it from outside can finish it.
        /// </summary>
        public IEnumerator<Wait> CountFrames()
        {
            while (true)
            {
                count++;
                yield return Wait.NextFrame;
            }
        }
    }
}
