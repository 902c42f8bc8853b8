/*
 * Supplies the connection types, the canvas and the node kinds that the graph tests run on, with
 * helpers to register and place them. Each node class is its own factory: Create leaves the
 * instance it is called on alone and returns a new node with its points added. Points refer to a
 * connection type by its Identifier text, so the strings passed to CreateInput and CreateOutput
 * have to match one exactly. Register hands the whole test assembly to the graph library, and must
 * run before nodes are looked up by identifier.
 */
using System.Numerics;
using Engine;

namespace NodeGraph.Tests;

// A small graph vocabulary shaped like the behaviour graph's: actions lead through
// "Conditional" outputs to checks, checks lead through "Action" outputs to actions.

public sealed class ActionType : IConnectionType
{
    public string Identifier => "Action";
    /// <summary>
    /// Values on these connections are floats, which is what SourceNode emits and JunctionNode
    /// passes on.
    /// </summary>
    public Type Type => typeof(float);
    public Color Color => new(1, 0, 0, 1);
    public string InKnobTex => "Textures/In_Knob.png";
    public string OutKnobTex => "Textures/Out_Knob.png";
}

public sealed class ConditionalType : IConnectionType
{
    public string Identifier => "Conditional";
    public Type Type => typeof(int);
    public Color Color => new(0, 1, 1, 1);
    public string InKnobTex => "Textures/In_Knob.png";
    public string OutKnobTex => "Textures/Out_Knob.png";
}

public sealed class Entry
{
    public string key = "";
    public string value = "";
}

[CanvasType("Test Canvas")]
public sealed class TestCanvas : NodeCanvas
{
    public List<Entry> entries = [];
    public bool reload;

    /// <summary>
    /// Turns down one class, so tests can see both a refused Add and a menu filtered by canvas.
    /// </summary>
    public override bool CanAdd(Node node) => node is not RefusedNode;
}

public enum Kind { Action, Conditional }

[Node(false, "Test/Action")]
public sealed class ActionNode : Node
{
    public const string ID = "testAction";

    public string? variable;
    public float amount = 2.5f;
    public Kind kind;
    public bool[] useVar = [];
    public SceneObject? self;
    /// <summary>
    /// Private but marked Serialized, unlike scratch below; the two properties give tests access to
    /// both fields.
    /// </summary>
    [Serialized] int secret = 7;
    int scratch = 1;

    public int Secret { get => secret; set => secret = value; }
    public int Scratch { get => scratch; set => scratch = value; }

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = new ActionNode { Name = "Action", Rect = new Rect(position.X, position.Y, 260, 120), TitleColor = Color.Green };
        // No side or offset is given, so the point's place comes from the node's drawing or from
        // stacking below the title.
        node.CreateInput("Value", "Action");
        node.CreateOutput("Output val", "Conditional");
        return node;
    }
}

[Node(false, "Test/Check")]
public sealed class CheckNode : Node
{
    public string tagStr = "";

    public override string GetID => "testCheck";

    public override Node Create(Vector2 position)
    {
        var node = new CheckNode { Name = "Check", Rect = new Rect(position.X, position.Y, 150, 60), TitleColor = Color.Cyan };
        // The types mirror those of ActionNode, so actions and checks can only be chained
        // alternately, unless a junction stands between.
        node.CreateInput("Value", "Conditional");
        node.CreateOutput("Output val", "Action");
        return node;
    }
}

/// <summary>Passes input 0's value to output 0, like the graph's parallel junction.</summary>
[Node(false, "Test/Junction")]
public sealed class JunctionNode : Node
{
    public override string GetID => "testJunction";

    public override Node Create(Vector2 position)
    {
        var node = new JunctionNode { Name = "Junction", Rect = new Rect(position.X, position.Y, 110, 140) };
        // All four inputs sit on the left side whatever their names say, at offsets 40, 60, 80 and
        // 100. Tests address them by index, so their order matters.
        foreach ((string name, float offset) in new[] { ("Input Top", 40f), ("Input Bottom", 60f), ("Input Right", 80f), ("Input Left", 100f) })
            node.CreateInput(name, "Action", NodeSide.Left, offset);
        node.CreateOutput("Output Top", "Action", NodeSide.Right, 40);
        return node;
    }

    public override bool Calculate()
    {
        Outputs[0].Value = Inputs[0].Value;
        return true;
    }

    /// <summary>
    /// Lets calculation come back to this node, which the loop test relies on to reach the step
    /// bound.
    /// </summary>
    public override bool AllowRecursion => true;
}

/// <summary>Puts <see cref="value"/> on its output when calculated.</summary>
[Node(true, "Test/Source")]
public sealed class SourceNode : Node
{
    public float value;

    public override string GetID => "testSource";

    public override Node Create(Vector2 position)
    {
        // The position is not used, so a test that checks placement needs another kind of node.
        var node = new SourceNode { Name = "Source" };
        node.CreateOutput("Out", "Action");
        return node;
    }

    public override bool Calculate()
    {
        Outputs[0].Value = value;
        return true;
    }
}

/// <summary>
/// Passes true, like SourceNode, and both are absent from the menu; this kind is also refused by
/// TestCanvas.
/// </summary>
[Node(true, "Test/Refused")]
public sealed class RefusedNode : Node
{
    public override string GetID => "testRefused";

    public override Node Create(Vector2 position)
    {
        var node = new RefusedNode();
        node.CreateOutput("Out", "Action");
        return node;
    }
}

static class TestGraph
{
    /// <summary>
    /// Takes in every type of this assembly that the library recognises, so a node kind added
    /// anywhere in the test project can change the expected menu.
    /// </summary>
    public static void Register() => NodeGraphTypes.RegisterAssembly(typeof(TestGraph).Assembly);

    public static T Add<T>(this NodeCanvas canvas, Vector2 at = default) where T : Node, new()
    {
        // Two instances are involved: a blank one that only serves to call Create, and the one
        // Create returns. The cast holds as long as Create returns its own class.
        var node = (T)new T().Create(at);
        canvas.Add(node);
        return node;
    }
}
