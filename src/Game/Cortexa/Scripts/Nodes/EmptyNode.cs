/*
 * Keeps the agent on this action by reporting Running at each update, while the base update polls
 * the conditionals wired to its output.
 */
using System.Numerics;
using Engine;
using NodeGraph;

namespace Kestrel;

/// <summary>An action that does nothing and holds the agent until one of its conditionals fires.</summary>
[Node(true, "Actions/Empty")]
public sealed class EmptyNode : BaseCortexaNode
{
    public const string ID = "EmptyNode";

    /// <summary>Not read.</summary>
    public SceneObject? fleeGameObject;

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new EmptyNode(), position, 260, 120, "Empty Node", new Color(0f, 1f, 1f, 1f), type.action);
        node.CreateInput("Value", ActionPoint);
        node.CreateOutput("Output val", ConditionalPoint);
        node.MakeSlots(1, withNames: false);
        return node;
    }

    public override void OnStart(CortexaBlackboard data) => base.OnStart(data);

    public override Task OnUpdate(CortexaBlackboard data)
    {
        base.OnUpdate(data);
        // Success would send the agent through the first conditional without asking it, so a
        // WaitForFinish wired here does not let the agent leave.
        return Task.Running;
    }
}
