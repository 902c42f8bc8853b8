using System.Numerics;
using Engine;
using NodeGraph;

namespace Kestrel;

/// <summary>
/// A junction: ways from four sides meet and go on through "Output Top". As the current node it
/// starts its conditionals and succeeds at its first update without polling them, so the agent
/// moves straight on.
/// </summary>
[Node(false, "Conditionals/Parallel Contidion")]
public sealed class ParallelContidion : BaseCortexaNode
{
    public const string ID = "ParallelContidion";

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new ParallelContidion(), position, 110, 140, "Parallel Node", new Color(1f, 0f, 0f, 1f), type.action);
        node.CreateInput("Input Top", ActionPoint, NodeSide.Left, 40);
        node.CreateInput("Input Bottom", ActionPoint, NodeSide.Left, 60);
        node.CreateInput("Input Right", ActionPoint, NodeSide.Left, 80);
        node.CreateInput("Input Left", ActionPoint, NodeSide.Left, 100);
        node.CreateOutput("Output Top", ActionPoint, NodeSide.Right, 40);
        return node;
    }

    public override Task OnUpdate(CortexaBlackboard data) => Task.Success;

    /// <summary>Passes the value of "Input Top" on to "Output Top".</summary>
    public override bool Calculate()
    {
        Outputs[0].Value = Inputs[0].Value;
        return true;
    }

    public override bool AllowRecursion => true;

    public override bool ContinueCalculation => true;
}
