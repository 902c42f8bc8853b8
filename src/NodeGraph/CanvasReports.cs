using Engine;

namespace NodeGraph;

/// <summary>
/// A snapshot of a canvas for the debug overlay: its nodes with their points and the agents
/// standing on each, and its connections by index.
/// </summary>
public static class CanvasReports
{
    /// <param name="agents">The world's published agents, or none to leave agents out.</param>
    public static CanvasReport Of(NodeCanvas canvas, GraphAgents? agents = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        IReadOnlyList<AgentNode> placed = agents?.Agents.Where(a => a.Canvas == canvas).ToArray() ?? [];
        var index = new Dictionary<Node, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < canvas.Nodes.Count; i++) index[canvas.Nodes[i]] = i;

        var nodes = new List<NodeReport>();
        var connections = new List<ConnectionReport>();
        foreach (Node node in canvas.Nodes)
        {
            int i = index[node];
            nodes.Add(new NodeReport(
                i, node.GetID, node.Name, node.Rect, node.TitleColor,
                node.Inputs.Select(p => p.Name).ToArray(),
                node.Outputs.Select(p => p.Name).ToArray(),
                placed.Where(a => a.Node == node).Select(a => a.Agent).ToArray()));

            for (int o = 0; o < node.Outputs.Count; o++)
                foreach (NodeInput input in node.Outputs[o].Connections)
                    if (index.TryGetValue(input.Owner, out int target))
                        connections.Add(new ConnectionReport(i, o, target, input.Index));
        }
        return new CanvasReport(canvas.Name, canvas.TypeName, nodes, connections);
    }
}

public sealed record CanvasReport(
    string Name, string CanvasType, IReadOnlyList<NodeReport> Nodes, IReadOnlyList<ConnectionReport> Connections);

/// <summary>A node as the overlay shows it; <see cref="Agents"/> are those whose current node it is.</summary>
public sealed record NodeReport(
    int Index, string Id, string Name, Rect Rect, Color TitleColor,
    IReadOnlyList<string> Inputs, IReadOnlyList<string> Outputs, IReadOnlyList<SceneObject> Agents);

/// <summary>A connection from output <see cref="FromOutput"/> of node <see cref="FromNode"/> to an input, by index, in connection order.</summary>
public readonly record struct ConnectionReport(int FromNode, int FromOutput, int ToNode, int ToInput);
