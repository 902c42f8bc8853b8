using System.Text.Json.Serialization;

namespace NodeGraph;

/// <summary>The edge of a node's rectangle that a connection point sits on.</summary>
/// <remarks>Written by name in canvas files, so a file reads the same after the enum grows.</remarks>
[JsonConverter(typeof(JsonStringEnumConverter<NodeSide>))]
public enum NodeSide
{
    Left,
    Right,
    Top,
    Bottom,
}
