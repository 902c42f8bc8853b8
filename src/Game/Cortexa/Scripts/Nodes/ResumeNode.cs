/*
 * Clears the agent's stop flag once, when the node starts, and reports success from its update
 * without checking whether the agent has moved or arrived.
 */
using System.Numerics;
using Engine;
using NodeGraph;

namespace Kestrel;

/// <summary>Lets the agent's navigation go on along its path, then moves on through its first conditional.</summary>
[Node(false, "Actions/Resume")]
public sealed class ResumeNode : BaseCortexaNode
{
    public const string ID = "ResumeNode";

    /// <summary>Not read.</summary>
    public SceneObject? fleeGameObject;

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new ResumeNode(), position, 120, 80, "Resume Node", new Color(0f, 1f, 1f, 1f), type.action);
        node.CreateInput("Value", ActionPoint);
        node.CreateOutput("Output val", ConditionalPoint);
        node.MakeSlots(1, withNames: false);
        return node;
    }

    public override void OnStart(CortexaBlackboard data)
    {
        base.OnStart(data);
        // Only the flag changes: no destination is set here, so the agent goes on with whatever
        // path it already has.
        AgentNavigation().isStopped = false;
    }

    public override Task OnUpdate(CortexaBlackboard data)
    {
        // The base update's result is dropped, so success does not depend on it.
        base.OnUpdate(data);
        return Task.Success;
    }
}
