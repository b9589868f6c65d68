/*
 * Exercises scene switching through Runtime.Scenes: what survives a load, when a requested load
 * happens and how a background load waits for permission. The constructor registers scene A (index
 * 0, a Keeper and an "a-only" marker) and scene B (index 1, a "b-only" marker), and xUnit runs it
 * again for each test. The tests tell the scenes apart by the active scene's name or by finding
 * those marker objects. Keeper holds its state in static fields, so the constructor clears them
 * before a scene is built.
 */
using Engine;

namespace Engine.Tests.Core;

public class SceneTests : EngineTestBase
{
    /// <summary>The "a later copy destroys its own object" singleton pattern.</summary>
    private sealed class Keeper : Component
    {
        public static Keeper? Instance;
        public static int Count;
        protected override void Awake()
        {
            // When scene A is built a second time, the new Keeper finds a live Instance that is
            // not itself and returns before the count, so Count stays at 1.
            if (Instance.IsAlive() && Instance != this)
            {
                Destroy(GameObject);
                return;
            }
            Instance = this;
            Count++;
            DontDestroyOnLoad(GameObject);
        }
    }

    private sealed class Marker : Component;

    public SceneTests()
    {
        // Static fields outlive the test instance; without this reset the count of an earlier test
        // would be added to the next.
        Keeper.Instance = null;
        Keeper.Count = 0;
        Runtime.Scenes.Register("A", 0, () =>
        {
            new GameObject("keeper").AddComponent<Keeper>();
            new GameObject("a-only").AddComponent<Marker>();
        });
        Runtime.Scenes.Register("B", 1, () => new GameObject("b-only").AddComponent<Marker>());
    }

    [Fact]
    public void PersistentObject_SurvivesLoads_LaterCopyRemovesItself()
    {
        Runtime.Scenes.LoadFirstScene("A");
        var first = Keeper.Instance;
        Runtime.Scenes.LoadScene("B");
        // Outside a frame LoadScene switches at once: the new scene is active here without a step
        // in between.
        Assert.Equal("B", Runtime.Scenes.ActiveScene.Name);
        Assert.True(first.IsAlive());
        Assert.Null(GameObject.Find("a-only"));
        Assert.NotNull(GameObject.Find("b-only"));

        Runtime.Scenes.LoadScene("A");
        Runtime.Step(Dt);
        Assert.Same(first, Keeper.Instance);
        Assert.Equal(1, Keeper.Count);
        Assert.Single(Runtime.FindObjectsOfType<Keeper>());
    }

    [Fact]
    public void LoadDuringFrame_TakesEffectAtEndOfFrame()
    {
        Runtime.Scenes.LoadFirstScene("A");
        var trigger = new GameObject("trigger").AddComponent<Probe>();
        string? sceneDuringUpdate = null;
        trigger.onUpdate = _ =>
        {
            Runtime.Scenes.LoadScene(1);
            // Read right after the request, inside the same update: the name is still A, because a
            // load asked for during a frame waits until that frame ends.
            sceneDuringUpdate = Runtime.Scenes.ActiveScene.Name;
        };
        Runtime.Step(Dt);
        Assert.Equal("A", sceneDuringUpdate);
        Assert.Equal("B", Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(1, Runtime.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void BackgroundLoad_HoldsAtPointNine_UntilActivationAllowed()
    {
        Runtime.Scenes.LoadFirstScene("A");
        var op = Runtime.Scenes.LoadSceneAsync("B");
        op.AllowSceneActivation = false;
        Runtime.Step(30, Dt);
        Assert.Equal(0.9f, op.Progress, 4);
        Assert.False(op.IsDone);
        Assert.Equal("A", Runtime.Scenes.ActiveScene.Name);

        op.AllowSceneActivation = true;
        Runtime.Step(Dt);
        // One frame after permission is given the load is still not done; it takes the second
        // frame to finish, so a caller has to watch IsDone.
        Assert.False(op.IsDone);
        Runtime.Step(Dt);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void StartHooks_RunAroundTheFirstLoadOnly()
    {
        var order = new List<string>();
        // Each hook records whether scene A's marker exists when it runs: not yet before the
        // build, present after it. Loading B adds no further entries.
        Runtime.Scenes.BeforeFirstSceneLoad += () => order.Add("before:" + (GameObject.Find("a-only") != null));
        Runtime.Scenes.AfterFirstSceneLoad += () => order.Add("after:" + (GameObject.Find("a-only") != null));
        Runtime.Scenes.LoadFirstScene("A");
        Runtime.Scenes.LoadScene("B");
        Assert.Equal(["before:False", "after:True"], order);
    }

    [Fact]
    public void UnknownScene_IsAClearError()
    {
        var e = Assert.Throws<ArgumentException>(() => Runtime.Scenes.LoadScene("Nope"));
        Assert.Contains("Nope", e.Message);
    }
}
