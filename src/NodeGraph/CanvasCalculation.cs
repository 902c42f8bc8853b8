using Engine;

namespace NodeGraph;

/// <summary>
/// Runs the nodes' <see cref="Node.Calculate"/> hooks across a canvas. Nodes that nothing leads
/// into start, in stored order; a node is calculated once all nodes leading into it are done
/// (at once, and again each time it is reached, when it allows recursion); when it finishes,
/// its output values pass to the inputs they are connected to and, if it continues the
/// calculation, the nodes across its connections follow in connection order.
/// </summary>
public static class CanvasCalculation
{
    /// <summary>Calculations per node allowed in one run; bounds loops of recursive nodes.</summary>
    public const int StepsPerNode = 100;

    /// <returns>False when the run stopped at its step bound (a loop of recursive nodes).</returns>
    public static bool Run(NodeCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        Dictionary<Node, List<Node>> sources = SourcesOf(canvas);
        var done = new HashSet<Node>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<Node>(canvas.Nodes.Where(n => sources[n].Count == 0));
        int budget = StepsPerNode * canvas.Nodes.Count;

        while (queue.TryDequeue(out Node? node))
        {
            if (!node.AllowRecursion && (done.Contains(node) || !sources[node].All(done.Contains))) continue;
            if (budget-- == 0)
            {
                Log.Warning($"Calculation of canvas '{canvas.Name}' stopped after {StepsPerNode * canvas.Nodes.Count} steps: recursive nodes form a loop.");
                return false;
            }
            if (!CalculateOne(node)) continue;

            done.Add(node);
            foreach (NodeOutput output in node.Outputs)
                foreach (NodeInput input in output.Connections)
                    input.Value = output.Value;
            if (!node.ContinueCalculation) continue;
            foreach (NodeOutput output in node.Outputs)
                foreach (NodeInput input in output.Connections)
                    if (input.Owner.Canvas == canvas) queue.Enqueue(input.Owner);
        }
        return true;
    }

    static bool CalculateOne(Node node)
    {
        try
        {
            return node.Calculate();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"calculating node '{node.Name}' ({node.GetType().Name})");
            return false;
        }
    }

    static Dictionary<Node, List<Node>> SourcesOf(NodeCanvas canvas)
    {
        var sources = new Dictionary<Node, List<Node>>(ReferenceEqualityComparer.Instance);
        foreach (Node node in canvas.Nodes) sources[node] = [];
        foreach (Node node in canvas.Nodes)
            foreach (NodeOutput output in node.Outputs)
                foreach (NodeInput input in output.Connections)
                    if (sources.TryGetValue(input.Owner, out List<Node>? list) && !list.Contains(node))
                        list.Add(node);
        return sources;
    }
}
