using System.Numerics;
using Engine;
using Engine.Physics;
using NodeGraph;

namespace Kestrel;

/// <summary>
/// Fires from the agent's trigger contacts, never from polling: on the phases its flags choose,
/// for a collider whose tag is exactly <see cref="tagStr"/>. Slot 0 names the variable that
/// receives the other object.
/// </summary>
[Node(false, "Conditionals/TriggerEvent")]
public sealed class TriggerEventNode : BaseCortexaNode
{
    public const string ID = "TriggerEventNode";

    /// <summary>Not read.</summary>
    public SceneObject? targetObject;

    /// <summary>Tag the other collider must carry.</summary>
    public string tagStr = "";

    public bool triggerEnter;
    public bool triggerStay;
    public bool triggerExit;

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new TriggerEventNode(), position, 260, 150, "Trigger Event", new Color(0f, 1f, 1f, 1f), type.conditional);
        node.CreateInput("Value", ConditionalPoint);
        node.CreateOutput("Output val", ActionPoint);
        node.MakeSlots(1, withNames: true);
        return node;
    }

    public override void OnStart(CortexaBlackboard data)
    {
    }

    public override Task OnUpdate(CortexaBlackboard data) => Task.Running;

    public override Task OnTriggerEnter(Collider other) => Fire(triggerEnter, other);

    public override Task OnTriggerStay(Collider other) => Fire(triggerStay, other);

    public override Task OnTriggerExit(Collider other) => Fire(triggerExit, other);

    Task Fire(bool phase, Collider other)
    {
        if (!phase || !string.Equals(other.SceneObject.Tag, tagStr, StringComparison.Ordinal)) return Task.Running;
        if (UsesVariable(0)) Manager?.data?.Add(VariableName(0), other.SceneObject);
        return Task.Success;
    }
}
