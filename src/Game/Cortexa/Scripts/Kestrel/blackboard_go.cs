using Engine;

namespace Kestrel;

/// <summary>
/// An agent's own scene object for one of its canvas's "gameobject" variables, kept in the
/// agent's <see cref="CortexaManager.listGO"/>: a canvas cannot refer to objects of a scene.
/// </summary>
public sealed class blackboard_go
{
    public string? key;

    /// <summary>Editor selection; not read at run time.</summary>
    public int index;

    public SceneObject? value;
}
