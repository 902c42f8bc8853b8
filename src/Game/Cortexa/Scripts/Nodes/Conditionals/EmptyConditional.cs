using System.Numerics;
using Engine;
using NodeGraph;

namespace Kestrel;

/// <summary>A placeholder conditional that never fires.</summary>
[Node(true, "Conditionals/Empty")]
public sealed class EmptyConditional : BaseCortexaNode
{
    public const string ID = "EmptyConditional";

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new EmptyConditional(), position, 180, 150, "Empty", new Color(0f, 1f, 1f, 1f), type.conditional);
        node.CreateInput("Value", ConditionalPoint);
        node.CreateOutput("Output val", ActionPoint);
        return node;
    }

    public override void OnStart(CortexaBlackboard data) => Log.Info("x aqui");

    /// <summary>
    /// Running, and never the base update: that polls the current node's conditionals, which
    /// would reach this one again without end.
    /// </summary>
    public override Task OnUpdate(CortexaBlackboard data) => Task.Running;
}
