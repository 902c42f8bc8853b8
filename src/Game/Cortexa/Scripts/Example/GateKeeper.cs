using Engine;
using Engine.Physics;
using Engine.Rendering;
using Kestrel;

/// <summary>
/// Watches the trigger zone it sits on: idle while the zone is empty, alert while a body is in it.
/// The zone's colour shows the state.
/// </summary>
[SceneComponent]
public sealed class GateKeeper : Component
{
    enum States
    {
        Idle,
        Alert,
    }

    public TextMesh? label;
    public Color idleColor = new(0.2f, 0.8f, 0.3f, 0.35f);
    public Color alertColor = new(0.9f, 0.2f, 0.15f, 0.45f);

    StateMachine<States>? fsm;
    MeshRenderer? _zone;

    protected override void Start()
    {
        _zone = GetComponent<MeshRenderer>();
        fsm = StateMachine<States>.Initialize(this, States.Idle);
        StateChangeLog.Follow(fsm, nameof(GateKeeper), label);
    }

    void Idle_Enter() => Paint(idleColor);

    void Idle_OnTriggerEnter(Collider other) => fsm!.ChangeState(States.Alert);

    void Alert_Enter() => Paint(alertColor);

    void Alert_OnTriggerExit(Collider other) => fsm!.ChangeState(States.Idle);

    void Paint(Color color)
    {
        if (Live.OrNull(_zone) is { } zone) zone.color = color;
    }
}
