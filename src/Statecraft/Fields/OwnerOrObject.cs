using Engine;

namespace Statecraft;

/// <summary>
/// The choice between the object that carries the machine and a chosen object variable.
/// A new field uses the owner; a field set to an object with none chosen resolves to no object.
/// </summary>
public sealed class OwnerOrObject
{
    public OwnerOrObject()
    {
        UseOwner = true;
        Object = new ObjectVar();
    }

    public OwnerOrObject(ObjectVar obj)
    {
        UseOwner = false;
        Object = obj;
    }

    public bool UseOwner { get; set; }

    /// <summary>The chosen object, read when <see cref="UseOwner"/> is false.</summary>
    public ObjectVar Object { get; set; }

    /// <summary>A new field that uses the owner.</summary>
    public static OwnerOrObject Owner => new();

    /// <summary>The owner, or the chosen object (none when no object is chosen).</summary>
    public SceneObject? Resolve(SceneObject? owner) => UseOwner ? owner : Object.Value;

    public override string ToString() => UseOwner ? "owner" : Object.ToString();
}
