namespace Engine;

/// <summary>Behaviour attached to a <see cref="GameObject"/>. Override the lifecycle methods you need;
/// the runtime only schedules the ones a type actually overrides.</summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    internal bool awoken, started, enabledCalled;
    internal int order;
    internal long sequence;
    internal readonly List<Routine> routines = new(0);
    internal List<PendingInvoke>? invokes;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Runtime.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Called on a copy made by Instantiate after its fields were copied from <paramref name="source"/>;
    /// components with private state that must not be shared set it up here.</summary>
    protected virtual void OnCloned(Component source) { }

    // The runtime calls the protected callbacks through these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnCloned(Component source) => OnCloned(source);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    // ---- routines -------------------------------------------------------------------------------

    /// <summary>Starts a routine; its first step runs at once. Returns null when the object is inactive.</summary>
    public Routine? StartRoutine(IEnumerator<Wait> steps)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {Name} is inactive");
            return null;
        }
        return Run(new Routine(this, steps));
    }

    /// <summary>Starts <paramref name="steps"/> in <paramref name="kept"/>, a routine of this component started
    /// before (stopped first if it still runs), or in a new routine when there is none: a sequence run over and
    /// over (with steps the caller keeps and rewinds) then allocates nothing. Returns null when the object is inactive.</summary>
    public Routine? StartRoutine(IEnumerator<Wait> steps, Routine? kept)
    {
        if (kept == null || kept.Owner != this) return StartRoutine(steps);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {Name} is inactive");
            return null;
        }
        kept.Stop();
        kept.Restart(steps);
        return Run(kept);
    }

    private Routine Run(Routine r)
    {
        routines.Add(r);
        if (!r.listed)
        {
            r.listed = true;
            Runtime.Routines.Add(r);
        }
        r.Step();
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    // ---- delayed invocation ---------------------------------------------------------------------

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after
    /// <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Invoke(string methodName, float delaySeconds)
    {
        var method = InvokeTargets.Find(GetType(), methodName);
        if (method == null)
        {
            Log.Error($"Invoke: {GetType().Name} has no method {methodName}");
            return;
        }
        invokes ??= new List<PendingInvoke>(2);
        var pending = new PendingInvoke(this, methodName, method, Time.ScaledTime + MathF.Max(0, delaySeconds));
        invokes.Add(pending);
        Runtime.Invokes.Add(pending);
    }

    public bool IsInvoking(string methodName)
    {
        if (invokes == null) return false;
        foreach (var p in invokes)
            if (!p.Cancelled && p.MethodName == methodName) return true;
        return false;
    }

    public void CancelInvoke(string methodName)
    {
        if (invokes == null) return;
        foreach (var p in invokes)
            if (p.MethodName == methodName) p.Cancelled = true;
        invokes.RemoveAll(p => p.Cancelled);
    }

    public void CancelInvoke()
    {
        if (invokes == null) return;
        foreach (var p in invokes) p.Cancelled = true;
        invokes.Clear();
    }
}
