/*
 * Exercises the node graph on the small vocabulary of TestGraph.cs: connections, canvas
 * membership, the registry of node kinds, point positions, calculation and inspection reports.
 * xUnit builds a new GraphTests for each test case, so the registration in its constructor runs
 * many times in one process and has to bear repeating. A test then makes its own TestCanvas, puts
 * nodes on it with the Add extension and wires them with Connect, from an output to an input.
 * Tests that read the log or need scene objects open a TestWorld as well.
 */
using System.Numerics;
using Engine;
using Engine.Testing;

namespace NodeGraph.Tests;

/// <summary>Claims an identifier that <see cref="CheckNode"/> holds already.</summary>
public sealed class ImpostorNode : Node
{
    public override string GetID => "testCheck";
    public override Node Create(Vector2 position) => new ImpostorNode();
}

public class GraphTests
{
    public GraphTests() => TestGraph.Register();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_node_across_an_output_is_the_owner_of_its_first_connection(int connections)
    {
        var canvas = new TestCanvas();
        ActionNode action = canvas.Add<ActionNode>();
        CheckNode[] checks = [canvas.Add<CheckNode>(), canvas.Add<CheckNode>()];
        // With 0 the loop does nothing and the lookup must give null; with 2 the outputs lead to
        // checks[0] and then checks[1], and the answer must stay checks[0].
        for (int i = 0; i < connections; i++) action.Outputs[0].Connect(checks[i].Inputs[0]);

        Assert.Equal(connections, action.Outputs[0].ConnectionCount);
        Assert.Same(connections == 0 ? null : checks[0], action.Outputs[0].GetNodeAcrossConnection());
    }

    [Fact]
    public void Connections_keep_the_order_made_and_refuse_other_types_and_repeats()
    {
        var canvas = new TestCanvas();
        ActionNode action = canvas.Add<ActionNode>();
        CheckNode a = canvas.Add<CheckNode>(), b = canvas.Add<CheckNode>(), c = canvas.Add<CheckNode>();
        NodeOutput output = action.Outputs[0];

        // The order c, a, b differs from the order the nodes joined the canvas, so the list below
        // can only come from the order of connecting.
        Assert.True(output.Connect(c.Inputs[0]));
        Assert.True(output.Connect(a.Inputs[0]));
        Assert.True(output.Connect(b.Inputs[0]));
        // A refused Connect returns false instead of throwing, and the list checked below shows
        // that none of the three refusals left an entry.
        Assert.False(output.Connect(a.Inputs[0]));
        Assert.False(output.Connect(action.Inputs[0]));  // "Conditional" into "Action"
        // Both ends are "Conditional" here, so only the difference of canvas can cause the
        // refusal.
        Assert.False(output.Connect(new TestCanvas().Add<CheckNode>().Inputs[0]));  // another canvas
        Assert.Equal([c, a, b], output.Connections.Select(i => i.Owner));

        // Removing a node also takes its input out of the output at the other end, and clears the
        // node's own Canvas.
        Assert.True(canvas.Remove(a));
        Assert.Equal([c, b], output.Connections.Select(i => i.Owner));
        Assert.Null(a.Canvas);
        Assert.Equal([action, b, c], canvas.Nodes);
    }

    [Fact]
    public void Canvases_refuse_what_their_type_does_not_take_and_make_nodes_by_identifier()
    {
        var canvas = new TestCanvas();
        // CanAdd turns this node down; the exception names the canvas by the text of its
        // CanvasType attribute, and the node list stays empty.
        var refused = Assert.Throws<InvalidOperationException>(() => canvas.Add(new RefusedNode()));
        Assert.Contains("Test Canvas", refused.Message);
        Assert.Empty(canvas.Nodes);

        // The identifier finds the kind, whose Create supplies the size 150 by 60 and the points;
        // only the corner 40, 50 comes from here.
        Node made = canvas.CreateNode("testCheck", new Vector2(40, 50));
        Assert.IsType<CheckNode>(made);
        Assert.Equal((new Rect(40, 50, 150, 60), "Value", "Output val"), (made.Rect, made.Inputs[0].Name, made.Outputs[0].Name));
        // A TestCanvas takes check nodes, so this throws because the node already belongs to the
        // first canvas.
        Assert.Throws<InvalidOperationException>(() => new TestCanvas().Add(made));
        Assert.Throws<ArgumentException>(() => canvas.CreateNode("testNope", default));

        // The menu leaves out hidden kinds and the kinds this canvas refuses.
        Assert.Equal(["Test/Action", "Test/Check", "Test/Junction"], NodeRegistry.MenuFor(canvas).Select(k => k.MenuPath));
    }

    [Fact]
    public void The_registry_refuses_a_second_class_with_a_taken_identifier()
    {
        // The constructor's assembly registration has already passed without a clash, so the
        // exception comes from this explicit call.
        var error = Assert.Throws<InvalidOperationException>(() => NodeRegistry.Register<ImpostorNode>());
        Assert.Contains("\"testCheck\"", error.Message);
        // The refused class must not have replaced the earlier one; an unknown identifier would
        // give null and fail the check too.
        Assert.Same(typeof(CheckNode), NodeRegistry.TryGet("testCheck", out NodeKind kind) ? kind.Type : null);
        Assert.True(ConnectionTypes.TryGet("Conditional", out IConnectionType conditional));
        Assert.Equal((typeof(int), new Color(0, 1, 1, 1)), (conditional.Type, conditional.Color));
    }

