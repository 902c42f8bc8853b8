/*
 * Checks how an agent moves through a graph of actions and the conditionals linking them. Each
 * test builds a small graph, steps the world, and compares curNode and a journal in which probe
 * nodes write their starts and updates. A move can happen in two ways: a conditional that succeeds
 * during the update moves the agent at once, and an action that answers Success moves it on
 * through its first conditional. The nodes belong to the canvas and not to an agent, so agents on
 * one canvas share their state.
 */
using Engine;
using Engine.Navigation;
using Engine.Testing;
using Kestrel;
using NodeGraph;
using NodeTask = Kestrel.BaseCortexaNode.Task;

namespace Game.Tests;

/// <summary>How the manager and the base rules move an agent through a small graph.</summary>
public class GraphMoveTests
{
    readonly List<string> _journal = [];

    [Fact]
    public void Two_conditionals_succeeding_in_one_frame_start_both_targets_in_order_and_the_second_stays_current()
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var a = g.Action("A", _journal);
        var b = g.Action("B", _journal);
        var c = g.Action("C", _journal);
        var first = g.Add<ToSuccess>();
        var second = g.Add<ToSuccess>();
        g.Link(g.Start, a).Link(a, first, second).Link(first, b).Link(second, c);
        var agent = g.Agent(t);

        // A's update polls both conditionals. The first makes B current, but the loop goes on and
        // the second then makes C current.
        t.Step();

