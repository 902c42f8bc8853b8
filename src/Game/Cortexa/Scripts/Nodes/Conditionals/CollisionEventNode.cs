/*
 * Answers the three collision callbacks through one helper, Fire, which receives the flag
 * belonging to that phase. With the flag off it reports Running and stores nothing; with it on,
 * the other object is written to the blackboard before Success is returned.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using NodeGraph;

namespace Kestrel;

/// <summary>
/// Fires from the agent's collisions, never from polling: on the phases its flags choose, with
/// anything. Slot 0 names the variable that receives the other object.
/// </summary>
[Node(false, "Conditionals/CollisionEvent")]
public sealed class CollisionEventNode : BaseCortexaNode
{
    public const string ID = "CollisionEventNode";

    /// <summary>Not read.</summary>
    public SceneObject? targetObject;

    public bool CollisionEnter;
    public bool CollisionStay;
    public bool CollisionExit;

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new CollisionEventNode(), position, 260, 150, "Collision Event", new Color(0f, 1f, 1f, 1f), type.conditional);
        node.CreateInput("Value", ConditionalPoint);
        node.CreateOutput("Output val", ActionPoint);
        node.MakeSlots(1, withNames: true);
        return node;
    }

    public override void OnStart(CortexaBlackboard data)
    {
    }

    /// <summary>
    /// Leaves out the base update, which polls the current node's conditionals and would come back
    /// to this one.
    /// </summary>
    public override Task OnUpdate(CortexaBlackboard data) => Task.Running;

    public override Task OnCollisionEnter(Collision other) => Fire(CollisionEnter, other);

    public override Task OnCollisionStay(Collision other) => Fire(CollisionStay, other);

    public override Task OnCollisionExit(Collision other) => Fire(CollisionExit, other);

    Task Fire(bool phase, Collision other)
    {
        if (!phase) return Task.Running;
        // Collision callbacks carry no blackboard, so it is reached through Manager; if either is
        // null the write is skipped and the phase still succeeds.
        if (UsesVariable(0)) Manager?.data?.Add(VariableName(0), other.SceneObject);
        return Task.Success;
    }
}
