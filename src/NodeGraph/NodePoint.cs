using Engine.UI;
using System.Numerics;
using Engine;

namespace NodeGraph;

/// <summary>
/// A connection point of a node: an input or an output. A point belongs to the node that
/// created it for as long as it lives; the graph runtime relies on that.
/// </summary>
public abstract class NodePoint
{
    private protected NodePoint(Node owner, string name, string typeId, NodeSide side, float? offset)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentException.ThrowIfNullOrEmpty(typeId);
        Owner = owner;
        Name = name;
        TypeId = typeId;
        Side = side;
        Offset = offset;
    }

    /// <summary>The node this point belongs to; never changes.</summary>
    public Node Owner { get; }

    /// <summary>Shown beside the point in the node's drawing.</summary>
    public string Name { get; }

    /// <summary>Identifier of the point's connection type (see <see cref="ConnectionTypes"/>).</summary>
    public string TypeId { get; }

    public NodeSide Side { get; set; }

    /// <summary>
    /// Distance of the point from the top (left and right sides) or the left (top and bottom
    /// sides) of its node's rectangle. None: the node stacks the point below its title.
    /// </summary>
    public float? Offset { get; set; }

    /// <summary>The value the point carries during a calculation of the canvas.</summary>
    public float Value { get; set; }

    /// <summary>The declaration of <see cref="TypeId"/>, or none when no such type is registered.</summary>
    public IConnectionType? ConnectionType => ConnectionTypes.TryGet(TypeId, out IConnectionType type) ? type : null;

    /// <summary>Index among the owner's inputs or outputs.</summary>
    public abstract int Index { get; }

    /// <summary>Where the point is drawn, in canvas coordinates.</summary>
    public Vector2 Position => Owner.PositionOf(this);

    /// <summary>
    /// Places the point level with a control just laid out in the owner's drawing (its
    /// <see cref="Node.NodeGUI"/>): <paramref name="laidOut"/> is that control's rectangle in
    /// the same coordinates as the node's <see cref="Node.Rect"/>.
    /// </summary>
    public void SetPosition(Rect laidOut)
    {
        Vector2 centre = laidOut.Center;
        Rect node = Owner.Rect;
        Offset = Side is NodeSide.Left or NodeSide.Right ? centre.Y - node.y : centre.X - node.x;
    }

    /// <summary>
    /// Lays the point out as the next control of the node's drawing: its name as a label, with the
    /// connection knob placed beside it. Call it from <see cref="Node.NodeGUI"/>, which draws in
    /// canvas coordinates inside the node's area.
    /// </summary>
    public void DisplayLayout()
    {
        var rect = Gui.GetRect(TextMetrics.Measure(Name, Gui.FontSize) + new Vector2(8, 4));
        Gui.Label(rect, Name);
        SetPosition(rect);
    }

    public override string ToString() => $"{Owner.Name}.{Name}";
}
