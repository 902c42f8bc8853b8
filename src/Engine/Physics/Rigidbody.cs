using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Puts its object under the physics step. A dynamic body falls with gravity, keeps its
/// velocity, is pushed out of what it runs into and pushes other dynamic bodies; a kinematic
/// body moves only when told to and pushes dynamic bodies out of its way. The colliders on the
/// object and its children move with it.
/// </summary>
[SceneComponent]
public sealed class Rigidbody : Component
{
    // Masses below this would give pushes of unbounded size.
    const float MinimumMass = 1e-7f;

    public float mass = 1f;

    /// <summary>Share of the velocity lost per second (air resistance).</summary>
    public float drag;

    /// <summary>Share of the angular velocity lost per second.</summary>
    public float angularDrag = 0.05f;

    public bool useGravity = true;

    /// <summary>Moved only by <see cref="MovePosition"/>, <see cref="position"/> or its transform; no gravity, forces or pushes.</summary>
    public bool isKinematic;

    public RigidbodyConstraints constraints;

    /// <summary>Units per second, world space.</summary>
    public Vector3 velocity;

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity;

    internal bool InWorld;                       // enabled and known to the physics world
    internal Vector3 PendingAcceleration;        // Force and Acceleration, used by the next step
    internal Vector3 ContactVelocity;            // what contacts report for this body in this step
    internal Vector3 LastStepPosition;           // a kinematic body's velocity comes from how far it went
    internal readonly List<Collider> Colliders = [];   // gathered at the start of every step
    PhysicsWorld? _physics;

    /// <summary>World position; setting it moves the body there at once (a teleport, not a motion).</summary>
    public Vector3 position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            LastStepPosition = value;
        }
    }

    /// <summary>World rotation; setting it turns the body at once.</summary>
    public Quaternion rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public bool freezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value
            ? constraints | RigidbodyConstraints.FreezeRotation
            : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> now, so the next read of <see cref="position"/>
    /// gives it: two requests in one step add up. The step then pushes a dynamic body out of
    /// whatever it was moved into; a kinematic body's move counts as its velocity for the step.
    /// </summary>
    public void MovePosition(Vector3 target) => Transform.Position = target;

    /// <summary>Turns the body to <paramref name="target"/> now.</summary>
    public void MoveRotation(Quaternion target) => Transform.Rotation = target;

    /// <summary>Pushes a dynamic body; a kinematic body ignores forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
            throw new ArgumentException($"AddForce on \"{Name}\": force {force} is not finite", nameof(force));
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force * InverseMass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force * InverseMass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    /// <summary>0 for a kinematic body: nothing pushes it.</summary>
    internal float InverseMass => isKinematic ? 0f : 1f / MathF.Max(mass, MinimumMass);

    internal bool IsDynamic => !isKinematic;

    protected internal override void OnEnable()
    {
        LastStepPosition = Transform.Position;
        (_physics ??= World.GetOrAddSystem<PhysicsWorld>()).AddBody(this);
    }

    protected internal override void OnDisable() => _physics?.RemoveBody(this);
}
