/*
 * Keeps one active scene plus a second, persistent one, and replaces the active one by destroying
 * its roots and running a registered build delegate. Load requests only set pending state;
 * ApplyPendingLoad consumes it, stepping the background load first and then any plain load, and
 * both end in Build. The rest is bookkeeping that keeps a GameObject's Scene reference and the
 * scenes' root lists in step as objects are created, reparented, made persistent or removed.
 * Scenes must be registered before they are requested, since an unknown name or index throws.
 */
namespace Engine;

/// <summary>Scenes are registered by name and build index with a builder that puts their objects together in
/// code. Loads take effect at the end of the frame; objects marked persistent survive them.</summary>
public sealed class SceneManager
{
    private readonly record struct Entry(string Name, int BuildIndex, Action Build);

    private readonly List<Entry> registry = new();
    private readonly Scene persistent = new("DontDestroyOnLoad", -1);
    private Scene? active;
    private Entry? pendingLoad;
    private SceneLoadOperation? pendingAsync;
    /// <summary>
    /// Meaningful only while pendingAsync is not null.
    /// </summary>
    private Entry pendingAsyncEntry;
    private int asyncFrames;
    private bool activationSeen;
    private bool firstLoadDone;

    /// <summary>Run once before the first scene is built (and after it, for <see cref="AfterFirstSceneLoad"/>).</summary>
    public event Action? BeforeFirstSceneLoad;
    public event Action? AfterFirstSceneLoad;

    /// <summary>Raised after a scene was built and its objects woke.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Created on first read, so objects made before any load still have a scene to belong to; the
    /// first real load then destroys them with it.
    /// </summary>
    public Scene ActiveScene => active ??= new Scene("Untitled", -1);
    private volatile bool building;

    /// <summary>True while a scene's objects are being put together and woken; safe to read from any thread
    /// (a watchdog uses it to tell a long load from a stall).</summary>
    public bool IsBuilding => building;
    public int SceneCountInBuild => registry.Count;

    public void Register(string name, int buildIndex, Action build)
    {
        // Drops entries that match on either key, so names and indices both stay unique. With A at
        // 0 and B at 1 registered, registering B at 0 removes both and leaves one entry.
        registry.RemoveAll(e => e.Name == name || e.BuildIndex == buildIndex);
        registry.Add(new Entry(name, buildIndex, build));
    }

    public bool IsRegistered(string name) => registry.Exists(e => e.Name == name);

    public IReadOnlyList<string> RegisteredNames => registry.ConvertAll(e => e.Name);

