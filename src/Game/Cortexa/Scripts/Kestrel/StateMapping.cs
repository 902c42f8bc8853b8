/*
 * Holds one state's callables, each preset to a do-nothing method of StateMachineRunner, so the
 * runner can invoke the current map's hooks without a null check. Binding a hook means replacing
 * its default; assigning null instead would make the next call throw.
 */
using System.Collections;
using Engine.Physics;

namespace Kestrel;

/// <summary>The hooks of one state, bound from the host's <c>State_Hook</c> methods; no callable is ever empty.</summary>
public sealed class StateMapping
{
    public object? state;

    /// <summary>
    /// Starts false although EnterRoutine is already callable, so a null test on the routine cannot
    /// tell a bound one from the default.
    /// </summary>
    public bool hasEnterRoutine;
    public Action EnterCall = StateMachineRunner.DoNothing;
    public Func<IEnumerator?> EnterRoutine = StateMachineRunner.DoNothingCoroutine;

    public bool hasExitRoutine;
    public Action ExitCall = StateMachineRunner.DoNothing;
    public Func<IEnumerator?> ExitRoutine = StateMachineRunner.DoNothingCoroutine;

    public Action Finally = StateMachineRunner.DoNothing;
    public Action Update = StateMachineRunner.DoNothing;
    public Action LateUpdate = StateMachineRunner.DoNothing;
    public Action FixedUpdate = StateMachineRunner.DoNothing;
    public Action<Collision> OnCollisionEnter = StateMachineRunner.DoNothingCollision;
    public Action<Collider> OnTriggerEnter = StateMachineRunner.DoNothingTrigger;
    public Action<Collider> OnTriggerStay = StateMachineRunner.DoNothingTrigger;
    public Action<Collider> OnTriggerExit = StateMachineRunner.DoNothingTrigger;

    public StateMapping(object? state) => this.state = state;
}
