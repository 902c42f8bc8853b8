using System.Numerics;
using Engine;
using NodeGraph;

namespace Kestrel;

/// <summary>
/// The graph's entry marker: the node across its output is the root. The manager never makes
/// it current.
/// </summary>
[Node(false, "Start")]
public sealed class StartNode : BaseCortexaNode
{
    public const string ID = "startNode";

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new StartNode(), position, 150, 60, "Start", new Color(1f, 0f, 0f, 1f), type.action);
        node.CreateOutput("Start Point", ActionPoint);
        return node;
    }

    public override void NodeGUI()
    {
        Gui.Label("This is Start Node!");
        Gui.BeginHorizontal();
        Gui.BeginVertical();
        Outputs[0].DisplayLayout();
        Gui.EndVertical();
        Gui.EndHorizontal();
    }

    public override void OnStart(CortexaBlackboard data)
    {
    }
}
