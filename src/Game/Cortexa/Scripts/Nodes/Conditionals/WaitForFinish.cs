using System.Numerics;
using Engine;
using NodeGraph;

namespace Kestrel;

/// <summary>
/// Never fires by itself: it marks the way the agent takes when its action reports success
/// (that move goes through an action's first conditional without asking it).
/// </summary>
[Node(false, "Conditionals/WaitForFinish")]
public sealed class WaitForFinish : BaseCortexaNode
{
    public const string ID = "WaitForFinishNode";

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new WaitForFinish(), position, 180, 100, "Wait For Finish", new Color(0f, 1f, 1f, 1f), type.conditional);
        node.CreateInput("Value", ConditionalPoint);
        node.CreateOutput("Output val", ActionPoint);
        return node;
    }

    public override void OnStart(CortexaBlackboard data)
    {
    }

    public override Task OnUpdate(CortexaBlackboard data) => Task.Running;
}
