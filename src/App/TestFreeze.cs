using Engine;

namespace App;

/// <summary>Blocks the main thread once, a second into the run: how the freeze watchdog is tried for real.</summary>
public sealed class TestFreeze : Component
{
    public float seconds;
    private bool done;

    public static void Schedule(float seconds)
    {
        var go = new GameObject("TestFreeze");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<TestFreeze>().seconds = seconds;
    }

    protected override void Update()
    {
        if (done || Time.UnscaledTime < 1f) return;
        done = true;
        Log.Info($"Test freeze: blocking the main thread for {seconds:0.#} s");
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }
}
