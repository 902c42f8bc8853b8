using System.Collections;
using Engine;

namespace Statecraft;

/// <summary>
/// The base of every state-machine action. An action belongs to one state of one machine and
/// lives as long as the machine: its plain fields keep their values across visits of the state.
/// The machine calls the hooks: <see cref="OnInitialize"/> once when it starts, then
/// <see cref="OnEnter"/> on every entry of the state, <see cref="OnUpdate"/> and
/// <see cref="OnLateUpdate"/> every frame until the action finishes or the state is left, and
/// <see cref="OnExit"/> when the state is left. An event the action sends inside a hook takes
/// effect when the hook returns.
/// </summary>
public abstract class StateAction
{
    Machine? _machine;
    MachineState? _state;


    /// <summary>The machine that runs the action.</summary>
    public Machine Machine => _machine ?? throw new InvalidOperationException($"action {GetType().Name} is not part of a machine");

    /// <summary>The machine's component: a routine started there outlives the action's visit of its state.</summary>
    public Component Host => Machine;

    /// <summary>The scene object that carries the machine.</summary>
    public SceneObject Owner => Machine.SceneObject;

    /// <summary>The name the action type is registered under.</summary>
    public string ActionName => ActionRegistry.NameOf(GetType()) ?? GetType().Name;

    public string StateName => _state?.Name ?? "";

    /// <summary>Done for this visit of the state: no more update calls until the state is entered again.</summary>
    public bool Finished { get; private set; }

    /// <summary>True while the action's state is the machine's current state.</summary>
    public bool IsActive => _machine is not null && _state is not null && _machine.CurrentState == _state;

    /// <summary>Real seconds since the machine entered its current state.</summary>
    public float StateTime => Machine.StateTime;

    /// <summary>Marks the action done for this visit; a second call does nothing.</summary>
    public void Finish() => Finished = true;

    /// <summary>
    /// Sends the event to the action's own machine. An empty field sends nothing, and so does a
    /// send from a state the machine has already left.
    /// </summary>
    public void SendEvent(EventField? field)
    {
        if (EventField.IsNullOrEmpty(field) || _machine is null || _state is null) return;
        _machine.SendFromState(_state, field.Name!);
    }

    /// <summary>Runs a routine on the machine's component; it goes on after the state is left.</summary>
    public Routine StartRoutine(IEnumerator routine) => Machine.StartRoutine(routine);

    /// <summary>The object an owner-or-object field stands for; a missing field means the owner.</summary>
    public SceneObject? Resolve(OwnerOrObject? field) => field is null ? Owner : field.Resolve(Owner);

    /// <summary>The layer mask of a list of layer numbers; see <see cref="LayerMasks.FromList(IReadOnlyList{int}, bool)"/>.</summary>
    public static int LayerMaskFrom(LayerList? list, bool invert) => LayerMasks.FromList(list?.Layers, invert);

    // ---- hooks -------------------------------------------------------------------------------

    /// <summary>Sets the field defaults; called once when the action is made, before machine data fills its fields.</summary>
    protected internal virtual void Reset() { }

    /// <summary>Called once when the machine starts, before it enters its first state.</summary>
    protected internal virtual void OnInitialize() { }

    protected internal virtual void OnEnter() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnExit() { }
    protected internal virtual void OnDrawGizmos() { }

    // ---- runtime -----------------------------------------------------------------------------

    /// <summary>The hooks the action's class overrides, so the machine skips the others.</summary>
    internal ActionHooks Hooks { get; private set; }

    /// <summary>Joins the machine before Reset runs and machine data fills the fields, so both can see the owner.</summary>
    internal void Prepare(Machine machine, ActionHooks hooks)
    {
        _machine = machine;
        Hooks = hooks;
    }

    internal void Attach(MachineState state) => _state = state;

    /// <summary>OnEnter ran in this visit: only such actions get OnExit when the state is left.</summary>
    internal bool Entered { get; set; }

    internal void BeginVisit()
    {
        Finished = false;
        Entered = false;
    }

    public override string ToString() => $"{ActionName} in state \"{StateName}\"";
}
