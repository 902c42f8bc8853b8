namespace NodeGraph;

/// <summary>
/// Names a canvas class. Canvas files record this display name, never a .NET type name, and
/// <see cref="CanvasRegistry"/> finds the class by it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CanvasTypeAttribute(string displayName) : Attribute
{
    public string DisplayName { get; } = displayName;
}
