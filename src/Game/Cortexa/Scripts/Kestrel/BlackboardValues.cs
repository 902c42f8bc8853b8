/*
 * BlackboardTypes pairs each record with one variable type, and BlackboardJson writes the field
 * name into the canvas text, so renaming a field breaks stored variables.
 */
using System.Numerics;
using Engine;

namespace Kestrel;

// The one-member wrapper records whose JSON text a canvas variable holds: {"value":...}.

public sealed class blackboard_bool
{
    public bool value;
}

public sealed class blackboard_int
{
    public int value;
}

public sealed class blackboard_float
{
    public float value;
}

public sealed class blackboard_string
{
    public string? value;
}

public sealed class blackboard_transform
{
    public Transform? value;
}

public sealed class blackboard_gameobject
{
    public SceneObject? value;
}

public sealed class blackboard_color
{
    public Color value;
}

public sealed class blackboard_vector3
{
    /// <summary>
    /// A member missing from the text stays 0: {"value":{"x":1}} reads as (1, 0, 0).
    /// </summary>
    public Vector3 value;
}

public sealed class blackboard_vector2
{
    public Vector2 value;
}
