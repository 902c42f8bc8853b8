using Engine;

namespace Statecraft;

/// <summary>
/// A visual state machine on a scene object: named states whose actions run while the state
/// is current, transitions taken on events, local variables, and global transitions that
/// apply in every state. Its definition is machine data (<see cref="Data"/>), inline in the
/// scene or in a machine file. The machine enters its start state when it starts and runs
/// its actions from its own Update and LateUpdate; see docs/formats.md for the event rules.
/// </summary>
[SceneComponent("Machine")]
public sealed partial class Machine : Component
{
    /// <summary>The event a machine sends itself when every action of its state has finished.</summary>
    public const string FinishedEvent = "FINISHED";

    /// <summary>The name a machine gets when neither the scene nor its data names it.</summary>
    public const string DefaultName = "FSM";

    /// <summary>The machine's name; when empty at load, the data's name (or <see cref="DefaultName"/>).</summary>
    public string MachineName = "";

    /// <summary>The machine's definition, set in the scene or with <see cref="Load"/>.</summary>
    public MachineData? Data;

    BuiltMachine? _built;
    bool _loadFailed;
    bool _startHookRan;
    VariableStore? _emptyVariables;

    // ---- finding machines and globals --------------------------------------------------------

    /// <summary>The one global variable store of the running game.</summary>
    public static VariableStore Globals => MachineWorld.Of(World.Current).Globals;

    /// <summary>Every live machine of the running game, in the order they woke.</summary>
    public static IReadOnlyList<Machine> All =>
        MachineWorld.Of(World.Current).Machines.Where(m => !m.IsDestroyed).ToArray();

    /// <summary>The first machine on the object; none for no object or no machine.</summary>
    public static Machine? FindFirst(SceneObject? obj)
    {
        if (Live.IsNone(obj)) return null;
        foreach (var m in obj!.GetComponents<Machine>())
            if (!m.IsDestroyed) return m;
        return null;
    }

    /// <summary>The first machine on the object whose name equals <paramref name="name"/>; none when there is none.</summary>
    public static Machine? Find(SceneObject? obj, string? name)
    {
        if (Live.IsNone(obj)) return null;
        foreach (var m in obj!.GetComponents<Machine>())
        {
            if (m.IsDestroyed) continue;
            m.EnsureLoaded();
            if (string.Equals(m.MachineName, name, StringComparison.Ordinal)) return m;
        }
        return null;
    }

    /// <summary>Sends the event to every live machine; each takes it at its next update. An empty name sends nothing.</summary>
    public static void Broadcast(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        foreach (var m in All) m.SendEvent(name);
    }

    /// <summary>Snapshots of every live machine, for the debug overlay.</summary>
    public static IReadOnlyList<MachineInfo> InspectAll() => All.Select(m => m.Inspect()).ToArray();

    /// <summary>The global variables as the overlay shows them.</summary>
    public static IReadOnlyList<VariableInfo> InspectGlobals() => Globals.All.Select(VariableInfo.Of).ToArray();

    // ---- this machine ------------------------------------------------------------------------

    /// <summary>The machine's own variables (empty until it is loaded).</summary>
    public VariableStore Variables
    {
        get
        {
            EnsureLoaded();
            return _built?.Variables ?? (_emptyVariables ??= new VariableStore());
        }
    }

    public bool IsLoaded => _built is not null;

    public IReadOnlyList<string> StateNames => _built?.States.Select(s => s.Name).ToArray() ?? [];

    /// <summary>The current state's name; null before the machine has started.</summary>
    public string? CurrentStateName => _current?.Name;

    internal MachineState? CurrentState => _current;

    /// <summary>Real seconds since the current state was entered (0 before the machine started).</summary>
    public float StateTime => _current is null ? 0f : World.Time.RealtimeSinceStartup - _enteredAt;

    /// <summary>
    /// Builds the machine from <paramref name="data"/>. Call it once, before the machine's first
    /// frame (a machine loaded later starts at its next update).
    /// </summary>
    /// <exception cref="MachineDataException">An object the data names is missing, or a global exists with another kind.</exception>
    public void Load(MachineData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_built is not null) throw new InvalidOperationException($"machine \"{MachineName}\" on \"{Name}\" is already loaded");
        _built = MachineBuilder.Build(data, this, MachineWorld.Of(World).Globals);
        Data = data;
        if (string.IsNullOrEmpty(MachineName)) MachineName = data.Name.Length > 0 ? data.Name : DefaultName;
    }

    /// <summary>A machine set up in a scene loads its data when it is first needed; a failure is logged once.</summary>
    void EnsureLoaded()
    {
        if (_built is not null || _loadFailed || Data is null || IsDestroyed) return;
        try
        {
            Load(Data);
        }
        catch (MachineDataException ex)
        {
            _loadFailed = true;
            Log.Error($"the machine on \"{Name}\" was not loaded, it will not run:{Environment.NewLine}{ex.Message}");
        }
    }

    // ---- hooks -------------------------------------------------------------------------------

    protected override void Awake()
    {
        MachineWorld.Of(World).Machines.Add(this);
        EnsureLoaded();
    }

    protected override void Start()
    {
        _startHookRan = true;
        EnsureLoaded();
        Begin();
    }

    protected override void Update()
    {
        if (!_initialized)
        {
            if (_startHookRan) Begin();
            return;
        }
        RunUpdate();
    }

    protected override void LateUpdate() => RunLateUpdate();

    protected override void OnDrawGizmos() => RunGizmos();

    protected override void OnDestroy() => MachineWorld.Of(World).Machines.Remove(this);

    /// <summary>A snapshot of this machine for the debug overlay.</summary>
    public MachineInfo Inspect() => new(
        Name,
        MachineName,
        _current?.Name,
        StateTime,
        _initialized && IsActiveAndEnabled,
        Variables.All.Select(VariableInfo.Of).ToArray(),
        _recent.ToArray());

    public override string ToString() => $"machine \"{MachineName}\" on \"{Name}\"";
}