        Assert.Same(c, agent.curNode);
        // B and C are started but not updated: the frame's one update had already gone to A.
        Assert.Equal(["start A by agent", "update A by agent", "start B by agent", "start C by agent"], _journal);
    }

    [Theory]
    [InlineData(NodeTask.Running)]
    [InlineData(NodeTask.Failure)]
    public void An_action_that_succeeds_moves_through_its_first_conditional_without_its_consent(NodeTask firstAnswer)
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        // A's own Success causes the move here, as neither of its conditionals ever succeeds.
        var a = g.Action("A", _journal, NodeTask.Success);
        var b = g.Action("B", _journal);
        var c = g.Action("C", _journal);
        var first = g.Conditional("first", _journal, firstAnswer);
        var second = g.Conditional("second", _journal, NodeTask.Running);
        g.Link(g.Start, a).Link(a, first, second).Link(first, b).Link(second, c);
        var agent = g.Agent(t);

        t.Step();

        // Only the position in the connection list counts: "first" leads to B whether it answered
        // Running or Failure, and "second" is not considered.
        Assert.Same(b, agent.curNode);
        Assert.Equal(
            ["start A by agent", "start first by agent", "start second by agent", "update A by agent",
             "update first by agent", "update second by agent", "start B by agent"],
            _journal);
    }

    /// <summary>
    /// The case without an animator makes sure that a missing component neither throws nor stops
    /// the chain.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_animator_setter_sets_its_parameter_and_moves_straight_to_the_action_on_its_output(bool withAnimator)
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var run = g.Add<SetAnimBool>(n => (n.Parameter, n.Value) = ("Run", true));
        var speed = g.Add<SetAnimFloat>(n => (n.Parameter, n.Value) = ("Speed", 2.5f));
        var die = g.Add<SetAnimTrigger>(n => n.Parameter = "Die");
        var after = g.Action("after", _journal);
        var skipped = g.Action("skipped", _journal);
        // This way out stays closed because "after" keeps answering Running, so the agent must
        // come to rest on "after".
        var never = g.Add<WaitForFinish>();
        g.Link(g.Start, run).Link(run, speed).Link(speed, die).Link(die, after).Link(after, never).Link(never, skipped);
        var agent = g.Agent(t);
        var animator = withAnimator ? agent.SceneObject.AddComponent<Engine.Animation.Animator>() : null;

        // Three setters take three frames: Run, then Speed, then Die, whose frame also reaches
        // "after".
        t.Step(3);

        Assert.Same(after, agent.curNode); // one setter per frame, then the action they lead to
        if (animator is null) return;
        Assert.True(animator.GetBool("Run"));
        Assert.Equal(2.5f, animator.GetFloat("Speed"));
        Assert.Equal(Engine.Animation.AnimState.Dead, animator.State); // the trigger was set in that same frame
    }

    [Fact]
    public void An_action_whose_conditional_fires_and_that_still_succeeds_moves_on_again_from_the_new_node()
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        // Success is answered after the poll has already moved the agent to B, and it is then
        // applied to B instead of A. B's first conditional leads to C, so one frame makes two
        // moves.
        var a = g.Action("A", _journal, NodeTask.Success);
        var b = g.Action("B", _journal);
        var c = g.Action("C", _journal);
        var fires = g.Add<ToSuccess>();
        var waits = g.Add<WaitForFinish>();
        g.Link(g.Start, a).Link(a, fires).Link(fires, b).Link(b, waits).Link(waits, c);
        var agent = g.Agent(t);

        t.Step();

        Assert.Same(c, agent.curNode);
        Assert.Equal(["start A by agent", "update A by agent", "start B by agent", "start C by agent"], _journal);
    }

    [Fact]
    public void A_restart_reached_during_an_update_makes_the_root_current_again_in_that_update()
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var a = g.Action("A", _journal);
        var restart = g.Add<RestartNode>();
        var go = g.Add<ToSuccess>();
        g.Link(g.Start, a).Link(a, go).Link(go, restart);
        var agent = g.Agent(t);
        t.Step();
        CortexaBlackboard? before = agent.data;

        Assert.Same(a, agent.curNode);
        Assert.False(agent.restartTree);
        // The second "start A" has no update after it, so the restart starts the root within the
        // same frame but leaves its update to the next one.
        Assert.Equal(["start A by agent", "update A by agent", "start A by agent"], _journal);
        Assert.Same(before, agent.data); // a restart keeps the blackboard
        // The test adds no NavMeshAgent itself, so this also requires that running the graph has
        // given the agent one, and that the restart left it free to move.
        Assert.False(agent.SceneObject.GetComponent<NavMeshAgent>()!.isStopped);
    }

    [Fact]
    public void A_success_whose_way_leads_nowhere_leaves_the_agent_where_it_is()
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var a = g.Action("A", _journal, NodeTask.Success);
        var loose = g.Add<ToSuccess>(); // its output has no connection
        g.Link(g.Start, a).Link(a, loose);
        var agent = g.Agent(t);

        t.Step(3);

        Assert.Same(a, agent.curNode);
        // A is updated in each of the three frames and fails to move on each time.
        Assert.Equal(3, _journal.Count(l => l == "update A by agent"));
        // Staying put is not a new start: A is started once, however often its success leads
        // nowhere.
        Assert.Single(_journal, l => l.StartsWith("start", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first row has a usable link under the wrong name, the second the right name without a
    /// link. Either one alone leaves the canvas without a root.
    /// </summary>
    [Theory]
    [InlineData("Begin", true)] // no node named "Start"
    [InlineData("Start", false)] // "Start" leads nowhere
    public void A_graph_without_a_root_leaves_the_agent_idle(string startName, bool linked)
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var a = g.Action("A", _journal);
        g.Start.Name = startName;
        if (linked) g.Link(g.Start, a);
        var agent = g.Agent(t);
        // Raised before the first frame, so that finding it still set afterwards shows that
        // nothing consumed it.
        agent.restartTree = true;

        t.Step(2);

        Assert.Null(agent.curNode);
        Assert.True(agent.restartTree); // with no current node the restart is not even looked at
        Assert.Empty(_journal);
    }

    [Fact]
    public void Agents_on_one_canvas_bind_each_node_to_the_agent_that_moves_and_share_its_countdown()
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var a = g.Action("A", _journal);
        var b = g.Action("B", _journal);
        // One node object, and so one remaining time, serves both agents.
        var timer = g.Add<Kestrel.Timer>(n => n._timer = 1f);
        g.Link(g.Start, a).Link(a, timer).Link(timer, b);
        var first = g.Agent(t, "first");
        var second = g.Agent(t, "second");

        // Each agent polls the one countdown every frame, so it runs down twice as fast.
        t.Step(3, dt: 0.25f);

        // Three frames of 0.25 s make 0.75 s, too little for a 1 s timer polled by one agent. That
        // "second" has already moved comes from the polls of both adding up.
        Assert.Same(a, first.curNode);
        Assert.Same(b, second.curNode);
        Assert.Equal("start B by second", _journal.Last());
        Assert.Contains("update A by first", _journal);
        Assert.Contains("update A by second", _journal);

        t.Step(1, dt: 0.25f);
        // The fourth frame brings "first" through the same timer, and the shared node B now names
        // it as the agent it works for.
        Assert.Same(b, first.curNode);
        Assert.Contains("start B by first", _journal);
    }

    [Fact]
    public void Debug_lines_come_in_the_order_of_the_moves()
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var resume = g.Add<ResumeNode>();
        var waits = g.Add<WaitForFinish>();
        // Besides the agent's own debug flag, this node's flag is switched on as well; the test
        // after this one leaves both off.
        var running = g.Add<RunningNode>(n => n.debugConsole = true);
        g.Link(g.Start, resume).Link(resume, waits).Link(waits, running);
        g.Agent(t, debug: true);

        t.Step();

        // The whole log is compared, so a line added to any move in this graph breaks the test, as
        // does a change of order.
        Assert.Equal(
            ["curNode=> Resume Node (ResumeNode)", "curNode=> Running (RunningNode)", "nextState=> Running (RunningNode)"],
            t.Log.Messages);
    }

    [Fact]
    public void Without_the_debug_flag_moves_write_nothing()
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var resume = g.Add<ResumeNode>();
        var waits = g.Add<WaitForFinish>();
        var running = g.Add<RunningNode>();
        g.Link(g.Start, resume).Link(resume, waits).Link(waits, running);
        var agent = g.Agent(t);

        t.Step();

        Assert.Same(running, agent.curNode);
        Assert.Empty(t.Log.Messages);
    }

    [Fact]
    public void The_debug_overlay_is_told_where_each_agent_stands()
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var a = g.Action("A", _journal);
        var b = g.Action("B", _journal);
        var go = g.Add<ToSuccess>();
        g.Link(g.Start, a).Link(a, go).Link(go, b);
        var agent = g.Agent(t);
        var idle = t.Create("idle").AddComponent<CortexaManager>(); // no canvas: never published

        t.Step();

        var overlay = t.World.GetOrAddSystem<GraphAgents>();
        // The overlay reports B, where the agent ended the frame, and not A, where it began.
        Assert.Same(b, overlay.CurrentOf(agent.SceneObject));
        // Comparing the full list shows that the manager without a canvas is absent, not merely
        // listed without a node.
        Assert.Equal([agent.SceneObject], overlay.Agents.Select(x => x.Agent));
        Assert.Null(overlay.CurrentOf(idle.SceneObject));
    }

    [Fact]
    public void An_empty_conditional_answers_running_without_polling_the_current_node_again()
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var a = g.Action("A", _journal);
        var b = g.Action("B", _journal);
        var empty = g.Add<EmptyConditional>();
        var go = g.Add<ToSuccess>();
        g.Link(g.Start, a).Link(a, empty, go).Link(go, b);
        var agent = g.Agent(t);
        t.Step();

        // The node is called by hand from here on, outside an agent's update, so it is first bound
        // to the agent, whose current node is now B.
        empty.self = agent.SceneObject;
        Assert.Equal(NodeTask.Running, empty.OnUpdate(agent.data!));
        Assert.Same(b, agent.curNode);
        // The log holds this line once in total, over the step and the direct call together.
        Assert.Equal(["x aqui"], t.Log.Messages);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_parallel_junction_reached_through_any_input_moves_on_through_its_output(int input)
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var a = g.Action("A", _journal);
        var after = g.Action("after", _journal);
        var go = g.Add<ToSuccess>();
        var junction = g.Add<ParallelContidion>();
        g.Link(g.Start, a).Link(a, go).Link(junction, after);
        // Connected by index, since Link picks the first input of the matching type and could not
        // reach the others.
        Assert.True(go.Outputs[0].Connect(junction.Inputs[input]));
        var agent = g.Agent(t);

        t.Step();
        // The junction counts as a stop of its own: one frame makes it current, and the next
        // leaves it for the action behind it.
        Assert.Same(junction, agent.curNode);
        t.Step();
        Assert.Same(after, agent.curNode);
    }

    [Fact]
    public void Init_gives_every_reachable_node_a_guid_once_and_ends_on_a_graph_that_loops()
    {
        var g = new GraphFixture();
        var a = g.Add<RunningNode>();
        var b = g.Add<RunningNode>();
        var toB = g.Add<ToSuccess>();
        var toA = g.Add<ToSuccess>();
        var apart = g.Add<RunningNode>();
        // Closes a ring: a, toB, b, toA and back to a. A walk that did not recognise visited nodes
        // would never return. The node "apart" stays unlinked.
        g.Link(g.Start, a).Link(a, toB).Link(toB, b).Link(b, toA).Link(toA, a);

        g.Start.Init(new CortexaBlackboard());

        Guid[] guids = [GuidOf(g.Start), GuidOf(a), GuidOf(toB), GuidOf(b), GuidOf(toA)];
        Assert.DoesNotContain(Guid.Empty, guids);
        // Five nodes must give five different guids, so the values may not be shared along the
        // walk.
        Assert.Equal(guids.Length, guids.Distinct().Count());
        // Init follows connections from the node it is called on, not the canvas list, so an
        // unlinked node keeps the empty guid.
        Assert.Equal(Guid.Empty, GuidOf(apart));
    }

    /// <summary>
    /// Reads a non-public field by its name. Renaming it still compiles, but GetField then returns
    /// null and the test fails when it runs.
    /// </summary>
    static Guid GuidOf(BaseCortexaNode node) =>
        (Guid)typeof(BaseCortexaNode).GetField("guid", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(node)!;
}
