using System.Text.Json.Nodes;
using Engine;

namespace NodeGraph;

// The shape of a canvas file. Field names are the file's member names; lists keep the
// canvas's orders (nodes, inputs, outputs, each output's connections).

sealed class CanvasData
{
    public string? canvas;
    public JsonObject? fields;
    public List<NodeData>? nodes;
}

sealed class NodeData
{
    public string? id;
    public string? name;
    public Rect rect;
    public Color titleColor = Color.White;
    public JsonObject? fields;
    public List<InputData>? inputs;
    public List<OutputData>? outputs;
}

sealed class InputData
{
    public string? name;
    public string? type;
    public NodeSide side = NodeSide.Left;
    public float? offset;
}

sealed class OutputData
{
    public string? name;
    public string? type;
    public NodeSide side = NodeSide.Right;
    public float? offset;
    public List<ConnectionData>? connections;
}

/// <summary>A connection as the file stores it: the index of the node and of its input.</summary>
sealed class ConnectionData
{
    public int node;
    public int input;
}
