/*
 * Compares each graph node class, as registered and freshly created, with a table of what the
 * editor should get. Each Row holds the expected values as short strings, and Points and Slots
 * turn a live node into the same notation so that plain string comparison does the work. The
 * theory goes from table to registry, while a separate test goes from registry to table, so a
 * class missing on either side is noticed. GraphFixture.Register has to run before any lookup in
 * the registries.
 */
using System.Numerics;
using Engine;
using Kestrel;
using NodeGraph;

namespace Game.Tests;

/// <summary>What the editor gets from each node class: registration, title, size, points, colour and slots.</summary>
public class NodeCatalogueTests
{
    /// <summary>
    /// Red, green, blue and alpha in the form the theory builds from a node's title colour; whole
    /// values print without a decimal point.
    /// </summary>
    const string Red = "1,0,0,1", Cyan = "0,1,1,1", Green = "0,1,0,1";
    /// <summary>
    /// The usual single points in the notation of Points. They carry no offset, so a node whose
    /// point gains one no longer matches.
    /// </summary>
    const string ActionIn = "Value:Action@Left", ConditionalIn = "Value:Conditional@Left";
    const string ActionOut = "Output val:Action@Right", ConditionalOut = "Output val:Conditional@Right";

    /// <summary>One node class as the editor sees it; points are "name:type@side(+offset)".</summary>
    public sealed record Row(Type Class, string Id, string MenuPath, bool Hidden, string Title, string Size,
        string Inputs, string Outputs, string Kind, string TitleColour, string Slots)
    {
        /// <summary>
        /// The test runner shows this text for a row, which keeps the case names down to the class
        /// name.
        /// </summary>
        public override string ToString() => Class.Name;
    }