    /// <summary>
    /// Entry is a struct, so a failed Find returns a default value rather than null; its null Build
    /// is what marks the miss.
    /// </summary>
    private Entry Lookup(string name) =>
        registry.Find(e => e.Name == name) is { Build: not null } e
            ? e : throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));

    private Entry Lookup(int buildIndex) =>
        registry.Find(e => e.BuildIndex == buildIndex) is { Build: not null } e
            ? e : throw new ArgumentException($"No scene with build index {buildIndex}", nameof(buildIndex));

    /// <summary>Loads a scene at the end of this frame (at once when no frame is running).</summary>
    public void LoadScene(string name) => QueueLoad(Lookup(name));

    public void LoadScene(int buildIndex) => QueueLoad(Lookup(buildIndex));

    /// <summary>
    /// Within a frame the latest request wins, as it overwrites the earlier one.
    /// </summary>
    private void QueueLoad(Entry entry)
    {
        pendingLoad = entry;
        if (!Runtime.InFrame) ApplyPendingLoad();
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var entry = Lookup(name);
        pendingAsync = new SceneLoadOperation(name);
        pendingAsyncEntry = entry;
        asyncFrames = 0;
        return pendingAsync;
    }

    /// <summary>Runs the start hooks and loads the first scene now.</summary>
    public void LoadFirstScene(string name)
    {
        // The hooks run before the lookup, so a handler may still register the scene about to be
        // loaded.
        if (!firstLoadDone) BeforeFirstSceneLoad?.Invoke();
        pendingLoad = Lookup(name);
        ApplyPendingLoad();
        if (!firstLoadDone)
        {
            // Set before the handlers run, so a handler that calls LoadFirstScene again does not
            // raise the hooks a second time.
            firstLoadDone = true;
            AfterFirstSceneLoad?.Invoke();
        }
    }

    internal void ApplyPendingLoad()
    {
        AdvanceAsync();
        if (pendingLoad is not { } entry) return;
        // Cleared before Build so that a load requested while building is not wiped out
        // afterwards.
        pendingLoad = null;
        Build(entry);
    }

    /// <summary>
    /// With activation allowed from the start, the first call reaches 0.45, the second reaches 0.9
    /// and sets activationSeen, and the third builds. Withdrawing permission in between clears the
    /// mark, so the wait starts over once it is granted again.
    /// </summary>
    private void AdvanceAsync()
    {
        if (pendingAsync == null) return;
        asyncFrames++;
        // Loading "work" takes a couple of frames; then the operation waits at 0.9 for activation.
        pendingAsync.Progress = MathF.Min(0.9f, asyncFrames * 0.45f);
        if (pendingAsync.Progress < 0.9f || !pendingAsync.AllowSceneActivation)
        {
            activationSeen = false;
            return;
        }
        // Activation happens on a later frame than the one that first found it allowed.
        if (!activationSeen)
        {
            activationSeen = true;
            return;
        }
        activationSeen = false;
        // The pending state is released before Build, so a builder or handler can start another
        // load. Clearing pendingLoad also discards a plain load queued earlier, which would
        // otherwise replace this scene at once.
        var op = pendingAsync;
        pendingAsync = null;
        pendingLoad = null;
        Build(pendingAsyncEntry);
        op.Complete();
    }

    private void Build(Entry entry)
    {
        UnloadActive();
        var scene = new Scene(entry.Name, entry.BuildIndex);
        // Must be set before the builder runs, because AdoptNewObject files new objects under the
        // active scene.
        active = scene;
        building = true;
        Runtime.SuspendLifecycle();
        try
        {
            entry.Build();
        }
        catch (Exception e)
        {
            // A failing builder is only logged: the scene stays active with whatever was made so
            // far, and SceneLoaded is still raised.
            Log.Exception(e);
        }
        finally
        {
            Runtime.ResumeLifecycle();
            building = false;
        }
        SceneLoaded?.Invoke(scene);
    }

    private void UnloadActive()
    {
        if (active == null) return;
        var old = active;
        // Walks backwards so that a root leaving the list as it is destroyed does not shift those
        // still to be visited.
        for (int i = old.roots.Count - 1; i >= 0; i--) EngineObject.DestroyImmediate(old.roots[i]);
        old.roots.Clear();
        old.IsLoaded = false;
        Runtime.PurgeDestroyed();
    }

    // ---- object bookkeeping ---------------------------------------------------------------------

    internal void AdoptNewObject(GameObject go)
    {
        go.Scene = ActiveScene;
        ActiveScene.roots.Add(go);
    }

    /// <summary>
    /// Transform.SetParent calls this after relinking. A detached object becomes a root of its old
    /// parent's scene, so a child of a persistent object stays persistent; its descendants already
    /// carry that scene. Under a new parent, the whole subtree takes that parent's scene.
    /// </summary>
    internal void OnParentChanged(Transform t, Transform? oldParent, Transform? newParent)
    {
        var go = t.GameObject;
        if (oldParent == null) go.Scene?.roots.Remove(go);
        if (newParent == null)
        {
            go.Scene = oldParent?.GameObject.Scene ?? ActiveScene;
            go.Scene.roots.Add(go);
        }
        else SetSceneRecursive(go, newParent.GameObject.Scene);
    }

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        foreach (var c in go.Transform.children) SetSceneRecursive(c.GameObject, scene);
    }

    internal void MarkPersistent(GameObject go)
    {
        // Persistence applies to whole trees: marking a child moves its topmost ancestor and
        // everything below it. Removing before adding keeps a repeated call from listing the root
        // twice.
        var root = go.Transform.Root.GameObject;
        root.Scene?.roots.Remove(root);
        persistent.roots.Add(root);
        SetSceneRecursive(root, persistent);
    }

    public bool IsPersistent(GameObject go) => go.Scene == persistent;

    internal void Remove(GameObject go)
    {
        go.Scene?.roots.Remove(go);
        go.Scene = null;
    }

    internal int RootIndexOf(Transform t) => t.GameObject.Scene?.roots.IndexOf(t.GameObject) ?? 0;

    internal void SetRootIndex(Transform t, int index)
    {
        var roots = t.GameObject.Scene?.roots;
        if (roots == null) return;
        roots.Remove(t.GameObject);
        // The clamp uses the count after removal. With three roots, int.MaxValue becomes 2, which
        // appends at the end.
        roots.Insert(Math.Clamp(index, 0, roots.Count), t.GameObject);
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.roots)
            {
                var found = FindIn(root, name);
                if (found != null) return found;
            }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        // An inactive object ends the search of its branch, since nothing below it can be active
        // in the hierarchy.
        if (go.IsDestroyed || !go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.children)
        {
            var f = FindIn(c.GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    internal void CollectComponents(List<Component> into)
    {
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.roots) Collect(root, into);
    }

    /// <summary>
    /// Unlike FindIn, this includes inactive objects and skips only destroyed branches.
    /// </summary>
    private static void Collect(GameObject go, List<Component> into)
    {
        if (go.IsDestroyed) return;
        into.AddRange(go.components);
        foreach (var c in go.Transform.children) Collect(c.GameObject, into);
    }

    private IEnumerable<Scene> LoadedScenes()
    {
        // The active scene comes first, so FindByName prefers its objects over persistent ones of
        // the same name.
        yield return ActiveScene;
        yield return persistent;
    }

    internal void ResetAll()
    {
        // Iterates over a copy because destroying a root may change the list.
        foreach (var root in persistent.roots.ToArray()) EngineObject.DestroyImmediate(root);
        persistent.roots.Clear();
        UnloadActive();
        active = null;
        registry.Clear();
        pendingLoad = null;
        pendingAsync = null;
        firstLoadDone = false;
        BeforeFirstSceneLoad = null;
        AfterFirstSceneLoad = null;
        SceneLoaded = null;
    }
}