    [Fact]
    public void Points_sit_at_their_offset_or_where_the_drawing_laid_them_out()
    {
        var node = new JunctionNode().Create(default);
        // Replaces the area Create gave, so that left edge 100, right edge 210 and top 200 are all
        // different numbers.
        node.Rect = new Rect(100, 200, 110, 140);
        NodeOutput free = node.CreateOutput("Extra", "Action");
        NodeInput top = node.CreateInput("Above", "Action", NodeSide.Top, 30);

        // "Input Bottom" has offset 60 on the left side: x is the left edge 100, y is 200 + 60. On
        // the top side the offset runs along x instead, so the next line expects 100 + 30.
        Assert.Equal(new Vector2(100, 260), node.Inputs[1].Position);
        Assert.Equal(new Vector2(130, 200), top.Position);
        // Points without an offset stack below the title, per side; the fixed ones don't count.
        Assert.Equal(new Vector2(210, 200 + Node.TitleHeight + Node.PointSpacing / 2), free.Position);

        // The rectangle is in the same coordinates as the node's Rect. Its vertical middle, 270 +
        // 16 / 2 = 278, becomes the point's y, while x stays on the right edge at 210.
        free.SetPosition(new Rect(110, 270, 80, 16));  // laid out in the node's drawing
        Assert.Equal(new Vector2(210, 278), free.Position);
    }

    [Fact]
    public void Calculation_passes_float_values_from_outputs_to_inputs()
    {
        var canvas = new TestCanvas();
        SourceNode source = canvas.Add<SourceNode>();
        JunctionNode junction = canvas.Add<JunctionNode>();
        ActionNode after = canvas.Add<ActionNode>();
        source.value = 3.5f;
        source.Outputs[0].Connect(junction.Inputs[0]);
        junction.Outputs[0].Connect(after.Inputs[0]);

        // The value crosses two connections: source to junction, where Calculate copies input 0 to
        // output 0, then junction to the action node.
        Assert.True(CanvasCalculation.Run(canvas));

        Assert.Equal(3.5f, junction.Inputs[0].Value);
        Assert.Equal(3.5f, junction.Outputs[0].Value);
        Assert.Equal(3.5f, after.Inputs[0].Value);
        // Nothing is connected to this input, so it reads zero: the value went only where a
        // connection leads.
        Assert.Equal(0f, junction.Inputs[1].Value);
    }

    [Fact]
    public void A_loop_of_recursive_nodes_stops_at_the_step_bound()
    {
        using var world = new TestWorld();
        var canvas = new TestCanvas { Name = "Loop" };
        SourceNode source = canvas.Add<SourceNode>();
        JunctionNode a = canvas.Add<JunctionNode>(), b = canvas.Add<JunctionNode>();
        source.Outputs[0].Connect(a.Inputs[0]);
        a.Outputs[0].Connect(b.Inputs[0]);
        // Closes the ring a, b, a. It enters a through input 1 because input 0 is already fed by
        // the source.
        b.Outputs[0].Connect(a.Inputs[1]);

        // Both junctions allow recursion, so the ring itself is no obstacle and the bound has to
        // end the run, giving false and a log entry with the canvas name.
        Assert.False(CanvasCalculation.Run(canvas));
        Assert.True(world.Log.Contains("Calculation of canvas 'Loop' stopped"));
    }

    [Fact]
    public void Inspection_shows_nodes_connections_and_where_each_live_agent_stands()
    {
        using var world = new TestWorld();
        var canvas = new TestCanvas { Name = "Guard" };
        ActionNode action = canvas.Add<ActionNode>();
        CheckNode check = canvas.Add<CheckNode>();
        action.Outputs[0].Connect(check.Inputs[0]);
        check.Outputs[0].Connect(action.Inputs[0]);

        var agents = world.World.GetOrAddSystem<GraphAgents>();
        SceneObject first = world.Create("Guard 1"), second = world.Create("Guard 2"), gone = world.Create("Guard 3");
        agents.SetCurrent(first, canvas, check);
        agents.SetCurrent(second, canvas, check);
        agents.SetCurrent(gone, canvas, action);
        // Moves the first agent from check to action; the report must list it under its new node
        // only.
        agents.SetCurrent(first, canvas, action);
        // The destroyed agent stood on the action node, so leaving it out is visible in that
        // node's list.
        SceneObject.Destroy(gone);

        CanvasReport report = CanvasReports.Of(canvas, agents);

        Assert.Equal(("Guard", "Test Canvas"), (report.Name, report.CanvasType));
        Assert.Equal(["testAction", "testCheck"], report.Nodes.Select(n => n.Id));
        // The first and third numbers are node positions in the canvas: action (0) leads to check
        // (1), and check leads back to action.
        Assert.Equal([new ConnectionReport(0, 0, 1, 0), new ConnectionReport(1, 0, 0, 0)], report.Connections);
        Assert.Equal([first], report.Nodes[0].Agents);
        Assert.Equal([second], report.Nodes[1].Agents);
        Assert.Equal([first, second], agents.Agents.Select(a => a.Agent));
    }
}