    /// <summary>
    /// Strings are compared exactly, including the odd spellings, and points in the order the node
    /// lists them. Two rows have the same menu path, "Actions/Empty", so a row is found by its id
    /// and never by its path. A new node class needs a row here or the completeness test below
    /// fails.
    /// </summary>
    static readonly Row[] Table =
    [
        new(typeof(StartNode), "startNode", "Start", false, "Start", "150x60", "", "Start Point:Action@Right", "action", Red, ""),
        new(typeof(SetAnimBool), "SetAnimBool", "Animator/Set Bool", false, "Set Anim Bool", "260x120", ActionIn, ActionOut, "action", Red, ""),
        new(typeof(SetAnimFloat), "SetAnimFloat", "Animator/Set Float", false, "Set Anim Float", "260x120", ActionIn, ActionOut, "action", Red, ""),
        new(typeof(SetAnimInt), "SetAnimInt", "Animator/Set Int", false, "Set Anim Int", "260x120", ActionIn, ActionOut, "action", Red, ""),
        new(typeof(SetAnimTrigger), "SetAnimTrigger", "Animator/Set Trigger", false, "Set Anim Trigger", "260x120", ActionIn, ActionOut, "action", Red, ""),
        new(typeof(EmptyNode), "EmptyNode", "Actions/Empty", true, "Empty Node", "260x120", ActionIn, ConditionalOut, "action", Cyan, "choiceIndex indexVarSelected useInternalVar:1" ),
        new(typeof(RunningNode), "RunningNode", "Utils/Running", false, "Running", "150x50", ActionIn, ConditionalOut, "action", Red, "choiceIndex indexVarSelected useInternalVar:1" ),
        new(typeof(ResumeNode), "ResumeNode", "Actions/Resume", false, "Resume Node", "120x80", ActionIn, ConditionalOut, "action", Cyan, "choiceIndex indexVarSelected useInternalVar:1" ),
        new(typeof(StopNode), "StopNode", "Actions/Stop", false, "Stop Node", "120x80", "Value:Conditional@Left+20 Value:Action@Left+40", ConditionalOut, "action", Green, ""),
        new(typeof(RestartNode), "RestartNode", "Utils/Restart", false, "Restart Node", "120x80", ActionIn, ConditionalOut, "action", Green, ""),
        new(typeof(GetGameObjectNode), "GetGameObjectNode", "Utils/Get Gameobject", false, "Get GameObject", "260x120", ActionIn, ActionOut, "action", Red, "choiceIndex internalVar useInternalVar:1" ),
        new(typeof(PursueNode), "PursueNode", "Actions/Pursue", false, "Pursue Node", "260x120", ActionIn, ConditionalOut, "action", Green, "choiceIndex internalVar useInternalVar:1" ),
        new(typeof(WanderNode), "WanderNode", "Actions/Wander", false, "Wander Node", "210x90", ActionIn, ConditionalOut, "action", Green, ""),
        new(typeof(SendEventToStatecraft), "Send Event to QZ", "Actions/Empty", true, "Send Event to Statecraft", "260x80", ActionIn, ConditionalOut, "action", Green, "choiceIndex internalVar useInternalVar:1" ),
        new(typeof(CanSeeNode), "CanSeeNode", "Conditionals/CanSee", false, "Can See", "280x280", ConditionalIn, ActionOut, "conditional", Cyan, "choiceIndex internalVar useInternalVar:2" ),
        new(typeof(CollisionEventNode), "CollisionEventNode", "Conditionals/CollisionEvent", false, "Collision Event", "260x150", ConditionalIn, ActionOut, "conditional", Cyan, "choiceIndex internalVar useInternalVar:1" ),
        new(typeof(TriggerEventNode), "TriggerEventNode", "Conditionals/TriggerEvent", false, "Trigger Event", "260x150", ConditionalIn, ActionOut, "conditional", Cyan, "choiceIndex internalVar useInternalVar:1" ),
        new(typeof(Kestrel.Timer), "TimerNode", "Conditionals/Timer", false, "Timer Node", "150x60", ConditionalIn, ActionOut, "conditional", Cyan, ""),
        new(typeof(ToSuccess), "ToSuccess", "Conditionals/To Success", false, "To Success", "120x80", ConditionalIn, ActionOut, "conditional", Cyan, ""),
        new(typeof(WaitForFinish), "WaitForFinishNode", "Conditionals/WaitForFinish", false, "Wait For Finish", "180x100", ConditionalIn, ActionOut, "conditional", Cyan, ""),
        new(typeof(SmoothLookAtNode), "SmoothLookAtNode", "Conditionals/SmoothLookAt", false, "SmoothLookAt", "250x90", ConditionalIn, ActionOut, "conditional", Cyan, "choiceIndex internalVar useInternalVar:1" ),
        new(typeof(EmptyConditional), "EmptyConditional", "Conditionals/Empty", true, "Empty", "180x150", ConditionalIn, ActionOut, "conditional", Cyan, ""),
        new(typeof(ParallelContidion), "ParallelContidion", "Conditionals/Parallel Contidion", false, "Parallel Node", "110x140",
            "Input Top:Action@Left+40 Input Bottom:Action@Left+60 Input Right:Action@Left+80 Input Left:Action@Left+100",
            "Output Top:Action@Right+40", "action", Red, ""),
    ];

    /// <summary>
    /// Wraps each row as one case, so a mismatch in one class does not hide the others.
    /// </summary>
    public static TheoryData<Row> Classes => new(Table);

