/*
 * Sets the agent's stop flag when the node starts and reports success from its update, without
 * waiting for the agent to come to rest.
 */
using System.Numerics;
using Engine;
using NodeGraph;

namespace Kestrel;

/// <summary>Halts the agent's navigation (its path stays), then moves on through its first conditional.</summary>
[Node(false, "Actions/Stop")]
public sealed class StopNode : BaseCortexaNode
{
    public const string ID = "StopNode";

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new StopNode(), position, 120, 80, "Stop Node", new Color(0f, 1f, 0f, 1f), type.action);
        // Both inputs are named "Value"; their connection type and their offsets, 20 and 40, tell
        // them apart.
        node.CreateInput("Value", ConditionalPoint, NodeSide.Left, 20);
        node.CreateInput("Value", ActionPoint, NodeSide.Left, 40);
        node.CreateOutput("Output val", ConditionalPoint);
        return node;
    }

    public override void OnStart(CortexaBlackboard data)
    {
        base.OnStart(data);
        // The flag outlasts this node: nothing here clears it, so later movement needs a node that
        // does, as ResumeNode and RestartNode do.
        AgentNavigation().isStopped = true;
    }

    public override Task OnUpdate(CortexaBlackboard data)
    {
        base.OnUpdate(data);
        return Task.Success;
    }
}
