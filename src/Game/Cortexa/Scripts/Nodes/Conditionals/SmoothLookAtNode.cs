using System.Numerics;
using Engine;
using NodeGraph;

namespace Kestrel;

/// <summary>
/// Turns the agent smoothly toward a target for as long as its action is current. It never
/// succeeds: another conditional of the same action has to move the agent on.
/// </summary>
[Node(false, "Conditionals/SmoothLookAt")]
public sealed class SmoothLookAtNode : BaseCortexaNode
{
    public const string ID = "SmoothLookAtNode";

    /// <summary>The object to face.</summary>
    public SceneObject? _target;

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new SmoothLookAtNode(), position, 250, 90, "SmoothLookAt", new Color(0f, 1f, 1f, 1f), type.conditional);
        node.CreateInput("Value", ConditionalPoint);
        node.CreateOutput("Output val", ActionPoint);
        node.MakeSlots(1, withNames: true);
        return node;
    }

    public override void OnStart(CortexaBlackboard data)
    {
        if (UsesVariable(0)) _target = data.Get(VariableName(0)) as SceneObject;
        // Logged whatever the debug flag says.
        Log.Info("OnStart => " + Live.OrNull(_target));
    }

    public override Task OnUpdate(CortexaBlackboard data)
    {
        if (Live.OrNull(_target) is { } target) RotateTowards(target.Transform);
        return Task.Running;
    }

    void RotateTowards(Transform target)
    {
        Transform agent = self!.Transform;
        Vector3 direction = target.Position - agent.Position;
        float length = direction.Length();
        direction = length > 0.00001f ? direction / length : Vector3.Zero;
        Quaternion look = Rotation.LookRotation(direction, Vector3.UnitY);
        agent.Rotation = Rotation.Slerp(agent.Rotation, look, Engine.Time.DeltaTime * 5f);
    }
}
