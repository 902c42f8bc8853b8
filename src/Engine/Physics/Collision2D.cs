using System.Numerics;

namespace Engine.Physics;

/// <summary>What a 2D collision hook receives; each side gets its own, with the normal pointing toward itself.</summary>
public sealed class Collision2D
{
    static readonly ContactPoint2D[] NoContacts = [];

    internal Collision2D(Collider2D other, Vector2 relativeVelocity, ContactPoint2D[]? contacts)
    {
        collider = other;
        this.relativeVelocity = relativeVelocity;
        this.contacts = contacts ?? NoContacts;
    }

    /// <summary>The other collider.</summary>
    public Collider2D collider { get; }

    public SceneObject SceneObject => collider.SceneObject;
    public Transform Transform => collider.Transform;
    public Rigidbody2D? rigidbody => collider.Body;

    /// <summary>Velocity of the other side minus this side's, as they met.</summary>
    public Vector2 relativeVelocity { get; }

    /// <summary>One point while touching, none in an exit.</summary>
    public ContactPoint2D[] contacts { get; }

    public int contactCount => contacts.Length;

    public ContactPoint2D GetContact(int index) => contacts[index];
}
