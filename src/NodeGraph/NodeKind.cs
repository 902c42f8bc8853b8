namespace NodeGraph;

/// <summary>A registered node class: its identifier, its class and where the node menu shows it.</summary>
public sealed class NodeKind
{
    internal NodeKind(string id, Type type, bool hidden, string menuPath, Node prototype)
    {
        Id = id;
        Type = type;
        Hidden = hidden;
        MenuPath = menuPath;
        Prototype = prototype;
    }

    public string Id { get; }

    public Type Type { get; }

    public bool Hidden { get; }

    public string MenuPath { get; }

    // An instance made at registration: it answers the identifier, makes fresh nodes through
    // Create and tells a canvas what kind of node it would be asked to take.
    internal Node Prototype { get; }

    /// <summary>A fresh node of this kind at <paramref name="position"/>, made by the class's <see cref="Node.Create"/>.</summary>
    public Node Create(System.Numerics.Vector2 position)
    {
        Node node = Prototype.Create(position)
            ?? throw new InvalidOperationException($"{Type.FullName}.Create returned no node");
        if (node.GetType() != Type)
            throw new InvalidOperationException($"{Type.FullName}.Create made a {node.GetType().FullName}");
        return node;
    }

    /// <summary>An empty node of this kind, as the parameterless constructor leaves it (no points).</summary>
    internal Node CreateBlank() => (Node)Activator.CreateInstance(Type)!;

    public override string ToString() => $"{Id} ({Type.Name})";
}
