using System.Collections;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the hooks you need; the loop never calls a
/// hook that a class does not override. Creation and enabling hooks run inside the call that
/// creates, adds or activates; an exception in a hook is logged and the frame goes on.
/// </summary>
public abstract partial class Component : IDestroyable
{
    SceneObject? _object;
    bool _enabled = true;
    List<Routine>? _routines;

    internal bool Awoken;
    internal bool Started;
    internal bool Enabling;     // inside OnEnable: guards re-entrant enable toggles
    internal bool WasEnabledActive; // OnEnable ran and OnDisable has not yet
    internal long Order;        // creation order of the object, then order of addition

    public SceneObject SceneObject => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => _object?.Name ?? "";

    /// <summary>Destroyed itself, or its object was.</summary>
    public bool IsDestroyed
    {
        get => _destroyed || (_object?.IsDestroyed ?? false);
        internal set => _destroyed = value;
    }

    bool _destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object is not null && !IsDestroyed) _object.World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, alive and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _object is { ActiveInHierarchy: true };

    internal void Attach(SceneObject owner) => _object = owner;

    // ---- hooks -------------------------------------------------------------------------------

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDrawGizmos() { }

    // ---- components --------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    // ---- routines ----------------------------------------------------------------------------

    /// <summary>Runs the routine's first step now; later steps follow the waits it yields.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return World.Routines.Start(this, body);
    }

    /// <summary>
    /// Like <see cref="StartRoutine(IEnumerator)"/>, but hands the routine's handle to
    /// <paramref name="started"/> before its first step runs, so code inside that step can
    /// already see (and stop) the routine.
    /// </summary>
    public Routine StartRoutine(IEnumerator body, Action<Routine> started)
    {
        ArgumentNullException.ThrowIfNull(body);
        return World.Routines.Start(this, body, null, started);
    }

    /// <summary>Starts the routine method of that name (public or private, zero or one argument).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var body = MethodCache.CallRoutine(this, methodName, argument, argument is not null);
        if (body is null)
        {
            Log.Warning($"StartRoutine: {this} has no routine method \"{methodName}\"");
            return null;
        }
        return World.Routines.Start(this, body, methodName);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) World.Routines.Stop(routine);
    }

    /// <summary>Stops every routine that was started by that method name.</summary>
    public void StopRoutine(string methodName)
    {
        if (_routines is null) return;
        foreach (var r in _routines.ToArray())
            if (r.MethodName == methodName) World.Routines.Stop(r);
    }

    public void StopAllRoutines()
    {
        if (_routines is null || _routines.Count == 0) return;
        foreach (var r in _routines.ToArray()) World.Routines.Stop(r);
    }

    internal void TrackRoutine(Routine r) => (_routines ??= []).Add(r);
    internal void UntrackRoutine(Routine r) => _routines?.Remove(r);
    internal int RoutineCount => _routines?.Count ?? 0;

    // ---- delayed calls and messages ----------------------------------------------------------

    /// <summary>Calls the method of that name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.Delayed.Add(this, methodName, delay, 0f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        World.Delayed.Add(this, methodName, delay, repeatRate);

    public void CancelInvoke(string methodName) => World.Delayed.Cancel(this, methodName);
    public void CancelInvoke() => World.Delayed.Cancel(this, null);
    public bool IsInvoking(string methodName) => World.Delayed.IsInvoking(this, methodName);
    public bool IsInvoking() => World.Delayed.IsInvoking(this, null);

    public void SendMessage(string methodName, object? argument = null) => SceneObject.SendMessage(methodName, argument);

    // ---- object lifetime shortcuts -----------------------------------------------------------

    public static void Destroy(object? target, float delay = 0f) => SceneObject.Destroy(target, delay);
    public static void DontDestroyOnLoad(SceneObject target) => SceneObject.DontDestroyOnLoad(target);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
