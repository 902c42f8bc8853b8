/*
 * Drives a component through enum states by calling its hooks through delegates kept in one
 * StateMapping per enum value. Initialize finds or adds the runner on the component's object, and
 * construction reflects over the component to fill the mappings. ChangeState then either swaps
 * states at once or, when a routine hook is involved, hands the swap to a routine on the runner.
 * The shared fields isInTransition, exitRoutine and enterRoutine tell a later ChangeState which
 * phase is under way, so it can redirect, queue or replace that change.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Physics;

namespace Kestrel;

/// <summary>
/// A state machine over the values of the host's enumeration <typeparamref name="T"/>. The host's
/// own methods named <c>State_Hook</c> are bound once, on construction; entry and exit hooks may
/// be routines, during which the machine is in transition. Every routine runs on the runner.
/// </summary>
public sealed class StateMachine<T> : IStateMachine where T : struct, Enum
{
    /// <summary>
    /// Must agree with the cases in BindHook: Bind passes over a method whose hook name is missing
    /// here, and a name without a case there would bind nothing.
    /// </summary>
    static readonly string[] HookNames =
        ["Enter", "Exit", "Finally", "Update", "LateUpdate", "FixedUpdate", "OnCollisionEnter", "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"];

    public event Action<T>? Changed;

    readonly StateMachineRunner engine;
    readonly Component component;
    StateMapping? lastState;
    StateMapping currentState;
    /// <summary>
    /// Where the running transition will land. It is read only after the exit phase, so it can
    /// still be changed until then.
    /// </summary>
    StateMapping? destinationState;
    readonly Dictionary<T, StateMapping> stateLookup = [];
    bool isInTransition;
    Routine? currentTransition;
    Routine? exitRoutine;
    Routine? enterRoutine;
    /// <summary>
    /// A change waiting for an enter routine to finish; at most one is kept, the latest requested.
    /// </summary>
    Routine? queuedChange;

    public static StateMachine<T> Initialize(Component component) => RunnerOf(component).Initialize<T>(component);

    public static StateMachine<T> Initialize(Component component, T startState) =>
        RunnerOf(component).Initialize(component, startState);

    /// <summary>
    /// An existing runner is reused, so machines on components of the same object share it.
    /// </summary>
    static StateMachineRunner RunnerOf(Component component) =>
        component.GetComponent<StateMachineRunner>() ?? component.SceneObject.AddComponent<StateMachineRunner>();

    internal StateMachine(StateMachineRunner engine, Component component)
    {
        this.engine = engine;
        this.component = component;
        var values = Enum.GetValues<T>();
        if (values.Length == 0)
            throw new ArgumentException("Enum provided to Initialize must have at least 1 visible definition");
        // Enum members that share a number come up more than once; TryAdd keeps one mapping for
        // them, so hooks named after either member land on the same record.
        foreach (var value in values) stateLookup.TryAdd(value, new StateMapping(value));
        Bind();
        // A mapping with no state stands for "nothing entered yet". It differs from every mapping
        // in the lookup, so the first ChangeState goes through even to the enum's default value.
        currentState = new StateMapping(null);
    }

    /// <summary>
    /// Before the first change this gives the enum's zero value, which may also be a real state;
    /// CurrentStateMap.state is null only in the former case.
    /// </summary>
    public T State => currentState.state is T t ? t : default;

    public T LastState => lastState?.state is T t ? t : default;

    public bool IsInTransition => isInTransition;
    public StateMapping CurrentStateMap => currentState;
    public Component Component => component;

    // ---- binding -----------------------------------------------------------------------------

    void Bind()
    {
        // DeclaredOnly limits binding to methods written in the component's concrete class; hooks
        // inherited from a base class are not found.
        const BindingFlags own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var names = Enum.GetNames<T>().ToHashSet(StringComparer.Ordinal);
        foreach (var method in component.GetType().GetMethods(own))
        {
            if (method.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            // Idle_Enter gives "Idle" and "Enter". Further pieces are ignored, so Idle_Enter_Fast
            // binds as Enter too, while a state name that itself contains an underscore cannot
            // match.
            var parts = method.Name.Split('_');
            if (parts.Length < 2 || !names.Contains(parts[0]) || !HookNames.Contains(parts[1])) continue;
            var record = stateLookup[Enum.Parse<T>(parts[0])];
            BindHook(record, parts[1], method);
        }
    }

    void BindHook(StateMapping record, string hook, MethodInfo method)
    {
        // Only Enter and Exit may return IEnumerator; for another hook that return type does not
        // fit the delegate and construction throws.
        bool routine = method.ReturnType == typeof(IEnumerator);
        switch (hook)
        {
            case "Enter":
                record.hasEnterRoutine = routine;
                if (routine) record.EnterRoutine = CreateDelegate<Func<IEnumerator?>>(method, component);
                else record.EnterCall = CreateDelegate<Action>(method, component);
                break;
            case "Exit":
                record.hasExitRoutine = routine;
                if (routine) record.ExitRoutine = CreateDelegate<Func<IEnumerator?>>(method, component);
                else record.ExitCall = CreateDelegate<Action>(method, component);
                break;
            case "Finally": record.Finally = CreateDelegate<Action>(method, component); break;
            case "Update": record.Update = CreateDelegate<Action>(method, component); break;
            case "LateUpdate": record.LateUpdate = CreateDelegate<Action>(method, component); break;
            case "FixedUpdate": record.FixedUpdate = CreateDelegate<Action>(method, component); break;
            case "OnCollisionEnter": record.OnCollisionEnter = CreateDelegate<Action<Collision>>(method, component); break;
            case "OnTriggerEnter": record.OnTriggerEnter = CreateDelegate<Action<Collider>>(method, component); break;
            case "OnTriggerStay": record.OnTriggerStay = CreateDelegate<Action<Collider>>(method, component); break;
            case "OnTriggerExit": record.OnTriggerExit = CreateDelegate<Action<Collider>>(method, component); break;
        }
    }

    static TDelegate CreateDelegate<TDelegate>(MethodInfo method, object target) where TDelegate : Delegate
    {
        try { return method.CreateDelegate<TDelegate>(target); }
        catch (ArgumentException ex)
        {
            throw new ArgumentException(
                $"Method {method.DeclaringType?.Name}.{method.Name} does not fit its state hook: expected {typeof(TDelegate).Name}", ex);
        }
    }

    // ---- changing state ----------------------------------------------------------------------

    public void ChangeState(T newState) => ChangeState(newState, StateTransition.Safe);

    /// <summary>
    /// Safe lets a running exit or enter routine finish first; Overwrite stops them and starts the
    /// new change immediately.
    /// </summary>
    public void ChangeState(T newState, StateTransition transition)
    {
        if (!stateLookup.TryGetValue(newState, out var next))
            throw new Exception("No state with the name " + newState + " can be found. Please make sure you are called the correct type the statemachine was initialized with");
        if (next == currentState) return;

        if (queuedChange is not null)
        {
            engine.StopRoutine(queuedChange);
            queuedChange = null;
        }

        if (transition == StateTransition.Overwrite)
        {
            if (currentTransition is not null) engine.StopRoutine(currentTransition);
            if (exitRoutine is not null) engine.StopRoutine(exitRoutine);
            if (enterRoutine is not null) engine.StopRoutine(enterRoutine);
        }
        else if (isInTransition)
        {
            // Still leaving the old state: only the destination is swapped. If A is exiting
            // towards B and C is requested, A's exit finishes and C is entered; B's hooks never
            // run.
            if (exitRoutine is not null)
            {
                destinationState = next;
                return;
            }
            // The new state is already current and entering, so it must finish before it can be
            // left; the request waits in its own routine.
            if (enterRoutine is not null)
            {
                engine.StartRoutine(WaitForPreviousTransition(next), r => queuedChange = r);
                return;
            }
        }

        if (currentState.hasExitRoutine || next.hasEnterRoutine)
        {
            // Set before the start because the routine clears it at its end; set afterwards, it
            // could stay true if the routine finished within StartRoutine.
            isInTransition = true;
            engine.StartRoutine(ChangeToNewStateRoutine(next, transition), r => currentTransition = r);
            return;
        }

        // No routine on either side, so the whole change completes inside this call. Exit and
        // Finally still see the old State, Enter sees the new one.
        currentState.ExitCall();
        currentState.Finally();
        lastState = currentState;
        currentState = next;
        currentState.EnterCall();
        RaiseChanged();
        // Matters after an Overwrite that stopped a transition midway, since that routine can no
        // longer clear the flag.
        isInTransition = false;
    }

    IEnumerator ChangeToNewStateRoutine(StateMapping next, StateTransition transition)
    {
        destinationState = next;
        if (currentState.hasExitRoutine)
        {
            var body = currentState.ExitRoutine();
            // Under Overwrite the exit routine is created but not run, so cleanup that must happen
            // even then belongs in Finally, which is called below either way.
            if (body is not null && transition == StateTransition.Safe)
            {
                var running = engine.StartRoutine(body, r => exitRoutine = r);
                yield return running; // a routine that already ended lets this go on in the same step; a stopped one never
            }
            // Ends the redirect phase: from here a new request no longer changes destinationState.
            exitRoutine = null;
        }
        else
        {
            currentState.ExitCall();
        }

        currentState.Finally();
        lastState = currentState;
        // Reads the field, not the next parameter, to pick up a redirect made during the exit. The
        // enter hook's kind is therefore checked afresh on the state actually reached.
        currentState = destinationState!;

        if (currentState.hasEnterRoutine)
        {
            var body = currentState.EnterRoutine();
            if (body is not null)
            {
                var running = engine.StartRoutine(body, r => enterRoutine = r);
                yield return running; // a routine that already ended lets this go on in the same step; a stopped one never
            }
            enterRoutine = null;
        }
        else
        {
            currentState.EnterCall();
        }

        RaiseChanged();
        isInTransition = false;
    }

    IEnumerator WaitForPreviousTransition(StateMapping next)
    {
        while (isInTransition) yield return null;
        // Goes through ChangeState again, so the request is judged against the state current by
        // then and does nothing if that is already the one wanted.
        ChangeState((T)next.state!, StateTransition.Safe);
    }

    void RaiseChanged()
    {
        if (Changed is not null && currentState.state is T value) Changed(value);
    }
}
