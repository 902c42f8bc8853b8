using System.Numerics;
using Engine;
using Engine.Navigation;
using NodeGraph;

namespace Kestrel;

/// <summary>
/// Chases a target with the agent's navigation, aiming ahead of it by the target's last move;
/// reports success on arrival.
/// </summary>
/// <remarks>
/// <see cref="_agent"/> and <see cref="pursueGameObject"/> are node fields: agents sharing the
/// canvas share them, so they belong to the agent that started the node last.
/// </remarks>
[Node(false, "Actions/Pursue")]
public sealed class PursueNode : BaseCortexaNode
{
    public const string ID = "PursueNode";

    /// <summary>How far to predict the distance ahead of the target. Lower values indicate less distance should be predicated</summary>
    public float targetDistPrediction = 20f;

    /// <summary>Multiplier for predicting the look ahead distance</summary>
    public float targetDistPredictionMult = 20f;

    /// <summary>The agent has arrived when they are less than the specified distance</summary>
    public float arrivedDistance = 0.1f;

    /// <summary>The Agent speed. (Not applied by the node.)</summary>
    public float AgentSpeed = 3.5f;

    /// <summary>The target.</summary>
    public SceneObject? pursueGameObject;

    /// <summary>The target's position at the previous prediction.</summary>
    public Vector3 targetPosition;

    /// <summary>The navigation agent of the agent that started the node last.</summary>
    public NavMeshAgent? _agent;

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new PursueNode(), position, 260, 120, "Pursue Node", new Color(0f, 1f, 0f, 1f), type.action);
        node.CreateInput("Value", ActionPoint);
        node.CreateOutput("Output val", ConditionalPoint);
        node.MakeSlots(1, withNames: true);
        return node;
    }

    public override void OnStart(CortexaBlackboard data)
    {
        base.OnStart(data);
        _agent = AgentNavigation();
        if (UsesVariable(0)) pursueGameObject = data.Get(VariableName(0)) as SceneObject;
        if (Live.OrNull(pursueGameObject) is not { } target)
        {
            Log.Info("Please set the target to Pursue");
            return;
        }
        targetPosition = target.Transform.Position;
        _agent.SetDestination(Target());
    }

    public override Task OnUpdate(CortexaBlackboard data)
    {
        base.OnUpdate(data);
        if (Live.IsNone(pursueGameObject)) return Task.Failure;
        // An agent that never started the node (or whose agent went away) steers its own.
        if (Live.IsNone(_agent)) _agent = AgentNavigation();
        _agent!.SetDestination(Target());
        return HasArrived() ? Task.Success : Task.Running;
    }

    /// <summary>The target's position pushed ahead by its move since the last prediction.</summary>
    Vector3 Target()
    {
        Vector3 now = pursueGameObject!.Transform.Position;
        float distance = (now - self!.Transform.Position).Length();
        float speed = _agent!.velocity.Length();
        float prediction = speed <= distance / targetDistPrediction
            ? targetDistPrediction
            : distance / speed * targetDistPredictionMult;
        Vector3 previous = targetPosition;
        targetPosition = now;
        return targetPosition + (targetPosition - previous) * prediction;
    }

    /// <summary>Within <see cref="arrivedDistance"/> of the destination; a height difference under 0.1 does not count.</summary>
    public bool HasArrived()
    {
        if (Live.OrNull(_agent) is not { } agent || agent.pathPending) return false;
        Vector3 d = agent.destination - self!.Transform.Position;
        if (MathF.Abs(d.Y) < 0.1f) d.Y = 0f;
        return d.Length() <= arrivedDistance;
    }
}
