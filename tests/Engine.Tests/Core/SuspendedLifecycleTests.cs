/*
 * Checks that OnEnable and OnDisable reach a component when its object is switched during a scene
 * build or a clone, and that a load takes the old scene's components off the update lists. Probe
 * writes "name:callback" entries to the static Probe.Journal. Each switching test clears the
 * journal once its setup is done, so the comparison covers just the build or clone that follows.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Switching objects on or off while a scene is being built or an object cloned, and what a scene load
/// leaves behind.</summary>
public class SuspendedLifecycleTests : EngineTestBase
{
    public SuspendedLifecycleTests() => Probe.Journal.Clear();

    /// <summary>Switches another object on or off from inside a clone.</summary>
    private sealed class Switcher : Component
    {
        public GameObject? target;
        public bool activate;
        /// <summary>
        /// Runs during Instantiate. The target lies outside the cloned object, so the copy still
        /// refers to the same target and switches it in the middle of the clone.
        /// </summary>
        protected override void OnCloned(Component source)
        {
            if (target != null) target.SetActive(activate);
        }
    }

    private static Probe Awake(string name)
    {
        var probe = new GameObject(name).AddComponent<Probe>();
        // The probe has to live through the scene load, since the scene's build function switches
        // this very object.
        EngineObject.DontDestroyOnLoad(probe.GameObject);
        return probe;
    }

    [Fact]
    public void DeactivatedDuringBuild_GetsOnDisableWhenTheBuildEnds_AndItsRoutinesStop()
    {
        var kept = Awake("kept");
        var routine = kept.StartRoutine(Forever());
        Runtime.Scenes.Register("S", 0, () => kept.GameObject.SetActive(false));
        // Drops the entries left by creating the probe, so that the expected list holds the one
        // callback caused by the load.
        Probe.Journal.Clear();

        Runtime.Scenes.LoadFirstScene("S");

        Assert.Equal(["kept:OnDisable"], Probe.Journal);
        Assert.True(routine!.IsDone);
    }

    [Fact]
    public void ActivatedDuringBuild_GetsOnEnableWhenTheBuildEnds()
    {
        var kept = Awake("kept");
        kept.GameObject.SetActive(false);
        Runtime.Scenes.Register("S", 0, () => kept.GameObject.SetActive(true));
        Probe.Journal.Clear();

        Runtime.Scenes.LoadFirstScene("S");

        Assert.Equal(["kept:OnEnable"], Probe.Journal);
    }

    [Theory]
    [InlineData(false, "other:OnDisable")]
    [InlineData(true, "other:OnEnable")]
    public void SwitchedDuringAClone_GetsItsCallbackWhenTheCloneEnds(bool activate, string expected)
    {
        var other = new GameObject("other").AddComponent<Probe>();
        // The object starts in the state opposite to the one asked for, so both cases make a real
        // change and have a callback to report.
        if (activate) other.GameObject.SetActive(false);
        var template = new GameObject("template").AddComponent<Switcher>();
        template.target = other.GameObject;
        template.activate = activate;
        Probe.Journal.Clear();

        EngineObject.Instantiate(template.GameObject);

        Assert.Equal([expected], Probe.Journal);
    }

    [Fact]
    public void SceneLoad_DropsTheOldScenesComponentsFromTheUpdateLists()
    {
        Runtime.Scenes.Register("A", 0, () =>
        {
            for (int i = 0; i < 5; i++) new GameObject("a" + i).AddComponent<Probe>();
        });
        Runtime.Scenes.Register("B", 1, () => new GameObject("b").AddComponent<Probe>());
        Runtime.Scenes.LoadFirstScene("A");
        // This frame runs with A's five probes in place. Left behind, they would add two entries
        // each, ten in all, to the two that belong to b.
        Runtime.Step(Dt);

        Runtime.Scenes.LoadScene("B");
        Runtime.Step(Dt);

        Assert.Equal(2, Runtime.ListedForUpdates); // b's Update and LateUpdate, nothing of scene A
    }

    /// <summary>
    /// Never ends by itself, so the routine can report IsDone only because it was stopped.
    /// </summary>
    private static IEnumerator<Wait> Forever()
    {
        while (true) yield return Wait.NextFrame;
    }
}
