/*
 * An idle state for the graph: starting and updating do only the base class's work, and the update
 * reports running, so the node never ends by its own success.
 */
using System.Numerics;
using Engine;
using NodeGraph;

namespace Kestrel;

/// <summary>An action that keeps running: the agent stays until one of its conditionals fires.</summary>
[Node(false, "Utils/Running")]
public sealed class RunningNode : BaseCortexaNode
{
    public const string ID = "RunningNode";

    /// <summary>Not read.</summary>
    public SceneObject? fleeGameObject;

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new RunningNode(), position, 150, 50, "Running", new Color(1f, 0f, 0f, 1f), type.action);
        node.CreateInput("Value", ActionPoint);
        node.CreateOutput("Output val", ConditionalPoint);
        node.MakeSlots(1, withNames: false);
        return node;
    }

    public override void OnStart(CortexaBlackboard data) => base.OnStart(data);

    public override Task OnUpdate(CortexaBlackboard data)
    {
        // The base update is called for its effects alone; its result is dropped, because passing
        // it on could end the node.
        base.OnUpdate(data);
        return Task.Running;
    }
}
