using System.Numerics;
using Engine;
using NodeGraph;

namespace Kestrel;

/// <summary>
/// Walks the agent to random points ahead of it, a new one on each arrival; it keeps running,
/// so only its conditionals lead away.
/// </summary>
[Node(false, "Actions/Wander")]
public sealed class WanderNode : BaseCortexaNode
{
    public const string ID = "WanderNode";

    /// <summary>How far ahead of the current position to look ahead for a wander</summary>
    public float wanderDistance = 20f;

    /// <summary>The amount that the agent rotates direction</summary>
    public float wanderRate = 2f;

    /// <summary>The Agent speed. (Not applied by the node.)</summary>
    public float AgentSpeed = 3.5f;

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new WanderNode(), position, 210, 90, "Wander Node", new Color(0f, 1f, 0f, 1f), type.action);
        node.CreateInput("Value", ActionPoint);
        node.CreateOutput("Output val", ConditionalPoint);
        return node;
    }

    public override void OnStart(CortexaBlackboard data)
    {
        base.OnStart(data);
        SetDestination(Target());
    }

    public override Task OnUpdate(CortexaBlackboard data)
    {
        base.OnUpdate(data);
        if (HasArrived()) SetDestination(Target());
        return Task.Running;
    }

    /// <summary>A point <see cref="wanderDistance"/> away, ahead of the agent give or take a random turn.</summary>
    Vector3 Target()
    {
        Transform transform = self!.Transform;
        Vector3 direction = transform.Forward + Rng.InsideUnitSphere * wanderRate;
        float length = direction.Length();
        direction = length > 0.00001f ? direction / length : Vector3.Zero;
        return transform.Position + direction * wanderDistance;
    }

    /// <summary>A destination (all but) equal to the current one is not sent again.</summary>
    bool SetDestination(Vector3 target)
    {
        var agent = AgentNavigation();
        if (Vector3.DistanceSquared(agent.destination, target) < 1e-10f) return true;
        return agent.SetDestination(target);
    }

    bool HasArrived()
    {
        var agent = AgentNavigation();
        return !agent.pathPending && agent.remainingDistance <= agent.stoppingDistance + 0.001f;
    }
}
