namespace NodeGraph;

/// <summary>A point that connections from outputs lead into.</summary>
public sealed class NodeInput : NodePoint
{
    internal NodeInput(Node owner, string name, string typeId, NodeSide side, float? offset)
        : base(owner, name, typeId, side, offset)
    {
    }

    public override int Index => Owner.IndexOf(this);
}