    [Theory]
    [MemberData(nameof(Classes))]
    public void Each_node_class_registers_and_creates_itself_as_the_editor_expects(Row row)
    {
        (Type type, string id, string menuPath, bool hidden, string title, string size, string inputs, string outputs,
            string kind, string colour, string slots) = row;
        GraphFixture.Register();
        Assert.True(NodeRegistry.TryGet(id, out NodeKind registered));
        Assert.Equal((type, menuPath, hidden), (registered.Type, registered.MenuPath, registered.Hidden));
        // The id is a static field on the class, read by name and therefore without an instance.
        // It has to be public for GetField to find it.
        Assert.Equal(id, type.GetField("ID")!.GetValue(null));

        // The position is arbitrary but not zero, so the check on the rectangle below also shows
        // that the node is placed where it was asked for.
        var node = (BaseCortexaNode)registered.Create(new Vector2(12, 34));

        Assert.Equal(id, node.GetID);
        Assert.Equal(title, node.Name);
        // A size of "150x60" gives the rectangle (12, 34, 150, 60): the position passed to Create,
        // then width and height.
        Assert.Equal(new Rect(12, 34, float.Parse(size.Split('x')[0]), float.Parse(size.Split('x')[1])), node.Rect);
        Assert.Equal(inputs, Points(node.Inputs));
        Assert.Equal(outputs, Points(node.Outputs));
        Assert.Equal(kind, node.myType.ToString());
        Assert.Equal(colour, $"{node.TitleColor.r},{node.TitleColor.g},{node.TitleColor.b},{node.TitleColor.a}");
        Assert.Equal(slots, Slots(node));
        // A new node starts with an empty list here and not a null one, which this assertion would
        // reject.
        Assert.Empty(node.fsmVars);
    }

    [Fact]
    public void Every_registered_graph_node_class_is_in_the_table()
    {
        GraphFixture.Register();
        var tabled = Table.Select(row => row.Class).ToHashSet();
        // The registry may hold kinds that do not derive from the graph's base class; those are
        // filtered out and need no row.
        var registered = NodeRegistry.Kinds.Select(k => k.Type).Where(typeof(BaseCortexaNode).IsAssignableFrom);

        // Only registered classes without a row are caught here. A row whose class is not
        // registered fails in the theory, at its TryGet.
        Assert.DoesNotContain(registered, t => !tabled.Contains(t));
    }

    [Fact]
    public void The_two_connection_types_and_the_canvas_type_are_registered()
    {
        GraphFixture.Register();

        Assert.True(ConnectionTypes.TryGet("Action", out IConnectionType action));
        Assert.True(ConnectionTypes.TryGet("Conditional", out IConnectionType conditional));
        // The value type and the colour tell the two connections apart: float and red for Action,
        // int and cyan for Conditional. The knob textures are the same for both.
        Assert.Equal((typeof(float), new Color(1, 0, 0, 1)), (action.Type, action.Color));
        Assert.Equal((typeof(int), new Color(0, 1, 1, 1)), (conditional.Type, conditional.Color));
        Assert.All([action, conditional], c => Assert.Equal(("Textures/In_Knob.png", "Textures/Out_Knob.png"), (c.InKnobTex, c.OutKnobTex)));
        Assert.True(CanvasRegistry.TryGet("Cortexa Canvas", out Type canvas));
        Assert.Equal(typeof(CortexaCanvas), canvas);
    }

    /// <summary>
    /// Points are joined by spaces in list order, and the offset is written only when the point has
    /// one: "Value:Conditional@Left+20 Value:Action@Left+40" or just "Value:Action@Left".
    /// </summary>
    static string Points(IEnumerable<NodePoint> points) =>
        string.Join(" ", points.Select(p => $"{p.Name}:{p.TypeId}@{p.Side}" + (p.Offset is { } at ? $"+{at}" : "")));

    /// <summary>
    /// Writes the names of the slot arrays the node has, then their common length, such as
    /// "choiceIndex internalVar useInternalVar:2". Arrays that are null are left out, so the text
    /// also records which ones a class creates.
    /// </summary>
    static string Slots(BaseCortexaNode node)
    {
        var arrays = new (string Name, Array? Value)[]
        {
            ("choiceIndex", node.choiceIndex), ("indexVarSelected", node.indexVarSelected),
            ("internalVar", node.internalVar), ("useInternalVar", node.useInternalVar),
        }.Where(a => a.Value is not null).ToArray();
        // A node without slot arrays has to leave here, because the next check needs exactly one
        // length and would fail on none.
        if (arrays.Length == 0) return "";
        // The arrays run in parallel, one element per slot, so differing lengths fail the test
        // before the text is built.
        Assert.Single(arrays.Select(a => a.Value!.Length).Distinct());
        return string.Join(" ", arrays.Select(a => a.Name)) + ":" + arrays[0].Value!.Length;
    }
}
