namespace ZOQ;

/// <summary>Runs work handed over from other threads (the ad SDKs' reward events) on the main thread. Anyone may
/// queue at any time, even before the persistent object exists; each frame the object takes everything queued so
/// far and runs it in order. The lock is held only to append or to swap the pending queue out, never while an
/// action runs, so an action may queue another (it runs in the next frame) and a thread that queues meanwhile
/// never waits for the actions.</summary>
public sealed class MainThread : Component
{
    /// <summary>The persistent instance; absent until <see cref="Boot"/> has run.</summary>
    public static MainThread? inst;

    private static readonly ActionQueue queue = new();
    private static readonly Action<Exception> logFailure = Log.Exception;

    /// <summary>Queues <paramref name="a"/> for the main thread; callable from any thread.</summary>
    public static void Run(Action? a) => queue.Enqueue(a);

    /// <summary>Actions waiting for the next drain.</summary>
    public static int Pending => queue.Count;

    /// <summary>Creates the persistent queue object once; the app calls it after the first scene has loaded.</summary>
    public static void Boot()
    {
        if (inst.IsAlive()) return;
        var go = new GameObject("[MainThread]");
        DontDestroyOnLoad(go);
        inst = go.AddComponent<MainThread>();
    }

    protected override void Awake()
    {
        if (!inst.IsAlive()) inst = this;
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    protected override void Update()
    {
        if (inst != this) return;
        Drain();
    }

    /// <summary>Runs every action queued before this call, in order; one that throws is logged and the rest run.</summary>
    internal static void Drain() => queue.Drain(logFailure);

    /// <summary>Drops everything queued (the engine's reset starts clean).</summary>
    internal static void Clear() => queue.Clear();
}
