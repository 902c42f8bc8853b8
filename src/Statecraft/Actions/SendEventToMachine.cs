/*
 * Counts game time from entry until the delay has passed, then looks up the receiving machine and
 * sends once. The lookup happens at sending, not at entry, so target and machine name are taken as
 * they stand then.
 */
using Engine;

namespace Statecraft.Actions;

/// <summary>
/// Sends an event to this machine or to a machine on another object, at once or after a delay
/// of game time. Another machine receives it at its next update.
/// </summary>
[MachineAction, ActionCategory("State Machine"), ActionTooltip("Sends an event to this machine or another one.")]
public sealed class SendEventToMachine : StateAction
{
    [RequiredField] public EventField sendEvent = new();
    [ActionTooltip("The object whose machine receives the event.")]
    public OwnerOrObject target = new();
    [ActionTooltip("The receiving machine's name; empty: this machine on the owner, else the object's first machine.")]
    public StringVar machineName = "";
    [ActionTooltip("Seconds of game time to wait first; 0 sends on entering.")]
    public FloatVar delay = 0f;

    float _elapsed;

    protected internal override void Reset()
    {
        sendEvent = new EventField();
        target = new OwnerOrObject();
        machineName = "";
        delay = 0f;
    }

    protected internal override void OnEnter()
    {
        // Clears the time left from an earlier visit to the state, which would shorten this wait.
        _elapsed = 0f;
        if (delay.Value <= 0f) Send();
    }

    protected internal override void OnUpdate()
    {
        _elapsed += Owner.World.Time.DeltaTime;
        // The delay is read again each update. With 0.5 and frames of 0.2 seconds, the third
        // update sends, at about 0.6.
        if (_elapsed >= delay.Value) Send();
    }

    void Send()
    {
        Finish();
        var receiver = Receiver();
        // This machine gets the event field itself, another only its name. With no receiver
        // nothing is sent or logged.
        if (receiver == Machine) SendEvent(sendEvent);
        else if (receiver is not null) receiver.SendEvent(sendEvent.Name);
    }

    Machine? Receiver()
    {
        var obj = Resolve(target);
        string name = machineName.Value;
        if (string.IsNullOrEmpty(name)) return obj == Owner ? Machine : Machine.FindFirst(obj);
        return Machine.Find(obj, name);
    }
}
