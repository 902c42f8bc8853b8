using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Kestrel;

/// <summary>
/// A body that falls, lands, rests and jumps again: landing is an enter routine that squashes
/// its look over a few frames, and the machine takes no hooks until it has ended.
/// </summary>
[SceneComponent]
public sealed class Bouncer : Component
{
    enum States
    {
        Falling,
        Landing,
        Resting,
    }

    /// <summary>The drawn part, squashed on landing (a child, so the collider keeps its size).</summary>
    public Transform? look;

    public TextMesh? label;

    /// <summary>Frames the landing squash lasts.</summary>
    public int squashFrames = 12;

    /// <summary>Seconds on the ground before the next jump.</summary>
    public float restSeconds = 1.5f;

    /// <summary>Upward speed of a jump, metres per second.</summary>
    public float jumpSpeed = 9f;

    StateMachine<States>? fsm;
    Rigidbody? _body;
    float _restedAt;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        fsm = StateMachine<States>.Initialize(this, States.Falling);
        StateChangeLog.Follow(fsm, nameof(Bouncer), label);
    }

    void Falling_OnCollisionEnter(Collision collision) => fsm!.ChangeState(States.Landing);

    IEnumerator Landing_Enter()
    {
        for (int frame = 1; frame <= squashFrames; frame++)
        {
            // Down to 60% of the height and back up, feet kept on the ground.
            float squash = 1f - 0.4f * MathF.Sin(MathF.PI * frame / squashFrames);
            SetLook(squash);
            yield return null;
        }
        SetLook(1f);
    }

    // Called only once the landing routine has ended.
    void Landing_Update() => fsm!.ChangeState(States.Resting);

    void Resting_Enter() => _restedAt = World.Time.Time;

    void Resting_Update()
    {
        if (World.Time.Time - _restedAt < restSeconds) return;
        if (Live.OrNull(_body) is { } body) body.velocity = new Vector3(0f, jumpSpeed, 0f);
        fsm!.ChangeState(States.Falling);
    }

    void SetLook(float height)
    {
        if (Live.OrNull(look) is not { } shape) return;
        shape.LocalScale = new Vector3(1f + (1f - height) * 0.5f, height, 1f + (1f - height) * 0.5f);
        shape.LocalPosition = new Vector3(0f, (height - 1f) * 0.5f, 0f);
    }
}
