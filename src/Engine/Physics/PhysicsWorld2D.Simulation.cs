/*
 * Moves the bodies for one step and separates solids that overlap. Simulate syncs the colliders,
 * lists them under their bodies, integrates the active bodies and then lets Resolve push in
 * repeated passes until nothing moves or the iteration limit is reached. Any move made here must
 * be followed by RefreshColliders, since later measurements read the colliders' shapes and the
 * tree. The ContactVelocity set during integration is used by the solver and again when contacts
 * are reported.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// Overlaps up to this depth count as resolved, so rounding left over from a push does not keep
    /// the passes going.
    /// </summary>
    const float PushSlop = 1e-5f;

    readonly List<Rigidbody2D> _stepBodies = [];
    readonly List<Collider2D> _candidates = [];

    /// <summary>Integrates the dynamic bodies, then pushes them out of what they overlap, as the 3D step does.</summary>
    void Simulate(float dt)
    {
        SyncAll();
        // SyncAll has just brought these colliders up to date, so queries need not check their
        // fields again until others join.
        _fresh.Clear();
        _stepBodies.Clear();
        foreach (var body in _bodies)
        {
            // Cleared for inactive bodies too, so none keeps colliders from an earlier step.
            body.Colliders.Clear();
            if (body.IsActiveAndEnabled) _stepBodies.Add(body);
        }
        foreach (var collider in _colliders)
            if (collider.Body is { InWorld: true } body && collider.HasShape && collider.IsActiveAndEnabled)
                body.Colliders.Add(collider);

        foreach (var body in _stepBodies) Integrate(body, dt);
        Resolve();
        // Taken after the pushes, so the next step measures a kinematic body's motion from where
        // this step ended.
        foreach (var body in _stepBodies) body.LastStepPosition = body.position;
    }

    void Integrate(Rigidbody2D body, float dt)
    {
        if (body.isKinematic)
        {
            // A kinematic body's speed comes from how far it was moved: from x = 1 to x = 1.1 in
            // 0.02 s gives 5 units per second.
            body.ContactVelocity = (body.position - body.LastStepPosition) / dt;
            body.PendingAcceleration = Vector2.Zero;
            return;
        }

        // Velocity is updated first and the new value moves the body below.
        var v = body.velocity + (body.PendingAcceleration + Gravity * body.gravityScale) * dt;
        body.PendingAcceleration = Vector2.Zero;
        // Dividing by 1 + drag * dt only shrinks the velocity and cannot reverse it, however large
        // the drag: 0.5 over 0.02 s gives a factor of about 0.99. Negative drag counts as 0.
        v *= 1f / (1f + MathF.Max(0f, body.drag) * dt);
        float w = body.freezeRotation ? 0f : body.angularVelocity / (1f + MathF.Max(0f, body.angularDrag) * dt);
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(w))
        {
            Log.Error($"Rigidbody2D on \"{body.Name}\": velocity {v} or angular velocity {w} is not finite; both were set to zero");
            v = Vector2.Zero;
            w = 0f;
        }
        body.velocity = v;
        body.angularVelocity = w;
        // Stored before Resolve changes the velocity, so contacts report the speed at which the
        // body arrived.
        body.ContactVelocity = v;

        if (v == Vector2.Zero && w == 0f) return;
        var transform = body.Transform;
        if (v != Vector2.Zero) transform.Position += new Vector3(v * dt, 0f);
        // Angular velocity is in degrees per second: 90 over 0.02 s turns the body by 1.8 degrees
        // about the world z axis.
        if (w != 0f) transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, w * dt * Mathx.Deg2Rad) * transform.Rotation;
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
                    // The list is a snapshot, so pushes may move tree entries while it is walked.
                    // Overlaps that a push creates with colliders outside it are left to a later
                    // pass.
                    Candidates(collider.Shape.Bounds);
                    foreach (var other in _candidates)
                    {
                        if (other == collider || !IsSolid(other)) continue;
                        var otherBody = other.Body is { InWorld: true } b ? b : null;
                        if (otherBody == body) continue;
                        bool otherDynamic = otherBody is { IsDynamic: true };
                        // Two dynamic bodies meet from both sides; handling the pair only from the
                        // lower Serial avoids solving it twice in a pass.
                        if (otherDynamic && other.Serial < collider.Serial) continue;
                        if (!Shape2DContacts.Measure(collider.Shape, other.Shape, 0f, out var contact) || contact.Depth <= PushSlop)
                            continue;
                        if (otherDynamic) SeparateBodies(body, otherBody!, contact);
                        else PushOutOfFixed(body, otherBody, contact);
                        pushed = true;
                    }
                }
            }
            if (!pushed) break;
        }
    }

    /// <summary>
    /// The dynamic body takes the whole correction. Only the velocity into the surface is removed,
    /// so sliding is kept: (3, -2) on still ground with normal (0, 1) becomes (3, 0).
    /// </summary>
    void PushOutOfFixed(Rigidbody2D body, Rigidbody2D? kinematic, in ContactGeometry2D contact)
    {
        Push(body, contact.Normal * contact.Depth);
        var surfaceVelocity = kinematic?.ContactVelocity ?? Vector2.Zero;
        float approach = Vector2.Dot(body.velocity - surfaceVelocity, contact.Normal);
        if (approach < 0f) body.velocity -= contact.Normal * approach;
    }

    /// <summary>
    /// Splits push and impulse by inverse mass, so the lighter body moves more. With inverse masses
    /// 1 and 0.25 and a depth of 0.05, a moves 0.04 and b 0.01; an approach of -5 gives an impulse
    /// of 4, changing the speeds by 4 and 1, which ends the approach without a bounce.
    /// </summary>
    void SeparateBodies(Rigidbody2D a, Rigidbody2D b, in ContactGeometry2D contact)
    {
        float ia = a.InverseMass, ib = b.InverseMass, sum = ia + ib;
        Push(a, contact.Normal * (contact.Depth * ia / sum));
        Push(b, -contact.Normal * (contact.Depth * ib / sum));
        float approach = Vector2.Dot(a.velocity - b.velocity, contact.Normal);
        if (approach >= 0f) return;
        float impulse = -approach / sum;
        a.velocity += contact.Normal * (impulse * ia);
        b.velocity -= contact.Normal * (impulse * ib);
    }

    void Push(Rigidbody2D body, Vector2 offset)
    {
        if (offset == Vector2.Zero) return;
        body.Transform.Position += new Vector3(offset, 0f);
        RefreshColliders(body);
    }

    void RefreshColliders(Rigidbody2D body)
    {
        foreach (var collider in body.Colliders) Rebuild(collider);
    }

    /// <summary>
    /// Overwrites the one shared list, so a loop over it must not call this again before it ends.
    /// </summary>
    void Candidates(in Aabb box)
    {
        _candidates.Clear();
        var visitor = new Collect(_candidates);
        _tree.Query(box, ref visitor);
    }

    static bool IsSolid(Collider2D c) => !c.isTrigger && c.HasShape && c.IsActiveAndEnabled;

    readonly struct Collect(List<Collider2D> into) : IBoxVisitor<Collider2D>
    {
        public void Visit(Collider2D c) => into.Add(c);
    }
}
