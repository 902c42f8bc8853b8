/*
 * Turns the overlaps left after a step into trigger and collision messages. UpdateContacts runs
 * once Simulate has moved the bodies: it queries the tree around each collider of an in-world
 * body, measures the candidates and hands touching pairs to the tracker, ordered by Serial. The
 * tracker then fills an event list with enter, stay and exit phases, and each event is sent twice,
 * once from each collider's point of view. The candidate list is the same one the solver uses, so
 * the scan must not overlap with solving.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Where and how a 2D pair touched in the last step; the normal points toward the pair's first collider.</summary>
internal struct ContactInfo2D
{
    public Vector2 Point;
    public Vector2 Normal;
    /// <summary>
    /// The negated depth of the contact: a depth of 0.004 is stored as -0.004.
    /// </summary>
    public float Separation;
    public Vector2 VelocityA;
    public Vector2 VelocityB;
}

public sealed partial class PhysicsWorld2D
{
    readonly ContactTracker<Collider2D, ContactInfo2D> _contacts = new();
    readonly List<ContactEvent<Collider2D, ContactInfo2D>> _events = [];

    /// <summary>
    /// These lambdas capture nothing, so one delegate each serves all sends and no event allocates
    /// a new one.
    /// </summary>
    static readonly Action<Component, Collider2D> TriggerEnter = static (c, other) => c.OnTriggerEnter2D(other);
    static readonly Action<Component, Collider2D> TriggerStay = static (c, other) => c.OnTriggerStay2D(other);
    static readonly Action<Component, Collider2D> TriggerExit = static (c, other) => c.OnTriggerExit2D(other);
    static readonly Action<Component, Collision2D> CollisionEnter = static (c, collision) => c.OnCollisionEnter2D(collision);
    static readonly Action<Component, Collision2D> CollisionStay = static (c, collision) => c.OnCollisionStay2D(collision);
    static readonly Action<Component, Collision2D> CollisionExit = static (c, collision) => c.OnCollisionExit2D(collision);

    public int ContactCount => _contacts.Count;

    /// <summary>Finds the touching pairs that have hooks and reports them, by the rules of the 3D step.</summary>
    void UpdateContacts()
    {
        _contacts.BeginStep();
        foreach (var collider in _colliders)
        {
            if (collider.Body is not { InWorld: true } body || !collider.HasShape || !collider.IsActiveAndEnabled) continue;
            // The box grows by ContactOffset because solid pairs are measured with that margin
            // below; with the bare bounds the tree could miss a neighbour just outside them.
            Candidates(collider.Shape.Bounds.Expanded(ContactOffset));
            foreach (var other in _candidates)
            {
                if (other == collider || !other.HasShape || !other.IsActiveAndEnabled) continue;
                var otherBody = other.Body is { InWorld: true } b ? b : null;
                if (otherBody == body) continue;
                // Two colliders with in-world bodies find each other from both sides, so only the
                // lower Serial carries on. A collider without such a body is skipped by the outer
                // loop, so its pair comes up just once and must pass here whatever its Serial.
                if (otherBody is not null && other.Serial < collider.Serial) continue;
                bool trigger = collider.isTrigger || other.isTrigger;
                // Solid contacts need at least one dynamic body; triggers also report kinematic
                // bodies and colliders without a body.
                if (!trigger && !body.IsDynamic && otherBody is not { IsDynamic: true }) continue;
                // Triggers must really touch, while solids count within 0.01. The solver pushes
                // solids apart until hardly any overlap is left, so without the margin a resting
                // pair could drop in and out of contact.
                if (!Shape2DContacts.Measure(collider.Shape, other.Shape, trigger ? 0f : ContactOffset, out var contact)) continue;

                // Measure gives a normal toward its first argument, here the scanned collider.
                // When the other collider has the lower Serial it becomes A, so the normal is
                // negated and the velocities trade places.
                bool first = collider.Serial < other.Serial;
                var info = new ContactInfo2D
                {
                    Point = contact.Point,
                    Normal = first ? contact.Normal : -contact.Normal,
                    Separation = -contact.Depth,
                    VelocityA = first ? body.ContactVelocity : otherBody?.ContactVelocity ?? Vector2.Zero,
                    VelocityB = first ? otherBody?.ContactVelocity ?? Vector2.Zero : body.ContactVelocity,
                };
                if (first) _contacts.Touch(collider, other, trigger, info);
                else _contacts.Touch(other, collider, trigger, info);
            }
        }
        _contacts.EndStep(_events);

        // Hooks run only after the scan has finished, so one that adds or removes colliders does
        // not disturb the enumeration of the collider list.
        foreach (var e in _events)
        {
            if (e.Trigger)
            {
                SendTrigger(e.A, e.B, e.Phase);
                SendTrigger(e.B, e.A, e.Phase);
            }
            else
            {
                SendCollision(e.A, e.B, e.Phase, e.Info, receiverIsA: true);
                SendCollision(e.B, e.A, e.Phase, e.Info, receiverIsA: false);
            }
        }
    }

    static void SendTrigger(Collider2D receiver, Collider2D other, ContactPhase phase)
    {
        var (hook, name, call) = phase switch
        {
            ContactPhase.Enter => (ContactHooks.TriggerEnter2D, nameof(Component.OnTriggerEnter2D), TriggerEnter),
            ContactPhase.Stay => (ContactHooks.TriggerStay2D, nameof(Component.OnTriggerStay2D), TriggerStay),
            _ => (ContactHooks.TriggerExit2D, nameof(Component.OnTriggerExit2D), TriggerExit),
        };
        var (own, body) = Receivers(receiver);
        ContactDelivery.Send(own, hook, name, other, call);
        if (body is not null) ContactDelivery.Send(body, hook, name, other, call);
    }

    static void SendCollision(Collider2D receiver, Collider2D other, ContactPhase phase, in ContactInfo2D info, bool receiverIsA)
    {
        var (hook, name, call) = phase switch
        {
            ContactPhase.Enter => (ContactHooks.CollisionEnter2D, nameof(Component.OnCollisionEnter2D), CollisionEnter),
            ContactPhase.Stay => (ContactHooks.CollisionStay2D, nameof(Component.OnCollisionStay2D), CollisionStay),
            _ => (ContactHooks.CollisionExit2D, nameof(Component.OnCollisionExit2D), CollisionExit),
        };
        var (own, body) = Receivers(receiver);
        // Leaves before the point array and the collision object are built when neither receiver
        // has this hook.
        if (!ContactDelivery.Wants(own, hook) && (body is null || !ContactDelivery.Wants(body, hook))) return;

        // The stored data is seen from A; for B the normal flips and the two velocities swap.
        var normal = receiverIsA ? info.Normal : -info.Normal;
        var self = receiverIsA ? info.VelocityA : info.VelocityB;
        var them = receiverIsA ? info.VelocityB : info.VelocityA;
        // An exit carries no contact point, since the pair no longer touches.
        ContactPoint2D[]? points = phase == ContactPhase.Exit
            ? null
            : [new ContactPoint2D(info.Point, normal, info.Separation, receiver, other)];
        // Velocity of the other as seen by the receiver: a receiver falling at (0, -5) onto
        // something still gets (0, 5).
        var collision = new Collision2D(other, them - self, points);
        ContactDelivery.Send(own, hook, name, collision, call);
        if (body is not null) ContactDelivery.Send(body, hook, name, collision, call);
    }

    /// <summary>
    /// The body's object is returned only when it differs from the collider's own, so an object
    /// holding both is not told twice.
    /// </summary>
    static (SceneObject Own, SceneObject? Body) Receivers(Collider2D collider)
    {
        var own = collider.SceneObject;
        var body = collider.Body?.SceneObject;
        return (own, body == own ? null : body);
    }
}
