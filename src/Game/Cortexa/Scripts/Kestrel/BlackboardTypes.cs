using System.Numerics;
using Engine;

namespace Kestrel;

/// <summary>The nine variable types, in the order a value's type is matched against them.</summary>
static class BlackboardTypes
{
    public sealed record Kind(string Name, Type ValueType, Type Wrapper, Func<object, object> Wrap, Func<object?, object?> Unwrap);

    static readonly Kind[] All =
    [
        Make<bool, blackboard_bool>("bool", v => new() { value = v }, w => w.value),
        Make<int, blackboard_int>("int", v => new() { value = v }, w => w.value),
        Make<float, blackboard_float>("float", v => new() { value = v }, w => w.value),
        Make<string, blackboard_string>("string", v => new() { value = v }, w => w.value),
        Make<Transform, blackboard_transform>("transform", v => new() { value = v }, w => w.value),
        Make<SceneObject, blackboard_gameobject>("gameobject", v => new() { value = v }, w => w.value),
        Make<Color, blackboard_color>("color", v => new() { value = v }, w => w.value),
        Make<Vector3, blackboard_vector3>("vector3", v => new() { value = v }, w => w.value),
        Make<Vector2, blackboard_vector2>("vector2", v => new() { value = v }, w => w.value),
    ];

    static Kind Make<TValue, TWrapper>(string name, Func<TValue, TWrapper> wrap, Func<TWrapper, object?> unwrap)
        where TWrapper : class =>
        new(name, typeof(TValue), typeof(TWrapper), v => wrap((TValue)v), w => w is TWrapper t ? unwrap(t) : null);

    /// <summary>Exact type only: a derived type or one that merely converts is not a variable type.</summary>
    public static Kind? OfValue(Type type) => Array.Find(All, k => k.ValueType == type);

    /// <summary>Case-sensitive: "Bool" is no type name.</summary>
    public static Kind? OfName(string? name) => Array.Find(All, k => string.Equals(k.Name, name, StringComparison.Ordinal));
}
