/*
 * Keeps the scene objects and components of one world and advances them a frame at a time. Step
 * updates the clock, then runs starts, fixed steps, update hooks, routines, systems and rendering,
 * with removal and scene loading last. A new component is filed by OnComponentAdded and must pass
 * Awaken and then RunStarts before RunHook will call it. Destroying only marks and queues;
 * RemoveDestroyed later runs the last hooks and unlinks what died. Hooks may add, destroy or
 * re-parent objects while they run, so many loops copy a list first or re-read its count.
 */
namespace Engine;

/// <summary>
/// All scene objects of a running game and the loop that drives them. One <see cref="Step"/>
/// is one frame, in the order documented in docs/engine.md.
/// </summary>
public sealed partial class World : IDisposable
{
    static World? _current;

    /// <summary>The world that game code's static helpers (Time, Find, Prefs...) refer to.</summary>
    public static World Current
    {
        get => _current ?? throw new InvalidOperationException("no world is running");
        set => _current = value;
    }

    public static bool HasCurrent => _current is not null;

    readonly List<SceneObject> _objects = [];
    readonly HookList _update = new(), _fixedUpdate = new(), _lateUpdate = new(), _gizmos = new();
    /// <summary>
    /// Components still waiting for their start pass. One that is inactive or disabled stays
    /// queued, over many frames if need be, until it can start or is destroyed.
    /// </summary>
    readonly List<Component> _startQueue = [];
    /// <summary>
    /// Objects and components marked dead whose last hooks have not run yet; RemoveDestroyed drains
    /// both lists.
    /// </summary>
    readonly List<SceneObject> _deadObjects = [];
    readonly List<Component> _deadComponents = [];
    /// <summary>
    /// Due is a moment in Time.FrameTime, which advances by scaled time, so a time scale of 0 holds
    /// these countdowns still.
    /// </summary>
    readonly List<(object Target, double Due)> _delayedDestroys = [];
    readonly List<EngineSystem> _systems = [];
    /// <summary>
    /// Null when no batch is open; otherwise the components added since BeginBatch, whose Awake
    /// waits for EndBatch.
    /// </summary>
    List<Component>? _batch;
    double _lastClock;
    /// <summary>
    /// Makes the first frame's delta 0, so time spent between construction and the first Step does
    /// not move the game.
    /// </summary>
    bool _firstFrame = true;
    /// <summary>
    /// Scaled seconds not yet used up by fixed steps; the remainder carries over to the next frame.
    /// </summary>
    float _fixedAccumulator;
    /// <summary>
    /// A single slot: a second request in the same frame replaces the first.
    /// </summary>
    string? _sceneToLoad;

    public IClock Clock { get; }
    public GameTime Time { get; }
    public MainThreadContext MainThread { get; } = new();
    public InputState Input { get; } = new();
    public IInputSource? InputSource { get; set; }
    public IFrameRenderer? Renderer { get; set; }
    public ISceneLoader? SceneLoader { get; set; }
    public string ActiveSceneName { get; private set; } = "";
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<SceneObject> Objects => _objects;
    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Counts every transform change in the world, so caches can tell at once that nothing moved.</summary>
    public long TransformChanges { get; internal set; }

    internal RoutineScheduler Routines { get; }
    internal DelayedCalls Delayed { get; }

    public World(IClock? clock = null)
    {
        Clock = clock ?? new RealClock();
        Time = new GameTime(Clock);
        _lastClock = Clock.Now;
        Routines = new RoutineScheduler(this);
        Delayed = new DelayedCalls(this);
        // The newest world becomes current at once, so objects made before the first Step already
        // register with it.
        _current = this;
    }

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        // Set again each frame so that, with several worlds alive, the static helpers refer to the
        // one being stepped.
        _current = this;
        AdvanceClock();
        Log.Frame = Time.FrameCount;

