using System.Numerics;
using Engine;
using NodeGraph;

namespace Kestrel;

/// <summary>
/// Lets the agent's navigation go on and asks the manager to return to the root, which it does
/// at the end of the update in which it sees the request.
/// </summary>
[Node(false, "Utils/Restart")]
public sealed class RestartNode : BaseCortexaNode
{
    public const string ID = "RestartNode";

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new RestartNode(), position, 120, 80, "Restart Node", new Color(0f, 1f, 0f, 1f), type.action);
        node.CreateInput("Value", ActionPoint);
        node.CreateOutput("Output val", ConditionalPoint);
        return node;
    }

    public override void OnStart(CortexaBlackboard data)
    {
        base.OnStart(data);
        AgentNavigation().isStopped = false;
        if (Manager is { } manager) manager.restartTree = true;
    }
}
