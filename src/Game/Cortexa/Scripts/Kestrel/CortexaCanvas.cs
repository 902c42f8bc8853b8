using NodeGraph;

namespace Kestrel;

/// <summary>
/// A behaviour graph: graph nodes in stored order plus the graph's variables. Its node named
/// "Start" points at the first action, the root.
/// </summary>
[CanvasType("Cortexa Canvas")]
public sealed class CortexaCanvas : NodeCanvas
{
    /// <summary>The graph's variables, in the editor's order.</summary>
    public List<blackboard> blackboard = [];

    /// <summary>Editor flag; not read at run time.</summary>
    public bool reloadVar;

    /// <summary>The runtime treats every node of a graph as a graph node.</summary>
    public override bool CanAdd(Node node) => node is BaseCortexaNode;

    /// <summary>
    /// Sets the first entry named <paramref name="_key"/>, or appends a new one; the new entry is
    /// appended even when the value's type is not a variable type (it then has no type and no text).
    /// </summary>
    public void Add(string? _key, object? _obj)
    {
        blackboard? entry = Find(_key);
        if (entry is null)
        {
            entry = new blackboard { key = _key };
            blackboard.Add(entry);
        }
        entry.setValue(_obj);
    }

    public object? Get(string? _key) => Find(_key)?.getValue();

    public bool Remove(string? _key)
    {
        blackboard? entry = Find(_key);
        return entry is not null && blackboard.Remove(entry);
    }

    /// <summary>The node across the output of the first node named "Start", or none.</summary>
    public BaseCortexaNode? GetRootNode()
    {
        foreach (Node node in Nodes)
        {
            if (!string.Equals(node.Name, "Start", StringComparison.Ordinal)) continue;
            return node.Outputs.Count > 0 ? node.Outputs[0].GetNodeAcrossConnection() as BaseCortexaNode : null;
        }
        return null;
    }

    blackboard? Find(string? key) => blackboard.Find(e => string.Equals(e.key, key, StringComparison.Ordinal));
}
