/*
 * Drives components from waking through starting and updating to destruction, and runs systems,
 * delayed invokes and routines at fixed points between those calls. A component enters through
 * OnComponentAdded and waits in a pending list until the next Tick merges it into the sorted
 * update lists, before any system or component runs. EndFrame then resumes end-of-frame routines,
 * tears down what was queued for destruction and applies a pending scene load. The state is static
 * and unlocked, so calls belong on one thread, Tick before EndFrame. While the lifecycle is
 * suspended, wakes and activity changes are collected, and ResumeLifecycle replays them in order.
 */
using System.Diagnostics;

namespace Engine;

/// <summary>The frame loop and the lifecycle of components. A backend calls <see cref="Tick"/>, draws, then
/// <see cref="EndFrame"/>; tests do the same with a fixed delta.</summary>
public static class Runtime
{
    /// <summary>
    /// Sorted by order, then by creation; holds only components whose type overrides Update.
    /// Disabled ones stay listed and are skipped on each pass.
    /// </summary>
    private static readonly List<Component> updateList = new(256);
    private static readonly List<Component> lateUpdateList = new(64);
    /// <summary>
    /// Components added since the last merge. Only MergePending inserts into the update lists, at
    /// the start of Tick, so nothing is inserted while Tick walks them by index.
    /// </summary>
    private static readonly List<Component> pendingLists = new(64);
    /// <summary>
    /// Enabled components whose Start has not run. One that is disabled and enabled again before
    /// its Start is queued twice; RunStarts skips the second entry.
    /// </summary>
    private static readonly List<Component> startQueue = new(64);
    private static readonly List<Component> startBatch = new(64);
    /// <summary>
    /// Targets already marked destroyed, whose OnDisable and OnDestroy wait for FlushDestroyed.
    /// </summary>
    private static readonly List<EngineObject> destroyQueue = new(32);
    private static readonly List<IEngineSystem> systems = new();
    /// <summary>
    /// A pool of work lists. Callbacks can re-enter, for example an OnEnable that activates another
    /// object, so each use rents a list of its own instead of sharing one.
    /// </summary>
    private static readonly Stack<List<Component>> scratchLists = new();
    private static readonly Comparison<Component> byOrder = CompareOrder;
    private static readonly Predicate<Component> isDestroyed = c => c.IsDestroyed;
    private static readonly Predicate<Routine> routineDone = r =>
    {
        if (!r.IsDone) return false;
        r.listed = false; // a kept routine started again is listed anew
        return true;
    };
    private static readonly Predicate<PendingInvoke> invokeDone = p => p.Cancelled;
    /// <summary>
    /// Creation counter that breaks ties between equal orders. Only the relative values matter.
    /// </summary>
    private static long sequence;
    /// <summary>
    /// Suspensions can nest; lifecycle calls are held back while this is above zero.
    /// </summary>
    private static int suspendDepth;
    private static readonly List<Component> suspendedWakes = new(256);
    // Components whose object went active or inactive while lifecycle calls were held back.
    private static readonly List<Component> suspendedChanges = new(64);
    private static bool listsDirty;
    /// <summary>
    /// Set by FinishDestroy, so the lists are scanned for dead components only after something was
    /// torn down.
    /// </summary>
    private static bool needsPurge;

    /// <summary>
    /// Ended routines stay until the end-of-frame pass, which keeps the indexes steady while
    /// RunRoutines walks the list.
    /// </summary>
    internal static readonly List<Routine> Routines = new(64);
    internal static readonly List<PendingInvoke> Invokes = new(16);
    public static SceneManager Scenes { get; } = new();

    /// <summary>Set by a benchmark to learn where each frame's time goes; null in the game and the tests.</summary>
    public static IFrameSampler? Sampler { get; set; }

    /// <summary>True while a frame's update phases run (between Tick's start and EndFrame).</summary>
    public static bool InFrame { get; private set; }

