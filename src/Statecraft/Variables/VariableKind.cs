using System.Numerics;
using Engine;

namespace Statecraft;

/// <summary>What a state-machine variable holds.</summary>
public enum VariableKind
{
    Float,
    Int,
    Bool,
    String,
    /// <summary>A scene object.</summary>
    Object,
    Vector3,
    /// <summary>Any engine object that is not a scene object: an asset or a component.</summary>
    Asset,
    /// <summary>A typed list of values of one of the other kinds.</summary>
    Array,
}

/// <summary>Names and value rules of the variable kinds, shared by the store, the fields and the loader.</summary>
public static class VariableKinds
{
    /// <summary>The name machine data uses for the kind ("float", "vector3"...).</summary>
    public static string NameOf(VariableKind kind) => kind switch
    {
        VariableKind.Vector3 => "vector3",
        _ => kind.ToString().ToLowerInvariant(),
    };

    /// <summary>The kind's name with its article, for messages: "an int", "a float".</summary>
    public static string WithArticle(VariableKind kind) =>
        (kind is VariableKind.Int or VariableKind.Object or VariableKind.Asset or VariableKind.Array ? "an " : "a ") + NameOf(kind);

    public static bool TryParse(string? name, out VariableKind kind)
    {
        foreach (var k in Enum.GetValues<VariableKind>())
            if (string.Equals(NameOf(k), name, StringComparison.Ordinal))
            {
                kind = k;
                return true;
            }
        kind = default;
        return false;
    }

    /// <summary>The .NET type of a value of the kind (arrays have no single one).</summary>
    public static Type ClrType(VariableKind kind) => kind switch
    {
        VariableKind.Float => typeof(float),
        VariableKind.Int => typeof(int),
        VariableKind.Bool => typeof(bool),
        VariableKind.String => typeof(string),
        VariableKind.Object => typeof(SceneObject),
        VariableKind.Vector3 => typeof(Vector3),
        VariableKind.Asset => typeof(object),
        _ => throw new ArgumentException("an array has no single value type", nameof(kind)),
    };

    /// <summary>The value a new variable or array element of the kind starts with.</summary>
    public static object? DefaultOf(VariableKind kind) => kind switch
    {
        VariableKind.Float => 0f,
        VariableKind.Int => 0,
        VariableKind.Bool => false,
        VariableKind.String => "",
        VariableKind.Vector3 => Vector3.Zero,
        _ => null,
    };

    /// <summary>True when <paramref name="value"/> may be stored in a variable or element of the kind.</summary>
    public static bool Fits(VariableKind kind, object? value) => kind switch
    {
        VariableKind.Float => value is float,
        VariableKind.Int => value is int,
        VariableKind.Bool => value is bool,
        VariableKind.String => value is string,
        VariableKind.Object => value is null or SceneObject,
        VariableKind.Vector3 => value is Vector3,
        VariableKind.Asset => value is null or Asset or Component,
        _ => false,
    };
}
