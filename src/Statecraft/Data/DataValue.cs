namespace Statecraft;

/// <summary>
/// What machine data puts into one field or variable, checked at load and turned into live
/// values each time a machine is built from the data.
/// </summary>
internal abstract record DataValue;

/// <summary>A ready value of the target's own type (number, text, vector, enum, layer numbers).</summary>
internal sealed record LiteralValue(object? Value) : DataValue;

/// <summary>A variable of the machine (<c>{"var": name}</c>) or of the global store (<c>{"global": name}</c>).</summary>
internal sealed record VariableRef(string Name, bool Global) : DataValue;

/// <summary>A variable field with no variable chosen: <c>{"none": true}</c>.</summary>
internal sealed record NoneValue : DataValue
{
    public static readonly NoneValue Instance = new();
}

/// <summary>An event name, or none for an empty event field.</summary>
internal sealed record EventValue(string? Name) : DataValue;

/// <summary>The owner choice of an owner-or-object field: <c>"owner"</c>.</summary>
internal sealed record OwnerValue : DataValue
{
    public static readonly OwnerValue Instance = new();
}

/// <summary>
/// A scene object by path (<c>{"object": "Canvas/Title"}</c>), or one of its components
/// (<c>"component": "UiText"</c>, or the target field's own component type). Found when the machine is built.
/// </summary>
internal sealed record ObjectRef(string Path, Type? Component, bool WantTransform) : DataValue;

/// <summary>An asset by its path in the assets folder: <c>{"asset": "Audio/Shot.wav"}</c>. Loaded when the machine is built.</summary>
internal sealed record AssetRef(string Path, Type Type) : DataValue;

/// <summary>The items of a list field or of a literal array.</summary>
internal sealed record ListValue(IReadOnlyList<DataValue> Items) : DataValue;
