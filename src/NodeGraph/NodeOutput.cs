namespace NodeGraph;

/// <summary>
/// A point that connections leave from. Its connections keep the order they were made in:
/// connection 0 of output 0 is a node's default path in a behaviour graph.
/// </summary>
public sealed class NodeOutput : NodePoint
{
    readonly List<NodeInput> _connections = [];

    internal NodeOutput(Node owner, string name, string typeId, NodeSide side, float? offset)
        : base(owner, name, typeId, side, offset)
    {
    }

    public override int Index => Owner.IndexOf(this);

    /// <summary>The inputs this output leads to, in the order the connections were made.</summary>
    public IReadOnlyList<NodeInput> Connections => _connections;

    public int ConnectionCount => _connections.Count;

    /// <summary>The owner of connection 0, or none when the output has no connection.</summary>
    public Node? GetNodeAcrossConnection() => _connections.Count > 0 ? _connections[0].Owner : null;

    public bool CanConnect(NodeInput input) => RefusalOf(input) is null;

    /// <summary>
    /// Adds a connection to <paramref name="input"/> after the existing ones. False, and
    /// nothing changes, when the points' types differ, the input is already connected here,
    /// or the two nodes are on different canvases.
    /// </summary>
    public bool Connect(NodeInput input)
    {
        if (RefusalOf(input) is not null) return false;
        _connections.Add(input);
        return true;
    }

    /// <summary>Removes the connection to <paramref name="input"/>; the others keep their order.</summary>
    public bool Disconnect(NodeInput input) => _connections.Remove(input);

    internal void DisconnectAll() => _connections.Clear();

    internal int DisconnectAllOf(Node node) => _connections.RemoveAll(input => input.Owner == node);

    /// <summary>Why a connection to <paramref name="input"/> is refused, or none when it is allowed.</summary>
    internal string? RefusalOf(NodeInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.TypeId != TypeId)
            return $"output type '{TypeId}' does not match input type '{input.TypeId}'";
        if (_connections.Contains(input))
            return "the output is already connected to that input";
        if (Owner.Canvas is { } here && input.Owner.Canvas is { } there && here != there)
            return "the nodes are on different canvases";
        return null;
    }
}
