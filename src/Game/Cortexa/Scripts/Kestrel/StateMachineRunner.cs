using System.Collections;
using Engine;
using Engine.Physics;

namespace Kestrel;

/// <summary>
/// Drives the enumeration state machines of its scene object: forwards the frame, physics and
/// contact callbacks to the current state of every machine that is not in a transition and
/// whose host is enabled, and runs every routine of those machines.
/// </summary>
[SceneComponent]
public sealed class StateMachineRunner : Component
{
    public List<IStateMachine> stateMachineList = [];

    public StateMachine<T> Initialize<T>(Component component) where T : struct, Enum
    {
        var fsm = new StateMachine<T>(this, component);
        stateMachineList.Add(fsm);
        return fsm;
    }

    public StateMachine<T> Initialize<T>(Component component, T startState) where T : struct, Enum
    {
        var fsm = Initialize<T>(component);
        fsm.ChangeState(startState);
        return fsm;
    }

    protected override void Update()
    {
        for (int i = 0; i < stateMachineList.Count; i++)
            if (Eligible(stateMachineList[i])) stateMachineList[i].CurrentStateMap.Update();
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < stateMachineList.Count; i++)
            if (Eligible(stateMachineList[i])) stateMachineList[i].CurrentStateMap.LateUpdate();
    }

    protected override void FixedUpdate()
    {
        for (int i = 0; i < stateMachineList.Count; i++)
            if (Eligible(stateMachineList[i])) stateMachineList[i].CurrentStateMap.FixedUpdate();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        for (int i = 0; i < stateMachineList.Count; i++)
            if (Eligible(stateMachineList[i])) stateMachineList[i].CurrentStateMap.OnCollisionEnter(collision);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        for (int i = 0; i < stateMachineList.Count; i++)
            if (Eligible(stateMachineList[i])) stateMachineList[i].CurrentStateMap.OnTriggerEnter(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        for (int i = 0; i < stateMachineList.Count; i++)
            if (Eligible(stateMachineList[i])) stateMachineList[i].CurrentStateMap.OnTriggerStay(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        for (int i = 0; i < stateMachineList.Count; i++)
            if (Eligible(stateMachineList[i])) stateMachineList[i].CurrentStateMap.OnTriggerExit(other);
    }

    // A host destroyed while its object lives on gets nothing more.
    static bool Eligible(IStateMachine fsm) =>
        !fsm.IsInTransition && Live.Exists(fsm.Component) && fsm.Component.Enabled;

    public static void DoNothing() { }

    public static IEnumerator? DoNothingCoroutine()
    {
        yield break;
    }

    public static void DoNothingCollision(Collision collision) { }
    public static void DoNothingTrigger(Collider other) { }
    public static void DoNothingCollider(Collider other) { }
}
