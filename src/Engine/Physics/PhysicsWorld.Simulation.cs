/*
 * Moves the bodies through one fixed step and then clears up the overlaps this caused. Simulate
 * first refreshes the shapes and regroups the colliders under their bodies, since Integrate, Push
 * and Resolve all work from body.Colliders. All bodies are integrated before Resolve starts, so it
 * sees every body at its new place. Each move rebuilds the body's colliders at once, which keeps
 * shapes and tree in step with the transforms. The ContactVelocity values set on the way are read
 * later by UpdateContacts.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Overlaps shallower than this are left alone: pushing them out would only make the body tremble.
    const float PushSlop = 1e-5f;

    readonly List<Rigidbody> _stepBodies = [];
    /// <summary>
    /// Shared scratch list that each Candidates call overwrites, so a loop over it must not call
    /// Candidates again.
    /// </summary>
    readonly List<Collider> _candidates = [];

    /// <summary>
    /// Integrates the dynamic bodies, then pushes them out of what they overlap: fully out of
    /// static and kinematic colliders, and apart from each other in inverse proportion to mass.
    /// Velocity into a surface is removed; there is no friction, bounce or spin from contacts.
    /// </summary>
    void Simulate(float dt)
    {
        SyncAll();
        // SyncAll has just checked the fields of every collider, so none needs the extra watch
        // that queries give to new ones.
        _fresh.Clear();
        _stepBodies.Clear();
        foreach (var body in _bodies)
        {
            // The lists are refilled each step; without the clearing, colliders would pile up and
            // ones that left would stay.
            body.Colliders.Clear();
            if (body.IsActiveAndEnabled) _stepBodies.Add(body);
        }
        foreach (var collider in _colliders)
            if (collider.Body is { InWorld: true } body && collider.HasShape && collider.IsActiveAndEnabled)
                body.Colliders.Add(collider);

        foreach (var body in _stepBodies) Integrate(body, dt);
        Resolve();
        // Taken after the pushes, so for a kinematic body the next step measures just what was
        // moved in between.
        foreach (var body in _stepBodies) body.LastStepPosition = body.Transform.Position;
    }

    void Integrate(Rigidbody body, float dt)
    {
        var transform = body.Transform;
        if (body.isKinematic)
        {
            // Kinematic bodies are moved from outside, so their speed is measured: 0.1 units in a
            // step of 0.02 s gives 5 units per second. FixedStep turns away a dt of zero or less,
            // which keeps the division valid.
            body.ContactVelocity = (transform.Position - body.LastStepPosition) / dt;
            body.PendingAcceleration = Vector3.Zero;
            return;
        }

        // Velocity is updated before position, so this step already moves with the new speed. From
        // rest with dt 0.02, gravity gives -0.1962 and a drop of 0.003924. The pending
        // acceleration is then zeroed so that it acts for one step only.
        var v = body.velocity + body.PendingAcceleration * dt;
        if (body.useGravity) v += Gravity * dt;
        body.PendingAcceleration = Vector3.Zero;
        // Dividing by 1 + drag * dt slows the body without ever reversing it, however large the
        // drag: 10 with drag 2 and dt 0.02 becomes about 9.6. Negative drag counts as zero.
        v *= 1f / (1f + MathF.Max(0f, body.drag) * dt);
        var w = body.angularVelocity * (1f / (1f + MathF.Max(0f, body.angularDrag) * dt));
        v = FreezePosition(v, body.constraints);
        w = FreezeRotation(w, body.constraints);
        // Caught before the transform is touched, or a NaN would pass into the position, the
        // shapes and the tree.
        if (!IsFinite(v) || !IsFinite(w))
        {
            Log.Error($"Rigidbody on \"{body.Name}\": velocity {v} or angular velocity {w} is not finite; both were set to zero");
            v = w = Vector3.Zero;
        }
        body.velocity = v;
        body.angularVelocity = w;
        body.ContactVelocity = v;

        // A body at rest leaves its transform and its colliders' tree entries alone.
        if (v == Vector3.Zero && w == Vector3.Zero) return;
        if (v != Vector3.Zero) transform.Position += v * dt;
        float speed = w.Length();
        // The axis is w / speed and the angle speed * dt in radians. The new turn stands on the
        // left, so it is applied after the present rotation and its axis is not the body's own.
        if (speed > 0f) transform.Rotation = Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * transform.Rotation;
        RefreshColliders(body);
    }

    void Resolve()
    {
        for (int iteration = 0; iteration < SolverIterations; iteration++)
        {
            bool pushed = false;
            foreach (var body in _stepBodies)
            {
                if (!body.IsDynamic) continue;
                for (int k = 0; k < body.Colliders.Count; k++)
                {
                    var collider = body.Colliders[k];
                    if (collider.isTrigger) continue;
                    Candidates(collider.Shape.Bounds);
                    // Pushes move leaves in the tree, which is why the neighbours were copied to a
                    // list first. Measure reads the current shapes, but a neighbour newly reached
                    // by a push has to wait for the next round.
                    foreach (var other in _candidates)
                    {
                        if (other == collider || !IsSolid(other)) continue;
                        var otherBody = other.Body is { InWorld: true } b ? b : null;
                        if (otherBody == body) continue;
                        bool otherDynamic = otherBody is { IsDynamic: true };
                        // Holds for dynamic pairs only. The outer loop skips kinematic bodies, so
                        // a pair with one must be settled from this side.
                        if (otherDynamic && other.Serial < collider.Serial) continue;   // that side settles the pair
                        if (!ShapeContacts.Measure(collider.Shape, other.Shape, 0f, out var contact) || contact.Depth <= PushSlop)
                            continue;
                        if (otherDynamic) SeparateBodies(body, otherBody!, contact);
                        else PushOutOfFixed(body, otherBody, contact);
                        pushed = true;
                    }
                }
            }
            // A round without a push changed nothing, so another would find the same.
            if (!pushed) break;
        }
    }

    void PushOutOfFixed(Rigidbody body, Rigidbody? kinematic, in ContactGeometry contact)
    {
        Push(body, contact.Normal * contact.Depth);
        var surfaceVelocity = kinematic?.ContactVelocity ?? Vector3.Zero;
        float approach = Vector3.Dot(body.velocity - surfaceVelocity, contact.Normal);
        // Only the part along the normal changes, so sliding goes on. On a platform rising at 2, a
        // body falling at -3 has approach -5 and ends at 2. A slanted normal can bring back speed
        // on a frozen axis, hence the second freeze.
        if (approach < 0f) body.velocity = FreezePosition(body.velocity - contact.Normal * approach, body.constraints);
    }

    void SeparateBodies(Rigidbody a, Rigidbody b, in ContactGeometry contact)
    {
        // With inverse masses 1 and 1/3 and a depth of 0.4, a moves 0.3 and b 0.1.
        float ia = a.InverseMass, ib = b.InverseMass, sum = ia + ib;
        Push(a, contact.Normal * (contact.Depth * ia / sum));
        Push(b, -contact.Normal * (contact.Depth * ib / sum));
        float approach = Vector3.Dot(a.velocity - b.velocity, contact.Normal);
        if (approach >= 0f) return;
        // In the same example, a falling at -4 onto a resting b gives an impulse of 3, and both
        // end at -1 along the normal.
        float impulse = -approach / sum;
        a.velocity = FreezePosition(a.velocity + contact.Normal * (impulse * ia), a.constraints);
        b.velocity = FreezePosition(b.velocity - contact.Normal * (impulse * ib), b.constraints);
    }

    void Push(Rigidbody body, Vector3 offset)
    {
        // The part of a push along a frozen axis is dropped, not shifted to the other body.
        offset = FreezePosition(offset, body.constraints);
        if (offset == Vector3.Zero) return;
        body.Transform.Position += offset;
        RefreshColliders(body);
    }

    void RefreshColliders(Rigidbody body)
    {
        foreach (var collider in body.Colliders) Rebuild(collider);
    }

    /// <summary>
    /// Gives a rough, unsorted choice by box that can include the asking collider itself, triggers
    /// and colliders of the same body; callers filter it and then measure.
    /// </summary>
    void Candidates(in Aabb box)
    {
        _candidates.Clear();
        var visitor = new Collect(_candidates);
        _tree.Query(box, ref visitor);
    }

    static bool IsSolid(Collider c) => !c.isTrigger && c.HasShape && c.IsActiveAndEnabled;

    static Vector3 FreezePosition(Vector3 v, RigidbodyConstraints constraints)
    {
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    static Vector3 FreezeRotation(Vector3 w, RigidbodyConstraints constraints)
    {
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }

    readonly struct Collect(List<Collider> into) : IBoxVisitor<Collider>
    {
        public void Visit(Collider c) => into.Add(c);
    }
}
