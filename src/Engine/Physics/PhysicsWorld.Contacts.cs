/*
 * Turns the bodies and shapes a step has just moved into enter, stay and exit hooks.
 * UpdateContacts runs after Simulate in FixedStep and relies on the shapes and the ContactVelocity
 * values it left behind. It measures nearby pairs, records each touching one in _contacts with the
 * earlier-made collider as A, and lets EndStep work out the events. SendTrigger and SendCollision
 * then report each event to both sides, with Receivers naming the objects that hear it.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Where and how a pair touched in the last step; the normal points toward the pair's first collider.</summary>
internal struct ContactInfo
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>
    /// The negated depth: an overlap 0.02 deep is stored as -0.02.
    /// </summary>
    public float Separation;
    /// <summary>
    /// Velocities come from ContactVelocity, which Integrate sets before Resolve takes away the
    /// speed into a surface. A crate landing at 3 units per second therefore still reports that
    /// speed, although its velocity has already been stopped.
    /// </summary>
    public Vector3 VelocityA;
    public Vector3 VelocityB;
}

public sealed partial class PhysicsWorld
{
    readonly ContactTracker<Collider, ContactInfo> _contacts = new();
    readonly List<ContactEvent<Collider, ContactInfo>> _events = [];

    /// <summary>
    /// The other collider arrives as an argument, so the lambdas capture nothing and one delegate
    /// serves all receivers.
    /// </summary>
    static readonly Action<Component, Collider> TriggerEnter = static (c, other) => c.OnTriggerEnter(other);
    static readonly Action<Component, Collider> TriggerStay = static (c, other) => c.OnTriggerStay(other);
    static readonly Action<Component, Collider> TriggerExit = static (c, other) => c.OnTriggerExit(other);
    static readonly Action<Component, Collision> CollisionEnter = static (c, collision) => c.OnCollisionEnter(collision);
    static readonly Action<Component, Collision> CollisionStay = static (c, collision) => c.OnCollisionStay(collision);
    static readonly Action<Component, Collision> CollisionExit = static (c, collision) => c.OnCollisionExit(collision);

    /// <summary>Pairs touching after the last step (for tests and debugging).</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>
    /// Finds the touching pairs that have hooks and reports them. A trigger pair needs a body
    /// on either side; a collision pair needs two solids and a dynamic body on one side. Pairs
    /// without any body never touch in this sense, which keeps static scenery free.
    /// </summary>
    void UpdateContacts()
    {
        _contacts.BeginStep();
        foreach (var collider in _colliders)
        {
            // The search starts only from colliders with a body in the world, so a pair without
            // one is never measured.
            if (collider.Body is not { InWorld: true } body || !collider.HasShape || !collider.IsActiveAndEnabled) continue;
            Candidates(collider.Shape.Bounds.Expanded(ContactOffset));
            foreach (var other in _candidates)
            {
                if (other == collider || !other.HasShape || !other.IsActiveAndEnabled) continue;
                // A collider whose body is not in the world counts as bodiless scenery here.
                var otherBody = other.Body is { InWorld: true } b ? b : null;
                if (otherBody == body) continue;
                // Only pairs with a body on both sides are met twice. A bodiless collider never
                // starts a search, so its pair must be kept here whatever the serials are.
                if (otherBody is not null && other.Serial < collider.Serial) continue;   // found from that side
                bool trigger = collider.isTrigger || other.isTrigger;
                // Two kinematic solids, or a kinematic one against scenery, stop here; a trigger
                // pair goes on with a kinematic body alone.
                if (!trigger && !body.IsDynamic && otherBody is not { IsDynamic: true }) continue;
                if (!ShapeContacts.Measure(collider.Shape, other.Shape, trigger ? 0f : ContactOffset, out var contact)) continue;

                // This is false only when the other collider is bodiless and older. With a floor
                // of serial 3 and a crate of serial 8, the floor becomes A with zero velocity, the
                // crate becomes B, and the normal is flipped to point at the floor.
                bool first = collider.Serial < other.Serial;
                var info = new ContactInfo
                {
                    Point = contact.Point,
                    Normal = first ? contact.Normal : -contact.Normal,
                    Separation = -contact.Depth,
                    VelocityA = first ? body.ContactVelocity : otherBody?.ContactVelocity ?? Vector3.Zero,
                    VelocityB = first ? otherBody?.ContactVelocity ?? Vector3.Zero : body.ContactVelocity,
                };
                // The older collider goes in first whichever side found the pair, so a pair has
                // the same order in every step.
                if (first) _contacts.Touch(collider, other, trigger, info);
                else _contacts.Touch(other, collider, trigger, info);
            }
        }
        _contacts.EndStep(_events);

        // Hooks run only after the loop over _colliders has ended, because a hook that enables or
        // disables a collider changes that list, and changing a list while it is enumerated
        // throws.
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

    static void SendTrigger(Collider receiver, Collider other, ContactPhase phase)
    {
        var (hook, name, call) = phase switch
        {
            ContactPhase.Enter => (ContactHooks.TriggerEnter, nameof(Component.OnTriggerEnter), TriggerEnter),
            ContactPhase.Stay => (ContactHooks.TriggerStay, nameof(Component.OnTriggerStay), TriggerStay),
            _ => (ContactHooks.TriggerExit, nameof(Component.OnTriggerExit), TriggerExit),
        };
        var (own, body) = Receivers(receiver);
        ContactDelivery.Send(own, hook, name, other, call);
        if (body is not null) ContactDelivery.Send(body, hook, name, other, call);
    }

    static void SendCollision(Collider receiver, Collider other, ContactPhase phase, in ContactInfo info, bool receiverIsA)
    {
        var (hook, name, call) = phase switch
        {
            ContactPhase.Enter => (ContactHooks.CollisionEnter, nameof(Component.OnCollisionEnter), CollisionEnter),
            ContactPhase.Stay => (ContactHooks.CollisionStay, nameof(Component.OnCollisionStay), CollisionStay),
            _ => (ContactHooks.CollisionExit, nameof(Component.OnCollisionExit), CollisionExit),
        };
        var (own, body) = Receivers(receiver);
        // Checked before the Collision and its point array are built, so a contact nobody listens
        // to allocates neither.
        if (!ContactDelivery.Wants(own, hook) && (body is null || !ContactDelivery.Wants(body, hook))) return;

        // The stored normal points toward A, so B gets it reversed and each receiver sees a normal
        // pointing toward itself.
        var normal = receiverIsA ? info.Normal : -info.Normal;
        var self = receiverIsA ? info.VelocityA : info.VelocityB;
        var them = receiverIsA ? info.VelocityB : info.VelocityA;
        ContactPoint[]? points = phase == ContactPhase.Exit
            ? null
            : [new ContactPoint(info.Point, normal, info.Separation, receiver, other)];
        // The relative velocity is the other's as seen by the receiver: falling at (0, -3, 0) onto
        // a resting floor gives (0, 3, 0).
        var collision = new Collision(other, them - self, points);
        ContactDelivery.Send(own, hook, name, collision, call);
        if (body is not null) ContactDelivery.Send(body, hook, name, collision, call);
    }

    // A contact goes to the collider's own object and, when different, to the object of its body.
    static (SceneObject Own, SceneObject? Body) Receivers(Collider collider)
    {
        var own = collider.SceneObject;
        var body = collider.Body?.SceneObject;
        // Null when the body sits on the collider's own object, which would otherwise get the same
        // hook twice.
        return (own, body == own ? null : body);
    }
}
