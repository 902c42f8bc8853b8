using System.Numerics;
using Engine;

namespace NodeGraph;

/// <summary>
/// A node of a canvas: an engine asset whose name is its title, with a rectangle, a title
/// colour and connection points. Inputs and outputs keep their creation order, which canvas
/// files preserve. A node class is made only through <see cref="NodeRegistry"/> by its
/// identifier (<see cref="GetID"/>); it needs a public parameterless constructor for loading,
/// and <see cref="Create"/> for making a fresh node with its points.
/// </summary>
/// <remarks>
/// Public fields and fields marked <see cref="SerializedAttribute"/> are the node's own data
/// and are stored with it in the canvas file.
/// </remarks>
public abstract class Node : Asset
{
    /// <summary>Height of the title bar; points placed automatically start below it.</summary>
    public const float TitleHeight = 20f;

    /// <summary>Distance between points placed automatically on the same side.</summary>
    public const float PointSpacing = 20f;

    readonly List<NodeInput> _inputs = [];
    readonly List<NodeOutput> _outputs = [];

    /// <summary>The canvas holding the node, or none before it is added and after it is removed.</summary>
    public NodeCanvas? Canvas { get; internal set; }

    /// <summary>Position and size in canvas coordinates.</summary>
    public Rect Rect { get; set; }

    public Color TitleColor { get; set; } = Color.White;

    public IReadOnlyList<NodeInput> Inputs => _inputs;

    public IReadOnlyList<NodeOutput> Outputs => _outputs;

    /// <summary>The identifier the registry and canvas files know this node class by.</summary>
    public abstract string GetID { get; }

    /// <summary>Makes a fresh node of this class at <paramref name="position"/>, with its points.</summary>
    public abstract Node Create(Vector2 position);

    /// <summary>Draws the node's body with the engine's immediate-mode GUI; lays out its points.</summary>
    public virtual void NodeGUI()
    {
    }

    /// <summary>
    /// Works out the node's output values from its input values. False: not ready yet, so
    /// the nodes it feeds wait too.
    /// </summary>
    public virtual bool Calculate() => true;

    /// <summary>
    /// True: the node is calculated when it is reached even if some of its sources are not
    /// done, and again each time it is reached, which lets a calculation run through loops.
    /// </summary>
    public virtual bool AllowRecursion => false;

    /// <summary>True: once calculated, the nodes its outputs lead to are calculated next.</summary>
    public virtual bool ContinueCalculation => true;

    public NodeInput CreateInput(string name, string typeId) => AddInput(name, typeId, NodeSide.Left, null);

    public NodeInput CreateInput(string name, string typeId, NodeSide side, float offset) =>
        AddInput(name, typeId, side, offset);

    public NodeOutput CreateOutput(string name, string typeId) => AddOutput(name, typeId, NodeSide.Right, null);

    public NodeOutput CreateOutput(string name, string typeId, NodeSide side, float offset) =>
        AddOutput(name, typeId, side, offset);

    internal NodeInput AddInput(string name, string typeId, NodeSide side, float? offset)
    {
        var input = new NodeInput(this, name, typeId, side, offset);
        _inputs.Add(input);
        return input;
    }

    internal NodeOutput AddOutput(string name, string typeId, NodeSide side, float? offset)
    {
        var output = new NodeOutput(this, name, typeId, side, offset);
        _outputs.Add(output);
        return output;
    }

    internal int IndexOf(NodeInput input) => _inputs.IndexOf(input);

    internal int IndexOf(NodeOutput output) => _outputs.IndexOf(output);

    internal Vector2 PositionOf(NodePoint point)
    {
        float along = point.Offset ?? TitleHeight + PointSpacing * (StackSlot(point) + 0.5f);
        Rect r = Rect;
        return point.Side switch
        {
            NodeSide.Left => new Vector2(r.xMin, r.y + along),
            NodeSide.Right => new Vector2(r.xMax, r.y + along),
            NodeSide.Top => new Vector2(r.x + along, r.yMin),
            _ => new Vector2(r.x + along, r.yMax),
        };
    }

    // Points without an offset of their own are stacked per side: inputs first, then outputs.
    int StackSlot(NodePoint point)
    {
        int slot = 0;
        foreach (NodePoint other in _inputs.Concat<NodePoint>(_outputs))
        {
            if (other == point) return slot;
            if (other.Side == point.Side && other.Offset is null) slot++;
        }
        return slot;
    }

    /// <summary>A destroyed node leaves its canvas with its connections.</summary>
    protected override void OnDestroyed() => Canvas?.Remove(this);
}
