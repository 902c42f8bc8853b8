using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What a collision hook receives: the other side of the contact, where and how fast they met.
/// Each receiving side gets its own instance, with the normal pointing toward itself.
/// </summary>
public sealed class Collision
{
    static readonly ContactPoint[] NoContacts = [];

    internal Collision(Collider other, Vector3 relativeVelocity, ContactPoint[]? contacts)
    {
        collider = other;
        this.relativeVelocity = relativeVelocity;
        this.contacts = contacts ?? NoContacts;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The other collider's own object.</summary>
    public SceneObject SceneObject => collider.SceneObject;

    public Transform Transform => collider.Transform;

    /// <summary>The other side's body, if it has one.</summary>
    public Rigidbody? rigidbody => collider.Body;

    /// <summary>Velocity of the other side minus this side's, as they met (before the step separated them).</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>Where they touch: one point while touching, none in an exit.</summary>
    public ContactPoint[] contacts { get; }

    public int contactCount => contacts.Length;

    public ContactPoint GetContact(int index) => contacts[index];
}
