using Engine;

namespace NodeGraph;

/// <summary>
/// Where each agent stands in its graph, for the debug overlay. A graph runtime publishes an
/// agent's canvas and current node whenever it moves; the overlay reads them back. Agents
/// whose scene object has been destroyed drop out.
/// </summary>
/// <remarks>One per world: <c>world.GetOrAddSystem&lt;GraphAgents&gt;()</c>.</remarks>
public sealed class GraphAgents : EngineSystem
{
    readonly List<AgentNode> _agents = [];

    /// <summary>Records <paramref name="node"/> (none: no current node) as the agent's place on <paramref name="canvas"/>.</summary>
    public void SetCurrent(SceneObject agent, NodeCanvas canvas, Node? node)
    {
        ArgumentNullException.ThrowIfNull(agent);
        ArgumentNullException.ThrowIfNull(canvas);
        var entry = new AgentNode(agent, canvas, node);
        int at = _agents.FindIndex(a => a.Agent == agent);
        if (at >= 0) _agents[at] = entry;
        else _agents.Add(entry);
    }

    public bool Remove(SceneObject agent) => _agents.RemoveAll(a => a.Agent == agent) > 0;

    /// <summary>Live agents, in the order they were first published.</summary>
    public IReadOnlyList<AgentNode> Agents
    {
        get
        {
            _agents.RemoveAll(a => Live.IsNone(a.Agent));
            return _agents.ToArray();
        }
    }

    /// <summary>The agent's current node, or none when it has none or was never published.</summary>
    public Node? CurrentOf(SceneObject agent) => Agents.FirstOrDefault(a => a.Agent == agent).Node;

    /// <summary>Live agents standing on <paramref name="node"/>.</summary>
    public IReadOnlyList<SceneObject> AgentsAt(Node node) =>
        Agents.Where(a => a.Node == node).Select(a => a.Agent).ToArray();
}

/// <summary>An agent, the canvas it runs and its current node (none when it has none).</summary>
public readonly record struct AgentNode(SceneObject Agent, NodeCanvas Canvas, Node? Node);
