using Engine;

namespace Kestrel;

#pragma warning disable CS8981 // the graph's records keep the lower-case names canvases and nodes use

/// <summary>
/// One variable of a graph canvas: its name, its type name and its value as the JSON text of a
/// one-member wrapper record (<c>{"value":...}</c>, see <see cref="BlackboardJson"/>).
/// </summary>
public sealed class blackboard
{
    public string? key;

    /// <summary>"bool", "int", "float", "string", "transform", "gameobject", "color", "vector3" or "vector2".</summary>
    public string? VariableType;

    public string? value;

    /// <summary>
    /// Stores <paramref name="_value"/> when its run-time type is exactly one of the nine
    /// variable types; anything else (a double, a long, a 4-vector, none) leaves the entry as it was.
    /// </summary>
    public void setValue(object? _value)
    {
        if (_value is null || BlackboardTypes.OfValue(_value.GetType()) is not { } kind) return;
        VariableType = kind.Name;
        value = BlackboardJson.Write(kind.Wrap(_value));
    }

    /// <summary>The stored value, boxed; none for an unknown type name or text that is not its wrapper.</summary>
    public object? getValue()
    {
        if (BlackboardTypes.OfName(VariableType) is not { } kind) return null;
        return BlackboardJson.TryRead(value, kind.Wrapper, out object? wrapper) ? kind.Unwrap(wrapper) : null;
    }
}
