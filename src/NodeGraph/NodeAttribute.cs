namespace NodeGraph;

/// <summary>
/// Marks a node class for <see cref="NodeRegistry.RegisterAssembly"/>. A hidden node is left
/// out of the node menu; canvases may still hold it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class NodeAttribute(bool hidden, string menuPath) : Attribute
{
    public bool Hidden { get; } = hidden;

    /// <summary>Where the node appears in the node menu, folders separated by '/'.</summary>
    public string MenuPath { get; } = menuPath;
}
