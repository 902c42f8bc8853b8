using System.Numerics;
using System.Reflection;
using Engine;

namespace NodeGraph;

/// <summary>
/// A graph asset: nodes in stored order. Each canvas class carries <see cref="CanvasTypeAttribute"/>
/// and may refuse node kinds through <see cref="CanAdd"/>. Public fields and fields marked
/// <see cref="SerializedAttribute"/> are stored in the canvas file beside the nodes.
/// </summary>
public abstract class NodeCanvas : Asset
{
    readonly List<Node> _nodes = [];

    public IReadOnlyList<Node> Nodes => _nodes;

    /// <summary>The display name of the canvas class, as canvas files record it.</summary>
    public string TypeName => DisplayNameOf(GetType());

    /// <summary>Whether this canvas type holds nodes like <paramref name="node"/>; the default takes any node.</summary>
    public virtual bool CanAdd(Node node) => true;

    /// <summary>Appends a node after the others.</summary>
    /// <exception cref="InvalidOperationException">The node is on a canvas already, or this canvas type refuses it.</exception>
    public void Add(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.Canvas is not null)
            throw new InvalidOperationException($"node '{node.Name}' is on canvas '{node.Canvas.Name}' already");
        if (!CanAdd(node))
            throw new InvalidOperationException($"a {TypeName} does not take {node.GetType().Name} nodes");
        _nodes.Add(node);
        node.Canvas = this;
    }

    /// <summary>Makes a node of the registered kind <paramref name="id"/> through its <see cref="Node.Create"/> and adds it.</summary>
    public Node CreateNode(string id, Vector2 position)
    {
        if (!NodeRegistry.TryGet(id, out NodeKind kind))
            throw new ArgumentException($"no node class is registered as \"{id}\"", nameof(id));
        Node node = kind.Create(position);
        Add(node);
        return node;
    }

    /// <summary>Takes a node off the canvas with every connection into or out of it; the others keep their order.</summary>
    public bool Remove(Node node)
    {
        if (node is null || node.Canvas != this) return false;
        _nodes.Remove(node);
        node.Canvas = null;
        foreach (Node other in _nodes)
            foreach (NodeOutput output in other.Outputs)
                output.DisconnectAllOf(node);
        foreach (NodeOutput output in node.Outputs)
            output.DisconnectAll();
        return true;
    }

    public int IndexOf(Node node) => _nodes.IndexOf(node);

    /// <summary>The nodes belong to the canvas: they go with it.</summary>
    protected override void OnDestroyed()
    {
        foreach (Node node in _nodes.ToArray())
            node.Destroy();
    }

    internal static string DisplayNameOf(Type canvasType) =>
        canvasType.GetCustomAttribute<CanvasTypeAttribute>(inherit: false)?.DisplayName
        ?? throw new InvalidOperationException($"canvas class {canvasType.FullName} has no [CanvasType] attribute");
}
