using Engine;
using Engine.Rendering;
using Kestrel;

/// <summary>
/// Shows an agent's current behaviour-graph node on a label in the world, "Title: Node", so a
/// player can follow what the graph does.
/// </summary>
[SceneComponent]
public sealed class GraphNodeLabel : Component
{
    /// <summary>The agent's graph.</summary>
    public CortexaManager? agent;

    /// <summary>The text before the node's title.</summary>
    public string title = "";

    TextMesh? _label;

    protected override void Start() => _label = GetComponent<TextMesh>();

    protected override void LateUpdate()
    {
        if (Live.OrNull(_label) is not { } label) return;
        string node = Live.OrNull(Live.OrNull(agent)?.curNode)?.Name ?? "-";
        label.text = title.Length == 0 ? node : $"{title}: {node}";
    }
}
