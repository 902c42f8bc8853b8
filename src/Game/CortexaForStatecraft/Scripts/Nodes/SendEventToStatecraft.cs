using System.Numerics;
using Engine;
using NodeGraph;
using Statecraft;

namespace Kestrel;

/// <summary>
/// Sends an event to the first visual state machine on <see cref="gameObjectFSM"/> when it
/// starts, then moves on through its first conditional at its first update.
/// </summary>
[Node(true, "Actions/Empty")]
public sealed class SendEventToStatecraft : BaseCortexaNode
{
    public const string ID = "Send Event to QZ";

    /// <summary>The object that carries the state machine.</summary>
    public SceneObject? gameObjectFSM;

    /// <summary>The event to send; empty sends nothing.</summary>
    public string? eventName;

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new SendEventToStatecraft(), position, 260, 80, "Send Event to Statecraft", new Color(0f, 1f, 0f, 1f), type.action);
        node.CreateInput("Value", ActionPoint);
        node.CreateOutput("Output val", ConditionalPoint);
        node.MakeSlots(1, withNames: true);
        return node;
    }

    /// <summary>Sends the event; the conditionals linked here are not started.</summary>
    public override void OnStart(CortexaBlackboard data)
    {
        if (Machine.FindFirst(gameObjectFSM) is { } machine && !string.IsNullOrEmpty(eventName))
            machine.SendEvent(eventName);
    }

    public override Task OnUpdate(CortexaBlackboard data)
    {
        base.OnUpdate(data);
        return Task.Success;
    }
}
