/*
 * Turns canvas-file JSON into a live NodeCanvas: Parse yields plain CanvasData, then Read finds
 * the classes by their registered names and fills in instances. MakeNode runs for the whole list
 * before Connect runs for any of it, because a link may point to a later node. Both passes use the
 * file index, which is also the position in canvas.Nodes since Add appends. The canvas and node
 * classes must be registered before Read is called, or their lookup fails.
 */
using System.Text.Json;
using Engine;

namespace NodeGraph;

/// <summary>
/// Builds a canvas from canvas-file text. Nodes are made first, each checked against the
/// registry and the canvas type; connections are made afterwards, once every node they may
/// lead to exists. Any fault stops the read with the file, the node and the problem.
/// </summary>
sealed class CanvasReader(string source)
{
    public NodeCanvas Read(string text)
    {
        CanvasData data = Parse(text);

        if (string.IsNullOrEmpty(data.canvas)) throw Fault(null, "the file names no canvas type (\"canvas\")");
        if (!CanvasRegistry.TryGet(data.canvas, out Type canvasType))
            throw Fault(null, $"unknown canvas type '{data.canvas}'");

        var canvas = (NodeCanvas)Activator.CreateInstance(canvasType)!;
        canvas.Name = source;
        // TryRead answers with a problem text, or null when there is none, so matching a string
        // here means failure.
        if (data.fields is not null && StoredFields.TryRead(canvas, data.fields) is string canvasProblem)
            throw Fault(null, canvasProblem);

        List<NodeData> nodes = data.nodes ?? [];
        for (int i = 0; i < nodes.Count; i++)
            canvas.Add(MakeNode(canvas, nodes[i], i));
        for (int i = 0; i < nodes.Count; i++)
            Connect(canvas, nodes[i], i);
        return canvas;
    }

    CanvasData Parse(string text)
    {
        JsonElement root;
        try
        {
            root = Json.FromJson<JsonElement>(text);
        }
        catch (JsonFormatException e)
        {
            throw new CanvasFormatException(source, null, e.Message, e);
        }
        // An Undefined root is a default JsonElement with no value behind it. Arrays, numbers and
        // a literal null also stop here, so Deserialize below starts from an object and its result
        // can be taken as non-null.
        if (root.ValueKind != JsonValueKind.Object)
            throw Fault(null, root.ValueKind == JsonValueKind.Undefined ? "the file is empty" : "the file is not a JSON object");

        try
        {
            // Converting in a second step separates wrong shapes from broken syntax: the
            // JsonException raised here carries a path, from which the faulty node's index is
            // taken.
            return root.Deserialize<CanvasData>(StoredFields.Options)!;
        }
        catch (JsonException e)
        {
            throw new CanvasFormatException(source, NodeIndexIn(e.Path), $"{Reason(e)} (at {e.Path})", e);
        }
    }

    Node MakeNode(NodeCanvas canvas, NodeData data, int i)
    {
        // The list's element type is not nullable, but "nodes": [null] in the file still produces
        // a null entry.
        if (data is null) throw Fault(i, "the node is null");
        if (string.IsNullOrEmpty(data.id)) throw Fault(i, "the node has no identifier (\"id\")");
        if (!NodeRegistry.TryGet(data.id, out NodeKind kind)) throw Fault(i, $"unknown node identifier '{data.id}'");

        // CreateBlank makes no points, so the ones added below get the same indices as in the
        // file. Points made by Create would come first and shift the indices that connections are
        // stored by.
        Node node = kind.CreateBlank();
        if (data.fields is not null && StoredFields.TryRead(node, data.fields) is string problem)
            throw Fault(i, $"'{data.id}': {problem}");

        node.Name = data.name ?? "";
        node.Rect = data.rect;
        node.TitleColor = data.titleColor;

        List<InputData> inputs = data.inputs ?? [];
        for (int p = 0; p < inputs.Count; p++)
        {
            InputData input = inputs[p] ?? throw Fault(i, $"input {p} is null");
            node.AddInput(input.name ?? "", TypeOf(input.type, i, $"input {p}"), input.side, input.offset);
        }
        List<OutputData> outputs = data.outputs ?? [];
        for (int p = 0; p < outputs.Count; p++)
        {
            OutputData output = outputs[p] ?? throw Fault(i, $"output {p} is null");
            node.AddOutput(output.name ?? "", TypeOf(output.type, i, $"output {p}"), output.side, output.offset);
        }

        // Asked once the fields and points are in place, so an override can look at them. Add asks
        // again, but its exception would lack the file and node index.
        if (!canvas.CanAdd(node))
            throw Fault(i, $"a '{canvas.TypeName}' does not take '{data.id}' nodes ({kind.Type.Name})");
        return node;
    }

    string TypeOf(string? type, int node, string point) =>
        string.IsNullOrEmpty(type) ? throw Fault(node, $"{point} has no connection type (\"type\")") : type;

    void Connect(NodeCanvas canvas, NodeData data, int i)
    {
        Node node = canvas.Nodes[i];
        List<OutputData> outputs = data.outputs ?? [];
        for (int o = 0; o < outputs.Count; o++)
        {
            // MakeNode added one output per file entry, in order, and refused null entries, so
            // index o names the same output in both lists.
            NodeOutput output = node.Outputs[o];
            List<ConnectionData> connections = outputs[o].connections ?? [];
            for (int c = 0; c < connections.Count; c++)
            {
                ConnectionData link = connections[c] ?? throw Fault(i, $"output {o}, connection {c} is null");
                string where = $"output {o} ('{output.Name}'), connection {c}";
                // Indices start at zero: with 3 nodes, 0 to 2 pass while -1 and 3 are faults.
                if (link.node < 0 || link.node >= canvas.Nodes.Count)
                    throw Fault(i, $"{where} leads to node {link.node}, which does not exist (the canvas has {canvas.Nodes.Count} nodes)");
                Node target = canvas.Nodes[link.node];
                if (link.input < 0 || link.input >= target.Inputs.Count)
                    throw Fault(i, $"{where} leads to input {link.input} of node {link.node} ('{target.Name}'), which has {target.Inputs.Count} inputs");
                // RefusalOf gives the reason as text, or null if the link is allowed; asking
                // before Connect lets the fault say which link was refused.
                if (output.RefusalOf(target.Inputs[link.input]) is string refusal)
                    throw Fault(i, $"{where} to input {link.input} of node {link.node} ('{target.Name}') is refused: {refusal}");
                output.Connect(target.Inputs[link.input]);
            }
        }
    }

    CanvasFormatException Fault(int? node, string problem) => new(source, node, problem);

    // "$.nodes[3].rect.x" is about node 3.
    static int? NodeIndexIn(string? path)
    {
        const string prefix = "$.nodes[";
        // For "$.nodes[3].rect.x" the prefix is 8 characters long and the bracket closes at 9, so
        // the one character between is parsed as 3. A path outside the node list, such as
        // "$.canvas", gives null, and the fault is reported for the whole canvas.
        if (path is null || !path.StartsWith(prefix, StringComparison.Ordinal)) return null;
        int end = path.IndexOf(']', prefix.Length);
        return end > 0 && int.TryParse(path.AsSpan(prefix.Length, end - prefix.Length), out int i) ? i : null;
    }

    static string Reason(JsonException e)
    {
        // System.Text.Json appends the path and line position to its message; they are cut off
        // because Parse adds the path itself.
        int cut = e.Message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut < 0 ? e.Message : e.Message[..cut];
    }
}
