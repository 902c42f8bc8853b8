/*
 * Notes the clock at entry and, at each update, compares the time passed with the wanted wait.
 * Zero or negative time ends the wait on entering.
 */
using Engine;

namespace Statecraft.Actions;

/// <summary>Waits, then sends <see cref="finishEvent"/> and finishes. Game time follows the time scale; real time does not.</summary>
[MachineAction, ActionCategory("Time"), ActionTooltip("Waits a number of seconds, then sends an event.")]
public sealed class Wait : StateAction
{
    [RequiredField] public FloatVar time = 1f;
    public EventField finishEvent = new();
    [ActionTooltip("Count real seconds, unaffected by the time scale.")]
    public bool realTime;

    float _startedAt;

    protected internal override void Reset()
    {
        time = 1f;
        finishEvent = new EventField();
        realTime = false;
    }

    protected internal override void OnEnter()
    {
        _startedAt = Now;
        if (time.Value <= 0f) Done();
    }

    protected internal override void OnUpdate()
    {
        // Entered at 12.0 with time 1, this is done at the first update where Now reaches 13.0.
        // The time is read each update, so a bound variable can stretch or cut the wait.
        if (Now - _startedAt >= time.Value) Done();
    }

    float Now => realTime ? Owner.World.Time.RealtimeSinceStartup : Owner.World.Time.Time;

    void Done()
    {
        Finish();
        SendEvent(finishEvent);
    }
}