        CompleteDueDelays();                                  // 1
        MainThread.Drain();
        InputSource?.Poll(Input, Time.UnscaledDeltaTime);     // 2
        Input.EndPoll(Time.UnscaledDeltaTime);
        // Starts come before the fixed steps and Update, so a component added later in the frame
        // gets its Start, and with it its first Update, in the next frame at the earliest.
        RunStarts();                                          // 3
        RunFixedSteps();                                      // 4
        RunHook(_update, Hooks.Update);                       // 5
        Routines.RunFrameWaits();                             // 6
        Delayed.RunDue();
        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], false); // 7 (a system may add another)
        RunHook(_lateUpdate, Hooks.LateUpdate);               // 8
        if (Renderer is not null)                             // 9
        {
            try { Renderer.Render(this); }
            catch (Exception ex) { Log.Exception(ex, "renderer"); }
        }
        Routines.RunEndOfFrame();                             // 10
        // Runs after everything that can destroy, so targets that fall due now are finalised by
        // the RemoveDestroyed call that follows, in this same frame.
        RunDelayedDestroys();                                 // 11
        RemoveDestroyed();
        if (_sceneToLoad is { } scene)
        {
            // Cleared before loading, so a request made by a hook during the load survives and is
            // served at the end of the next frame.
            _sceneToLoad = null;
            LoadSceneNow(scene);
        }
    }

    void AdvanceClock()
    {
        double now = Clock.Now;
        float real = _firstFrame ? 0f : (float)(now - _lastClock);
        _firstFrame = false;
        _lastClock = now;
        // A long stall is cut, not caught up: with a maximum of 0.1, a 3 second gap advances the
        // game by 0.1, and the rest is lost because _lastClock has already moved to now. This also
        // bounds how many fixed steps one frame can add.
        float dt = Math.Min(real, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = dt;
        Time.UnscaledTime += dt;
        float scaled = dt * Time.TimeScale;
        Time.SetFrameDelta(scaled);
        Time.FrameTime += scaled;
        _fixedAccumulator += scaled;
    }

    void RunStarts()
    {
        // Start may add components: they are appended and started in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            // Skipped components are not marked Started, so they stay in the queue and are tried
            // again next frame.
            if (c.IsDestroyed || c.Started || !c.Awoken || !c.IsActiveAndEnabled) continue;
            // Set even when the type has no Start hook, because RunHook calls only started
            // components. It is set before the call, so a Start that throws is not repeated.
            c.Started = true;
            if ((HookTable.Of(c.GetType()) & Hooks.Start) != 0) Call(c, Hooks.Start);
        }
        _startQueue.RemoveAll(static c => c.IsDestroyed || c.Started);
    }

    void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        // A step of zero or less would never drain the accumulator, and the loop below would not
        // end.
        if (step <= 0) return;
        // With a step of 0.02 and 0.05 accumulated, two steps run and 0.01 is left for the next
        // frame. The small tolerance lets a step run when float rounding leaves the sum just short
        // of it; the accumulator may then dip slightly below zero.
        while (_fixedAccumulator >= step - 1e-6f)
        {
            _fixedAccumulator -= step;
            Time.FixedTime += step;
            Time.InFixedStep = true;
            try
            {
                // Within a step the order is hooks, then systems, then routines waiting on the
                // fixed step, so those routines see what the systems did.
                RunHook(_fixedUpdate, Hooks.FixedUpdate);
                for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], true);
                Routines.RunFixedWaits();
            }
            finally { Time.InFixedStep = false; }
        }
    }

    void RunSystem(EngineSystem system, bool fixedStep)
    {
        try
        {
            if (fixedStep) system.FixedStep(Time.FixedDeltaTime);
            else system.FrameStep(Time.DeltaTime);
        }
        catch (Exception ex) { Log.Exception(ex, system.GetType().Name); }
    }

    void RunHook(HookList list, Hooks hook)
    {
        var items = list.Items();
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            // The state is read just before each call, so a component disabled by an earlier hook
            // in the same pass is skipped.
            if (c.Started && c.IsActiveAndEnabled) Call(c, hook);
        }
    }

    /// <summary>Calls one hook, catching and logging what it throws so the frame goes on.</summary>
    internal static void Call(Component c, Hooks hook, bool flag = false)
    {
        try
        {
            switch (hook)
            {
                case Hooks.Update: c.Update(); break;
                case Hooks.FixedUpdate: c.FixedUpdate(); break;
                case Hooks.LateUpdate: c.LateUpdate(); break;
                case Hooks.Start: c.Start(); break;
                case Hooks.ApplicationPause: c.OnApplicationPause(flag); break;
                case Hooks.ApplicationQuit: c.OnApplicationQuit(); break;
                case Hooks.DrawGizmos: c.OnDrawGizmos(); break;
            }
        }
        catch (Exception ex) { LogHookException(c, hook.ToString(), ex); }
    }

    /// <summary>
    /// Used for Awake, OnEnable, OnDisable and OnDestroy, which are called without consulting
    /// HookTable; it logs failures as the overload above does.
    /// </summary>
    internal static void Call(Component c, string hookName, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception ex) { LogHookException(c, hookName, ex); }
    }

    internal static void LogHookException(Component c, string hook, Exception ex) =>
        Log.Exception(ex, $"{hook} of {c.GetType().Name} on \"{c.Name}\"");

    // ---- objects -----------------------------------------------------------------------------

    internal int Register(SceneObject o)
    {
        // Objects are appended and ids only count up, so list order is creation order, and the id
        // of a removed object is not given out again.
        _objects.Add(o);
        return _nextObjectId++;
    }

    int _nextObjectId;

    /// <summary>
    /// Defers creation hooks while a group of objects is built (scene loading, copying a
    /// template): Awake and OnEnable then run per object in creation order when the batch ends.
    /// </summary>
    public void BeginBatch() => _batch ??= [];

    /// <summary>A batch is open: code that opens one of its own leaves it to the outer owner to end.</summary>
    internal bool InBatch => _batch is not null;

    public void EndBatch()
    {
        var batch = _batch;
        // Closed before the hooks run: a component added by one of these Awake calls then awakens
        // at once instead of growing the list being walked.
        _batch = null;
        if (batch is null) return;
        // An earlier Awake in this loop may have destroyed, deactivated or already awakened a
        // later entry. Components on inactive objects are passed over here and awakened by Refresh
        // when their object becomes active.
        foreach (var c in batch)
            if (!c.IsDestroyed && !c.Awoken && c.SceneObject.ActiveInHierarchy) Awaken(c);
    }

    internal void OnComponentAdded(Component c)
    {
        var hooks = HookTable.Of(c.GetType());
        if ((hooks & Hooks.Update) != 0) _update.Add(c);
        if ((hooks & Hooks.FixedUpdate) != 0) _fixedUpdate.Add(c);
        if ((hooks & Hooks.LateUpdate) != 0) _lateUpdate.Add(c);
        if ((hooks & Hooks.DrawGizmos) != 0) _gizmos.Add(c);
        // Queued even when the object is inactive; RunStarts leaves it waiting until it has been
        // awakened and is enabled.
        _startQueue.Add(c);
        if (_batch is not null) _batch.Add(c);
        else if (c.SceneObject.ActiveInHierarchy) Awaken(c);
    }

    void Awaken(Component c)
    {
        // Set before the call, so an Awake that switches its own object off and on again does not
        // awaken the component a second time.
        c.Awoken = true;
        Call(c, "Awake", static x => x.Awake());
        // Checked after Awake, which may have destroyed or disabled the component.
        if (!c.IsDestroyed && c.IsActiveAndEnabled) Enable(c);
    }

    static void Enable(Component c)
    {
        // WasEnabledActive records which of the two hooks ran last, so OnEnable and OnDisable
        // strictly alternate however often the state is refreshed.
        if (c.WasEnabledActive) return;
        c.WasEnabledActive = true;
        Call(c, "OnEnable", static x => x.OnEnable());
    }

    static void Disable(Component c)
    {
        if (!c.WasEnabledActive) return;
        c.WasEnabledActive = false;
        Call(c, "OnDisable", static x => x.OnDisable());
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // Before Awake there is nothing to report; Awaken reads the enabled state itself.
        if (!c.Awoken) return;
        if (c.IsActiveAndEnabled) Enable(c);
        else Disable(c);
    }

    internal void OnParentChanged(SceneObject o) => RefreshActive(o);

    /// <summary>Recomputes active-in-hierarchy below <paramref name="o"/> and runs the hooks of what changed.</summary>
    internal void RefreshActive(SceneObject o)
    {
        // A root has no parent to switch it off, so it counts as having an active one.
        bool parentActive = o.Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        Refresh(o, parentActive);
    }

    void Refresh(SceneObject o, bool parentActive)
    {
        // An object is active only if its whole parent chain is. Switching a parent on leaves a
        // child with ActiveSelf false as it was: its value stays false and no hook runs.
        bool now = parentActive && o.ActiveSelf && !o.IsDestroyed;
        if (now != o.ActiveInHierarchyCached)
        {
            o.ActiveInHierarchyCached = now;
            // Copied because the hooks below may add components to this object.
            foreach (var c in o.Components.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (now)
                {
                    // No creation hooks run while a batch is open; EndBatch awakens the components
                    // that were added during it.
                    if (_batch is not null) continue;
                    if (!c.Awoken) Awaken(c);
                    else if (c.Enabled) Enable(c);
                }
                else
                {
                    Disable(c);
                    // Deactivating ends the routines for good; switching the object on again does
                    // not resume them.
                    c.StopAllRoutines();
                }
            }
        }
        foreach (var child in o.Transform.Children.ToArray()) Refresh(child.SceneObject, now);
    }

    public SceneObject? Find(string name)
    {
        // ActiveInHierarchy is false for destroyed objects, so one destroyed earlier this frame is
        // not found although it is still listed.
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && o.CompareTag(tag)) return o;
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && o.CompareTag(tag)) list.Add(o);
        return list.ToArray();
    }

    /// <summary>Every live component of a type, on active objects, in loop order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            // includeInactive widens the search to inactive objects but not to destroyed ones. A
            // component's own enabled state is not considered.
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
                if (!c.IsDestroyed && c is T t) list.Add(t);
        }
        return list;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (!c.IsDestroyed && c is T t) return t;
        }
        return null;
    }

    // ---- destruction -------------------------------------------------------------------------

    internal void Destroy(SceneObject o, float delay)
    {
        if (o.IsDestroyed) return;
        // At FrameTime 2.0 a delay of 0.5 is due at 2.5 and acted on at the end of the first frame
        // to reach it. A delay of zero or less marks the object now.
        if (delay > 0) { _delayedDestroys.Add((o, Time.FrameTime + delay)); return; }
        MarkDead(o);
    }

    internal void Destroy(Component c, float delay)
    {
        if (delay > 0) { _delayedDestroys.Add((c, Time.FrameTime + delay)); return; }
        if (c.IsDestroyed) return;
        // Lookups skip the component from here on, but it stays in its object's list until
        // Finalise runs its last hooks.
        c.IsDestroyed = true;
        c.StopAllRoutines();
        Delayed.Cancel(c, null);
        _deadComponents.Add(c);
        MarkListsDead();
    }

    void MarkDead(SceneObject o)
    {
        // Dead at once: no further hook and no Start; OnDisable and OnDestroy run at removal.
        o.IsDestroyed = true;
        foreach (var c in o.Components)
        {
            c.StopAllRoutines();
            Delayed.Cancel(c, null);
        }
        // A parent is queued before its children, so its OnDestroy runs before theirs.
        _deadObjects.Add(o);
        foreach (var child in o.Transform.Children) MarkDead(child.SceneObject);
        MarkListsDead();
    }

    /// <summary>
    /// A destroy can come from a hook while RunHook walks one of these lists, so they are only told
    /// of it here; RemoveDestroyed has them drop entries after the walk.
    /// </summary>
    void MarkListsDead()
    {
        _update.MarkDead();
        _fixedUpdate.MarkDead();
        _lateUpdate.MarkDead();
        _gizmos.MarkDead();
    }

    void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        double now = Time.FrameTime;
        // Due entries are copied out and removed before any is destroyed. A target that died in
        // the meantime is ignored by Destroy.
        var due = _delayedDestroys.Where(d => d.Due <= now).ToList();
        _delayedDestroys.RemoveAll(d => d.Due <= now);
        foreach (var (target, _) in due)
        {
            if (target is SceneObject o) Destroy(o, 0);
            else if (target is Component c) Destroy(c, 0);
        }
    }

    /// <summary>Step 11: runs the last hooks of what was destroyed and forgets it.</summary>
    void RemoveDestroyed()
    {
        if (_deadObjects.Count == 0 && _deadComponents.Count == 0) return;
        // OnDestroy may destroy further things. Those land in the emptied queues and are handled
        // by another round, so nothing dead is left when the loop ends.
        while (_deadObjects.Count > 0 || _deadComponents.Count > 0)
        {
            var objects = _deadObjects.ToArray();
            var components = _deadComponents.ToArray();
            _deadObjects.Clear();
            _deadComponents.Clear();
            // Components destroyed on their own go first and leave their object's list, so they
            // are not met again if the object died too.
            foreach (var c in components) Finalise(c);
            foreach (var o in objects)
            {
                foreach (var c in o.Components.ToArray())
                {
                    c.IsDestroyed = true;
                    Finalise(c);
                }
                o.ActiveInHierarchyCached = false;
            }
            // Unlinking waits until all hooks of this round have run, so OnDestroy can still reach
            // its parent and children.
            foreach (var o in objects)
            {
                o.Transform.DetachFromParentForRemoval();
                _objects.Remove(o);
            }
        }
        _update.RemoveDestroyed();
        _fixedUpdate.RemoveDestroyed();
        _lateUpdate.RemoveDestroyed();
        _gizmos.RemoveDestroyed();
        _startQueue.RemoveAll(static c => c.IsDestroyed);
        Delayed.DropDestroyed();
    }

    void Finalise(Component c)
    {
        // A component that never had Awake gets neither OnDisable nor OnDestroy. Clearing Awoken
        // afterwards keeps a second visit from repeating them.
        if (c.Awoken)
        {
            Disable(c);
            Call(c, "OnDestroy", static x => x.OnDestroy());
            c.Awoken = false;
        }
        c.SceneObject.RemoveComponentEntry(c);
    }

    // ---- application events ------------------------------------------------------------------

    /// <summary>Tells every awake component on an active object that the application paused or resumed.</summary>
    public void SendApplicationPause(bool paused)
    {
        foreach (var c in LiveAwakeComponents())
            if ((HookTable.Of(c.GetType()) & Hooks.ApplicationPause) != 0) Call(c, Hooks.ApplicationPause, paused);
    }

    public void SendApplicationQuit()
    {
        foreach (var c in LiveAwakeComponents())
            if ((HookTable.Of(c.GetType()) & Hooks.ApplicationQuit) != 0) Call(c, Hooks.ApplicationQuit);
    }

    /// <summary>Asks the host to end the loop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    public void DrawGizmos() => RunHookUnstarted(_gizmos, Hooks.DrawGizmos);

    /// <summary>
    /// Unlike RunHook, this does not require Started, so gizmos are drawn for components still
    /// waiting for their Start.
    /// </summary>
    void RunHookUnstarted(HookList list, Hooks hook)
    {
        foreach (var c in list.Items().ToArray())
            if (c.IsActiveAndEnabled) Call(c, hook);
    }

    /// <summary>
    /// Gathers the whole list before a hook is called, so the hooks are free to create or destroy
    /// objects.
    /// </summary>
    List<Component> LiveAwakeComponents()
    {
        var list = new List<Component>();
        foreach (var o in _objects.ToArray())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (!c.IsDestroyed && c.Awoken) list.Add(c);
        }
        return list;
    }

    // ---- systems -----------------------------------------------------------------------------

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        // Set before the system is listed, so it has its world by the time a loop reaches it.
        // Systems run in the order they were added.
        system.World = this;
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        // Matches by type test, so asking for a base type returns the first added system that
        // derives from it.
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    // ---- scenes ------------------------------------------------------------------------------

    /// <summary>Loads the scene at the end of this frame (step 11).</summary>
    public void RequestSceneLoad(string sceneName) => _sceneToLoad = sceneName;

    /// <summary>
    /// Replaces the scene now: everything not kept across loads goes (its last hooks run), then
    /// the new scene is built. A scene that fails to read changes nothing and returns false.
    /// </summary>
    public bool LoadSceneNow(string sceneName)
    {
        if (SceneLoader is null) throw new InvalidOperationException("no scene loader is set");
        Action<World> build;
        // Prepare runs before anything is destroyed, which is what leaves the old scene intact
        // when reading fails.
        try { build = SceneLoader.Prepare(sceneName); }
        catch (Exception ex)
        {
            Log.Error($"scene \"{sceneName}\" was not loaded: {ex.Message}");
            return false;
        }
        // Only roots are examined, since MarkDead takes the children along; this is why
        // DontDestroyOnLoad sets its flag on the root.
        foreach (var o in _objects.ToArray())
            if (o.Transform.Parent is null && !o.KeepAcrossLoads && !o.IsDestroyed) MarkDead(o);
        // The old scene's last hooks finish before the new scene is built, and they still see the
        // old ActiveSceneName.
        RemoveDestroyed();
        ActiveSceneName = sceneName;
        BeginBatch();
        // The batch is closed even if building throws, or later components would wait for an Awake
        // that never comes. The exception itself goes on to the caller.
        try { build(this); }
        finally { EndBatch(); }
        // Systems are told last, when the new objects have had Awake and OnEnable but not yet
        // Start.
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].SceneLoaded(sceneName); }
            catch (Exception ex) { Log.Exception(ex, _systems[i].GetType().Name); }
        }
        return true;
    }

    public void Dispose()
    {
        // Another world may have become current since, and it must stay so. No hooks run here and
        // no objects are destroyed.
        if (_current == this) _current = null;
    }
}
