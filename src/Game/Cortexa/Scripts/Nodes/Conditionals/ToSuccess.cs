using System.Numerics;
using Engine;
using NodeGraph;

namespace Kestrel;

/// <summary>Succeeds at every poll: the agent crosses it on the first poll after its action starts.</summary>
[Node(false, "Conditionals/To Success")]
public sealed class ToSuccess : BaseCortexaNode
{
    public const string ID = "ToSuccess";

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new ToSuccess(), position, 120, 80, "To Success", new Color(0f, 1f, 1f, 1f), type.conditional);
        node.CreateInput("Value", ConditionalPoint);
        node.CreateOutput("Output val", ActionPoint);
        return node;
    }

    public override void OnStart(CortexaBlackboard data)
    {
    }

    public override Task OnUpdate(CortexaBlackboard data) => Task.Success;
}
