using Engine;

namespace Kestrel;

/// <summary>One field of one node of a canvas, and the scene object it is to refer to (see <see cref="CortexaSceneBindings"/>).</summary>
public sealed class CortexaNodeBinding
{
    /// <summary>The node's name (its title): the first node of that name in stored order.</summary>
    public string? node;

    /// <summary>The node's place in the canvas's stored order, for nodes that share a name; -1: find it by <see cref="node"/>.</summary>
    public int index = -1;

    /// <summary>The node's field: a scene object, a transform, or a component (the object's first of that type).</summary>
    public string? field;

    /// <summary>The object the field is to refer to; none clears it.</summary>
    public SceneObject? value;
}
