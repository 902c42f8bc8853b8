using System.Numerics;
using Engine;
using Engine.Animation;
using NodeGraph;

namespace Kestrel;

/// <summary>
/// Polls its conditionals, then sets the trigger named <see cref="Parameter"/> on the agent's
/// animator (when it has one) and succeeds, so the agent moves straight on to the action on
/// its output.
/// </summary>
[Node(false, "Animator/Set Trigger")]
public sealed class SetAnimTrigger : BaseCortexaNode
{
    public const string ID = "SetAnimTrigger";

    /// <summary>The animator parameter's name.</summary>
    public string? Parameter;

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new SetAnimTrigger(), position, 260, 120, "Set Anim Trigger", new Color(1f, 0f, 0f, 1f), type.action);
        node.CreateInput("Value", ActionPoint);
        node.CreateOutput("Output val", ActionPoint);
        return node;
    }

    public override void OnStart(CortexaBlackboard data) => base.OnStart(data);

    public override Task OnUpdate(CortexaBlackboard data)
    {
        base.OnUpdate(data);
        self!.GetComponent<Animator>()?.SetTrigger(Parameter ?? "");
        return Task.Success;
    }
}