    public static void AddSystem(IEngineSystem system)
    {
        if (systems.Contains(system)) return;
        systems.Add(system);
        // List.Sort is not stable: systems with equal Order have no guaranteed order among
        // themselves.
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        // The list is sorted, so with several matches the one with the lowest Order wins.
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    // ---- frame ----------------------------------------------------------------------------------

    /// <summary>Runs one frame's update phases with <paramref name="deltaSeconds"/> of real time.</summary>
    public static void Tick(float deltaSeconds)
    {
        // The clock moves first, so due times and routine waits below are compared with this
        // frame's time.
        Time.Advance(deltaSeconds);
        InFrame = true;
        MergePending();
        RunSystems(Phase.PreUpdate);
        // Starts run before the update loop, so a component started here also gets its first
        // Update in this frame.
        RunStarts();
        for (int i = 0; i < updateList.Count; i++)
        {
            var c = updateList[i];
            // A component enabled during this loop has not started yet, so it is passed over until
            // its Start has run in a later Tick.
            if (c.started && c.IsActiveAndEnabled) Call(c, CallKind.Update, FrameSlice.Update);
        }
        RunInvokes();
        RunRoutines(endOfFrame: false);
        RunSystems(Phase.PostUpdate);
        for (int i = 0; i < lateUpdateList.Count; i++)
        {
            var c = lateUpdateList[i];
            if (c.started && c.IsActiveAndEnabled) Call(c, CallKind.LateUpdate, FrameSlice.LateUpdate);
        }
        RunSystems(Phase.PreRender);
    }

    /// <summary>After the frame was drawn: end-of-frame routines, deferred destroys and scene loads.</summary>
    public static void EndFrame()
    {
        // Runs before the flush, so objects destroyed by an end-of-frame routine are torn down in
        // this same call.
        RunRoutines(endOfFrame: true);
        FlushDestroyed();
        Scenes.ApplyPendingLoad();
        // A second flush takes whatever was queued for destruction while the scene load was
        // applied, instead of leaving it for the next frame.
        FlushDestroyed();
        InFrame = false;
    }

    /// <summary>Tick and EndFrame for runs that draw nothing.</summary>
    public static void Step(float deltaSeconds)
    {
        Tick(deltaSeconds);
        EndFrame();
    }

    public static void Step(int frames, float deltaSeconds)
    {
        for (int i = 0; i < frames; i++) Step(deltaSeconds);
    }

    private enum Phase { PreUpdate, PostUpdate, PreRender }

    // Called directly rather than through delegates so a frame allocates nothing.
    private static void RunSystems(Phase phase)
    {
        // Read once, so a system that sets Sampler during the pass cannot cause a report against a
        // mark that was never taken.
        var sampler = Sampler;
        for (int i = 0; i < systems.Count; i++)
        {
            var mark = sampler == null ? default : SampleMark.Now();
            try
            {
                switch (phase)
                {
                    case Phase.PreUpdate: systems[i].PreUpdate(); break;
                    case Phase.PostUpdate: systems[i].PostUpdate(); break;
                    default: systems[i].PreRender(); break;
                }
            }
            catch (Exception e)
            {
                // Caught per system, so a failing one does not keep the later ones from running.
                Log.Exception(e);
            }
            if (sampler != null)
                mark.Report(sampler, systems[i], phase switch
                {
                    Phase.PreUpdate => FrameSlice.PreUpdate,
                    Phase.PostUpdate => FrameSlice.PostUpdate,
                    _ => FrameSlice.PreRender,
                });
        }
    }

    private static void MergePending()
    {
        if (!listsDirty) return;
        listsDirty = false;
        foreach (var c in pendingLists)
        {
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            // A type that overrides neither method joins no list and costs the frame loops
            // nothing.
            if (LifecycleInfo.Overrides(type, "Update")) Insert(updateList, c);
            if (LifecycleInfo.Overrides(type, "LateUpdate")) Insert(lateUpdateList, c);
        }
        pendingLists.Clear();
    }

    private static void Insert(List<Component> list, Component c)
    {
        // BinarySearch returns the complement of the insertion index when there is no match. With
        // orders 0, 10, 20 and a new 15 it returns -3, and ~(-3) = 2 puts the component between 10
        // and 20.
        int i = list.BinarySearch(c, ComponentOrderComparer.Instance);
        list.Insert(i < 0 ? ~i : i, c);
    }

    private static void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Starts can create objects that queue more starts: run until the queue settles.
        for (int guard = 0; guard < 16 && startQueue.Count > 0; guard++)
        {
            startBatch.Clear();
            // The batch is a copy because a Start can enable components, which adds to startQueue
            // during the walk.
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            startBatch.Sort(byOrder);
            foreach (var c in startBatch)
            {
                if (c.started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // re-queued by OnEnable later
                // Set before the call, so a Start that throws is not repeated, and a component
                // that toggles itself inside Start is not queued again.
                c.started = true;
                Call(c, CallKind.Start, FrameSlice.Start);
            }
        }
        startBatch.Clear();
    }

    private static void RunInvokes()
    {
        if (Invokes.Count == 0) return;
        // Entries appended by a method running in this pass lie past this count and wait for the
        // next frame.
        int count = Invokes.Count;
        for (int i = 0; i < count; i++)
        {
            var p = Invokes[i];
            if (p.Cancelled) continue;
            if (p.Target.IsDestroyed) { p.Cancelled = true; continue; }
            // An invoke that falls due on an inactive object is kept and runs once the object is
            // active again. The component's own Enabled flag is not consulted.
            if (Time.ScaledTime < p.DueTime || !p.Target.GameObject.ActiveInHierarchy) continue;
            // Marked and unlinked before the call, so the running method no longer counts as
            // pending on its target. The list entry itself goes in the RemoveAll below.
            p.Cancelled = true;
            p.Target.invokes?.Remove(p);
            var sampler = Sampler;
            var mark = sampler == null ? default : SampleMark.Now();
            // Reflection wraps what the method throws, so the inner exception is logged to show
            // the real type and stack.
            try { p.Method.Invoke(p.Target, null); }
            catch (System.Reflection.TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
            catch (Exception e) { Log.Exception(e); }
            if (sampler != null) mark.Report(sampler, p.Target, FrameSlice.Invoke);
        }
        Invokes.RemoveAll(invokeDone);
    }

    private static void RunRoutines(bool endOfFrame)
    {
        if (Routines.Count == 0) return;
        int count = Routines.Count; // routines started during this pass ran their first step already
        int frame = Time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var r = Routines[i];
            if (r.IsDone) continue;
            // Splits the work between the two passes: the end-of-frame pass takes only routines in
            // an EndOfFrame wait, the normal pass all the others.
            if (endOfFrame != (r.WaitingFor == WaitKind.EndOfFrame)) continue;
            // One step per frame in the normal pass: a routine that already stepped during Update
            // of frame 120 is next looked at in frame 121. The end-of-frame pass omits this check,
            // so a routine that began such a wait this frame resumes in the same frame.
            if (!endOfFrame && r.lastStepFrame == frame) continue;
            if (!endOfFrame && !r.Ready()) continue;
            if (Sampler is { } sampler)
            {
                var mark = SampleMark.Now();
                r.Step();
                mark.Report(sampler, r.Owner, FrameSlice.Routine);
            }
            else r.Step();
        }
        if (endOfFrame) Routines.RemoveAll(routineDone);
    }

    // ---- lifecycle ------------------------------------------------------------------------------

    internal static void OnComponentAdded(Component c)
    {
        // Order and sequence must be set before the component enters any list, since the sorts and
        // binary searches compare them.
        c.order = LifecycleInfo.OrderOf(c.GetType());
        c.sequence = ++sequence;
        RegisterForUpdates(c);
        if (suspendDepth > 0) { suspendedWakes.Add(c); return; }
        // On an inactive object nothing is called yet; RefreshActive wakes the component when the
        // object becomes active.
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private static void RegisterForUpdates(Component c)
    {
        pendingLists.Add(c);
        listsDirty = true;
        // The update lists take the component at the next frame's start. What its type overrides is looked up now
        // (the first lookup for a type allocates) and the lists make their room now, on the frame that made the
        // component, so the frame that only takes it in allocates nothing.
        var type = c.GetType();
        // An upper bound that assumes all pending components join this list: 250 listed and 10
        // pending ask for room for 260.
        int most = updateList.Count + pendingLists.Count;
        if (LifecycleInfo.Overrides(type, "Update") && updateList.Capacity < most) updateList.EnsureCapacity(most);
        most = lateUpdateList.Count + pendingLists.Count;
        if (LifecycleInfo.Overrides(type, "LateUpdate") && lateUpdateList.Capacity < most) lateUpdateList.EnsureCapacity(most);
    }

    internal static void OnComponentEnabledChanged(Component c)
    {
        // Nothing is lost by returning here: Wake reads Enabled itself when the component first
        // wakes or its object becomes active.
        if (!c.awoken || !c.GameObject.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled) EnableComponent(c);
        else DisableComponent(c);
    }

    /// <summary>Wakes one component (first activation), then enables it.</summary>
    private static void Wake(Component c)
    {
        if (!c.awoken)
        {
            // Set before Awake, so a callback that leads back here cannot run Awake twice.
            c.awoken = true;
            Call(c, CallKind.Awake);
        }
        // Checked after Awake, which may have disabled or destroyed the component or switched its
        // object off.
        if (c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) EnableComponent(c);
    }

    private static void EnableComponent(Component c)
    {
        // Keeps OnEnable and OnDisable strictly paired: a repeated enable does nothing until
        // DisableComponent has cleared the flag.
        if (c.enabledCalled) return;
        c.enabledCalled = true;
        Call(c, CallKind.OnEnable);
        if (!c.started)
        {
            startQueue.Add(c);
            // The starts run from a batch next frame; its room is made now, with the component.
            if (startBatch.Capacity < startQueue.Count) startBatch.EnsureCapacity(startQueue.Count);
        }
    }

    private static void DisableComponent(Component c)
    {
        // A component that never got OnEnable gets no OnDisable.
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Call(c, CallKind.OnDisable);
    }

    /// <summary>Recomputes the cached active-in-hierarchy flags below <paramref name="go"/> and runs the
    /// wake, enable and disable callbacks of every object whose flag changed.</summary>
    internal static void RefreshActive(GameObject go)
    {
        // A root object has no parent and counts as having an active one.
        bool parentActive = go.Transform.Parent?.GameObject.activeInHierarchy ?? true;
        bool now = parentActive && go.ActiveSelf;
        // An unchanged flag means nothing below changes either. Switching off a child of an
        // inactive parent alters only its ActiveSelf and ends here.
        if (now == go.activeInHierarchy) return;
        var changed = RentList();
        // All flags in the subtree are updated before the first callback, so callbacks see the
        // final state of the hierarchy.
        CollectChanged(go, parentActive, changed);
        if (suspendDepth > 0) suspendedChanges.AddRange(changed);
        else
        {
            if (now)
            {
                changed.Sort(byOrder);
                // Wake checks activity again, so if one callback switches the object off, the
                // remaining components are not enabled.
                foreach (var c in changed) Wake(c);
            }
            else
            {
                foreach (var c in changed)
                {
                    DisableComponent(c);
                    // Losing the active state also ends the component's routines, a step
                    // OnComponentEnabledChanged does not take.
                    c.StopAllRoutines();
                }
            }
        }
        ReturnList(changed);
    }

    private static void CollectChanged(GameObject go, bool parentActive, List<Component> changed)
    {
        bool now = parentActive && go.ActiveSelf;
        // Stops at a branch whose flag stays the same, such as a child that is itself switched off
        // under a parent being activated.
        if (now == go.activeInHierarchy) return;
        go.activeInHierarchy = now;
        foreach (var c in go.components)
            if (!c.IsDestroyed) changed.Add(c);
        foreach (var child in go.Transform.children) CollectChanged(child.GameObject, now, changed);
    }

    /// <summary>Holds back lifecycle calls while a scene or a clone is being put together.</summary>
    internal static void SuspendLifecycle() => suspendDepth++;

    /// <summary>Ends a suspension: wakes every held-back component on an active object, lowest order first, and
    /// disables the ones whose object was switched off meanwhile.</summary>
    internal static void ResumeLifecycle()
    {
        // Only the outermost resume replays the calls; going from depth 2 to 1 returns here.
        if (--suspendDepth > 0) return;
        var batch = RentList();
        batch.AddRange(suspendedWakes);
        batch.AddRange(suspendedChanges);
        // Emptied before any callback runs, so a callback can suspend again and collect into clean
        // lists. A component present in both is harmless, as awoken and enabledCalled turn the
        // second visit into a no-op.
        suspendedWakes.Clear();
        suspendedChanges.Clear();
        batch.Sort(byOrder);
        foreach (var c in batch)
        {
            if (c.IsDestroyed) continue;
            if (c.GameObject.ActiveInHierarchy) Wake(c);
            else
            {
                DisableComponent(c);
                c.StopAllRoutines();
            }
        }
        ReturnList(batch);
    }

    // ---- destroy --------------------------------------------------------------------------------

    internal static void Destroy(EngineObject? target, bool immediate)
    {
        // Anything already marked is ignored, so destroying an object twice queues it once.
        if (target == null || target.IsDestroyed) return;
        switch (target)
        {
            case Transform t:
                Log.Error($"Destroy: a transform cannot be destroyed on its own ({t.Name})");
                return;
            case GameObject go:
                // The whole subtree is flagged at once, so GetComponent and ActiveInHierarchy
                // treat it as gone although its callbacks may run only at the end of the frame.
                MarkDestroyed(go);
                break;
            case Component c:
                c.destroyed = true;
                break;
        }
        if (immediate) FinishDestroy(target);
        else destroyQueue.Add(target);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        foreach (var c in go.components) c.destroyed = true;
        foreach (var child in go.Transform.children) MarkDestroyed(child.GameObject);
    }

    private static void FlushDestroyed()
    {
        // Count is read on each turn, so objects that an OnDisable or OnDestroy callback queues
        // are finished in this same flush.
        for (int i = 0; i < destroyQueue.Count; i++) FinishDestroy(destroyQueue[i]);
        if (destroyQueue.Count > 0) destroyQueue.Clear();
        if (!needsPurge) return;
        PurgeDestroyed();
    }

    /// <summary>Drops destroyed components from the update lists, so they neither run nor stay in memory.</summary>
    internal static void PurgeDestroyed()
    {
        needsPurge = false;
        updateList.RemoveAll(isDestroyed);
        lateUpdateList.RemoveAll(isDestroyed);
        startQueue.RemoveAll(isDestroyed);
        pendingLists.RemoveAll(isDestroyed);
        suspendedWakes.RemoveAll(isDestroyed);
        suspendedChanges.RemoveAll(isDestroyed);
    }

    private static void FinishDestroy(EngineObject target)
    {
        needsPurge = true;
        switch (target)
        {
            case GameObject go:
                if (go.Transform.Parent == null && go.Scene == null) return; // already torn down
                // Callbacks run while the object is still attached, so they can reach its parent
                // and scene; only then is it detached and removed.
                TearDown(go);
                go.Transform.SetParentForTeardown();
                Scenes.Remove(go);
                break;
            case Component c:
                TearDown(c);
                c.GameObject.components.Remove(c);
                break;
        }
    }

    private static void TearDown(GameObject go)
    {
        // Children go before their parent, and each object's components in reverse of the order
        // they were added.
        foreach (var child in go.Transform.children) TearDown(child.GameObject);
        for (int i = go.components.Count - 1; i >= 0; i--) TearDown(go.components[i]);
    }

    private static void TearDown(Component c)
    {
        // Also flags a component attached after its object was marked.
        c.destroyed = true;
        if (c.routines.Count > 0) c.StopAllRoutines();
        c.CancelInvoke();
        // Both flags are cleared before their calls, so a component reached twice, through its
        // parent's teardown and its own queue entry, gets each callback once. One that never woke
        // gets neither.
        if (c.enabledCalled) { c.enabledCalled = false; Call(c, CallKind.OnDisable); }
        if (c.awoken) { c.awoken = false; Call(c, CallKind.OnDestroy); }
    }

    // ---- application events ---------------------------------------------------------------------

    public static void SendApplicationPause(bool paused) => Broadcast(c => c.CallOnApplicationPause(paused));

    /// <summary>A host reports each frame whether the application is in the background; a change sends one pause
    /// (or resume) to every component, as a phone does when the app is sent away and brought back.</summary>
    public static void SetPaused(bool paused)
    {
        if (paused == Application.IsPaused) return;
        Application.IsPaused = paused;
        SendApplicationPause(paused);
    }
    public static void SendApplicationFocus(bool focused) => Broadcast(c => c.CallOnApplicationFocus(focused));
    public static void SendApplicationQuit() => Broadcast(c => c.CallOnApplicationQuit());

    private static void Broadcast(Action<Component> call)
    {
        var all = RentList();
        // A snapshot, so callbacks may add or remove objects freely during the walk.
        Scenes.CollectComponents(all);
        all.Sort(byOrder);
        foreach (var c in all)
        {
            // Checked at its turn, since an earlier callback may have destroyed or deactivated it.
            // Disabled components on active objects are still called.
            if (!c.awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            try { call(c); }
            catch (Exception e) { Log.Exception(e); }
        }
        ReturnList(all);
    }

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>Every live component of type T in the loaded scenes (a scene walk: cache the result).</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var all = RentList();
        Scenes.CollectComponents(all);
        // The caller gets a new list of its own, because the rented one goes back to the pool.
        var result = new List<T>();
        foreach (var c in all)
            if (!c.IsDestroyed && c is T t && (includeInactive || c.GameObject.ActiveInHierarchy)) result.Add(t);
        ReturnList(all);
        return result;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // Builds the full list to return its first entry, so it costs as much as
        // FindObjectsOfType.
        var list = FindObjectsOfType<T>(includeInactive);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Components in the update and late-update lists (dead ones included until they are purged).</summary>
    internal static int ListedForUpdates => updateList.Count + lateUpdateList.Count;

    // ---- reset (tests) --------------------------------------------------------------------------

    /// <summary>Drops every scene and object and resets the clocks: a fresh engine for the next test.</summary>
    public static void Reset()
    {
        // Scenes go first, so entries their removal leaves in the lists are cleared by the lines
        // that follow.
        Scenes.ResetAll();
        updateList.Clear();
        lateUpdateList.Clear();
        pendingLists.Clear();
        startQueue.Clear();
        destroyQueue.Clear();
        // The flag must match membership in Routines, or a routine its owner keeps would still
        // count as listed after the clear.
        foreach (var r in Routines) r.listed = false;
        Routines.Clear();
        Invokes.Clear();
        suspendedWakes.Clear();
        suspendedChanges.Clear();
        suspendDepth = 0;
        listsDirty = false;
        needsPurge = false;
        InFrame = false;
        Time.Reset();
        Clock.Reset();
        Application.Reset();
        AppProcess.Reset();
        Screen.Reset();
        ScreenCapture.Reset();
        Prefs.Reload();
        // Systems stay registered across a reset and only clear their own state; one that throws
        // does not stop the rest.
        foreach (var s in systems) Safe(s.Reset);
    }

    // ---- helpers --------------------------------------------------------------------------------

    private enum CallKind { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy }

    private static void Call(Component c, CallKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallKind.Awake: c.CallAwake(); break;
                case CallKind.OnEnable: c.CallOnEnable(); break;
                case CallKind.Start: c.CallStart(); break;
                case CallKind.Update: c.CallUpdate(); break;
                case CallKind.LateUpdate: c.CallLateUpdate(); break;
                case CallKind.OnDisable: c.CallOnDisable(); break;
                case CallKind.OnDestroy: c.CallOnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            // A throwing callback ends only itself. The callers set their state flags beforehand,
            // so it is not retried.
            Log.Exception(e);
        }
    }

    private static void Call(Component c, CallKind kind, FrameSlice slice)
    {
        // The pattern copies Sampler to a local, so a callback that clears it cannot break the
        // report below.
        if (Sampler is not { } sampler)
        {
            Call(c, kind);
            return;
        }
        var mark = SampleMark.Now();
        Call(c, kind);
        mark.Report(sampler, c, slice);
    }

    /// <summary>
    /// Start values of a measurement. As a struct it adds no heap allocation to the byte count it
    /// measures, which covers the current thread only.
    /// </summary>
    private readonly struct SampleMark(long ticks, long bytes)
    {
        public static SampleMark Now() => new(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());

        public void Report(IFrameSampler sampler, object source, FrameSlice slice) =>
            sampler.Add(source, slice, Stopwatch.GetTimestamp() - ticks, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    /// <summary>
    /// Takes a delegate, which can allocate, so the frame loop uses Call and its switch instead.
    /// </summary>
    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static int CompareOrder(Component a, Component b) => ComponentOrderComparer.Instance.Compare(a, b);

    private static List<Component> RentList() => scratchLists.Count > 0 ? scratchLists.Pop() : new List<Component>(64);

    private static void ReturnList(List<Component> list)
    {
        // Cleared on return, so a rented list starts empty and the pool keeps no components alive.
        list.Clear();
        scratchLists.Push(list);
    }

    private sealed class ComponentOrderComparer : IComparer<Component>
    {
        public static readonly ComponentOrderComparer Instance = new();

        public int Compare(Component? a, Component? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a == null) return -1;
            if (b == null) return 1;
            int o = a.order.CompareTo(b.order);
            // Order decides first, then age: order 0 with sequence 7 precedes order 0 with
            // sequence 9, and both precede order 5 with sequence 1. As sequences differ, no two
            // components tie, which makes the unstable List.Sort repeatable.
            return o != 0 ? o : a.sequence.CompareTo(b.sequence);
        }
    }
}
