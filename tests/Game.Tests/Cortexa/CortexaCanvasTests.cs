/*
 * Checks the graph asset from three sides: which node it takes as root, which nodes it accepts,
 * and whether its file text restores it completely. The root is looked up by node name on each
 * call and then followed through the connection of that node. The file test writes a canvas, reads
 * it back, compares the two, and finally lets an agent run the copy.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Kestrel;
using NodeGraph;

namespace Game.Tests;

/// <summary>The graph asset: its root, the nodes it takes, and its file form.</summary>
public class CortexaCanvasTests
{
    /// <summary>
    /// Derives directly from Node and not from BaseCortexaNode, which is all it takes to be
    /// refused.
    /// </summary>
    sealed class ForeignNode : Node
    {
        public override string GetID => "foreign";
        public override Node Create(Vector2 position) => new ForeignNode();
    }

    [Fact]
    public void The_root_is_the_node_across_the_first_node_named_Start()
    {
        var g = new GraphFixture();
        var first = g.Add<RunningNode>();
        var second = g.Add<RunningNode>();
        var otherStart = g.Add<StartNode>();
        // The fixture adds its own Start in its constructor, so that one precedes otherStart in
        // the node list.
        g.Link(g.Start, first).Link(otherStart, second);

        Assert.Same(first, g.Canvas.GetRootNode());

        // Renaming is enough to hand the root over to the other Start, since the name is compared
        // at the time of the call.
        g.Start.Name = "Not the start";
        Assert.Same(second, g.Canvas.GetRootNode());
        Assert.True(g.Start.Outputs[0].Disconnect(first.Inputs[0]));
        g.Start.Name = "Start";
        Assert.Null(g.Canvas.GetRootNode()); // the first "Start" leads nowhere: no root, whatever follows
    }

    [Fact]
    public void A_graph_canvas_holds_graph_nodes_only()
    {
        var canvas = new CortexaCanvas();

        Assert.Throws<InvalidOperationException>(() => canvas.Add(new ForeignNode()));
        // The refusal comes before the list is touched, so no half-added node stays behind.
        Assert.Empty(canvas.Nodes);
    }

    [Fact]
    public void A_saved_graph_reads_back_with_its_variables_node_fields_and_orders_and_runs()
    {
        // The static constructor of GraphFixture registers too, so the types are registered twice
        // here and registration has to tolerate that.
        GraphFixture.Register();
        using var t = new TestWorld();
        var g = new GraphFixture();
        var wander = g.Add<WanderNode>(n => n.wanderRate = 3.25f);
        var sight = g.Add<CanSeeNode>(n =>
        {
            (n._objectLayerMask, n.fieldOfViewAngle, n.offset) = (1 << 8, 120f, new Vector3(0, 1.5f, 0));
            (n.useInternalVar![1], n.internalVar![1]) = (true, "seen");
        });
        var timer = g.Add<Kestrel.Timer>(n => n._timer = 0.5f);
        var stop = g.Add<StopNode>();
        // Nodes are stored in the order they were added: Start 0, wander 1, sight 2, timer 3, stop
        // 4. The indexes used below rely on it.
        g.Link(g.Start, wander).Link(wander, sight, timer).Link(sight, stop).Link(timer, stop);
        g.Canvas.Add("speed", 4.5f);
        g.Canvas.Add("home", new Vector3(1, 2, 3));
        g.Canvas.Add("player", t.Create("player"));
        g.Start.Init(new CortexaBlackboard()); // the guids are stored too

        string text = CanvasFile.Write(g.Canvas);
        var back = Assert.IsType<CortexaCanvas>(CanvasFile.Read(text, "guard.canvas.json"));

        // Writing the copy again must give the same text, which covers everything the format
        // stores, guids included, without naming each field.
        Assert.Equal(text, CanvasFile.Write(back));
        Assert.Equal(g.Canvas.Nodes.Select(n => n.GetType()), back.Nodes.Select(n => n.GetType()));
        Assert.Equal(["speed", "home", "player"], back.blackboard.Select(e => e.key));
        Assert.Equal(new Vector3(1, 2, 3), back.Get("home"));
        var sightBack = (CanSeeNode)back.Nodes[2];
        Assert.Equal((1 << 8, 120f, "seen"), (sightBack._objectLayerMask, sightBack.fieldOfViewAngle, sightBack.internalVar![1]));
        // Order matters as well as membership, because an action polls its conditionals in the
        // order of its connections.
        Assert.Equal([back.Nodes[2], back.Nodes[3]], back.Nodes[1].Outputs[0].Connections.Select(i => i.Owner));
        Assert.Same(back.Nodes[1], back.GetRootNode());

        var agent = t.Create("agent").AddComponent<CortexaManager>();
        agent.canvas = back;
        t.Step(1);
        Assert.Same(back.Nodes[1], agent.curNode);
        Assert.Equal(4.5f, agent.data!.Get("speed"));
    }
}
