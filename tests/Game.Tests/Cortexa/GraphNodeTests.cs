/*
 * Builds small Cortexa graphs in a TestWorld and steps frames to see which node an agent stands on
 * and what the node left behind. A test adds nodes through GraphFixture, links them from the start
 * node, creates the agent, then fills in the agent's object list or canvas variables before the
 * first step. The agent's curNode is the main evidence: it stays on an action while the linked
 * conditionals hold it there and moves on when one succeeds. Other evidence comes from the agent's
 * data, the world's log and the components on its object.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Testing;
using Kestrel;
using Statecraft;
using NodeTask = Kestrel.BaseCortexaNode.Task;

namespace Game.Tests;

/// <summary>What single node classes do while an agent runs them.</summary>
public class GraphNodeTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so probes of different tests
    /// do not write into the same list.
    /// </summary>
    readonly List<string> _journal = [];

    [Fact]
    public void A_timer_of_two_seconds_at_thirty_frames_fires_when_the_frame_time_reaches_two_seconds_and_restarts_with_its_action()
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var a = g.Action("A", _journal);
        var b = g.Action("B", _journal);
        var timer = g.Add<Kestrel.Timer>(n => n._timer = 2f);
        // This conditional leads from B back to A with no wait of its own, so B lasts a single
        // frame and A is started a second time.
        var back = g.Add<ToSuccess>();
        g.Link(g.Start, a).Link(a, timer).Link(timer, b).Link(b, back).Link(back, a);
        var agent = g.Agent(t);
        const float dt = 1f / 30f;

        // The first frame of a world does not move the clock; the 60 after it make 2 s.
        t.Step(60, dt);
        Assert.Same(a, agent.curNode);
        t.Step(1, dt);
        Assert.Same(b, agent.curNode);

        t.Step(1, dt); // back to A, which starts the countdown again
        Assert.Same(a, agent.curNode);
        // Counted from the restart, 59 frames make 59 / 30 = 1.967 s, which must not fire; the
        // next one reaches 2 s. A countdown that kept its old total would already have fired here.
        t.Step(59, dt);
        Assert.Same(a, agent.curNode);
        t.Step(1, dt);
        Assert.Same(b, agent.curNode);
    }

    [Fact]
    public void A_timer_of_zero_fires_at_its_first_poll()
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var a = g.Action("A", _journal);
        var b = g.Action("B", _journal);
        // The countdown length is left as the class sets it, unlike in the test above.
        var timer = g.Add<Kestrel.Timer>();
        g.Link(g.Start, a).Link(a, timer).Link(timer, b);
        var agent = g.Agent(t);

        // One frame has to cover entering A and polling its conditional, so the agent is on B
        // without having waited for the clock to move.
        t.Step();

        Assert.Same(b, agent.curNode);
    }

    [Theory]
    [InlineData("Target", "Enemy", "Target")] // the name wins over the tag
    [InlineData("", "Enemy", "Tagged")]
    [InlineData("Missing", "Enemy", null)] // a name that finds nothing does not fall back to the tag
    public void Getting_an_object_looks_up_the_name_first_and_stores_it_under_the_slot_name(string name, string tag, string? expected)
    {
        using var t = new TestWorld();
        t.Create("Tagged").Tag = "Enemy";
        t.Create("Target");
        var g = new GraphFixture();
        var next = g.Action("next", _journal);
        // Slot 0 only names the entry to write: the object found is read back below from the
        // agent's data under "found".
        var get = g.Add<GetGameObjectNode>(n => (n.nameStr, n.tagStr, n.internalVar![0]) = (name, tag, "found"));
        g.Link(g.Start, get).Link(get, next);
        var agent = g.Agent(t);

        t.Step(2);

        // With no object found the node does not finish, so the agent is still on it after two
        // frames and the data holds nothing under the slot name. In the other rows it has passed
        // to the next action.
        if (expected is null)
        {
            Assert.Same(get, agent.curNode);
            Assert.Null(agent.data!.Get("found"));
        }
        else
        {
            Assert.Same(next, agent.curNode);
            Assert.Equal(expected, (agent.data!.Get("found") as SceneObject)?.Name);
        }
    }

    [Fact]
    public void Sending_an_event_reaches_the_first_machine_on_the_object_and_moves_on_either_way()
    {
        using var t = new TestWorld();
        // The state machine's only transition is Idle to Alert on ALERT, so being in Alert at the
        // end can only come from the event.
        var hud = t.Create("hud").AddComponent<Machine>();
        hud.Load(MachineData.Parse("""
            { "states": [ { "name": "Idle", "transitions": { "ALERT": "Alert" } }, { "name": "Alert" } ] }
            """, "hud.json"));
        var g = new GraphFixture();
        var send = g.Add<SendEventToStatecraft>(n => (n.gameObjectFSM, n.eventName) = (hud.SceneObject, "ALERT"));
        var waits = g.Add<WaitForFinish>();
        // This one has an event name but no target object. The graph must still get past it, which
        // the arrival at the end action shows.
        var sendNowhere = g.Add<SendEventToStatecraft>(n => n.eventName = "ALERT");
        var waitsAgain = g.Add<WaitForFinish>();
        var end = g.Action("end", _journal);
        g.Link(g.Start, send).Link(send, waits).Link(waits, sendNowhere).Link(sendNowhere, waitsAgain).Link(waitsAgain, end);
        var agent = g.Agent(t);

        t.Step(3);

        Assert.Equal("Alert", hud.CurrentStateName);
        Assert.Same(end, agent.curNode);
    }

    [Fact]
    public void Looking_at_a_target_turns_the_agent_logs_each_start_and_never_succeeds()
    {
        using var t = new TestWorld();
        var target = t.Create("target");
        target.Transform.Position = new Vector3(10, 0, 0);
        var g = new GraphFixture();
        var a = g.Action("A", _journal);
        var b = g.Action("B", _journal);
        // Slot 0 is switched to a variable, so the node takes its target from the entry named
        // "target" and not from a field of its own.
        var look = g.Add<SmoothLookAtNode>(n => (n.useInternalVar![0], n.internalVar![0]) = (true, "target"));
        var back = g.Add<ToSuccess>();
        var timer = g.Add<Kestrel.Timer>(n => n._timer = 1f);
        // A has two conditionals side by side. The look never succeeds, so the timer alone decides
        // when A is left.
        g.Link(g.Start, a).Link(a, look, timer).Link(timer, b).Link(b, back).Link(back, a);
        var agent = g.Agent(t);
        // The object is entered under the same key in the agent's list and on the canvas, and that
        // key must equal the slot's name.
        agent.listGO.Add(new blackboard_go { key = "target", value = target });
        g.Canvas.Add("target", target);
        Assert.Equal("gameobject", g.Canvas.blackboard[0].VariableType);

        t.Step(5, 1f / 30f);

        Assert.Same(a, agent.curNode);
        // The agent starts facing +Z at yaw 0 and the target lies on +X at yaw 90, so a value
        // strictly between shows a gradual turn and not a snap.
        float yaw = agent.Transform.EulerAngles.Y;
        Assert.InRange(yaw, 1f, 89f); // on its way round toward +X
        // These make 40 frames in all. The 1 s timer fires on frame 31, frame 32 returns to A and
        // starts the look again, and the next firing would come only 30 frames later, hence
        // exactly two log lines.
        t.Step(35, 1f / 30f);
        Assert.True(agent.Transform.EulerAngles.Y > yaw);
        Assert.Equal(["OnStart => target", "OnStart => target"], t.Log.Messages); // the timer sent it round once
    }

    [Fact]
    public void Stopping_an_agent_without_navigation_gives_it_a_stopped_navigation_agent()
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var stop = g.Add<StopNode>();
        var waits = g.Add<WaitForFinish>();
        var end = g.Action("end", _journal);
        g.Link(g.Start, stop).Link(stop, waits).Link(waits, end);
        var agent = g.Agent(t);

        // A single frame runs from the start node through the stop and its wait to the end action,
        // so the stop must finish in the frame it starts.
        t.Step();

        Assert.True(agent.SceneObject.GetComponent<NavMeshAgent>()!.isStopped);
        Assert.Same(end, agent.curNode);
    }

    [Fact]
    public void Pursuing_without_a_target_logs_once_and_fails_on_every_update()
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var pursue = g.Add<PursueNode>(n => (n.useInternalVar![0], n.internalVar![0]) = (true, "prey"));
        g.Canvas.Add("prey", 3.5f); // not a scene object: no target
        g.Link(g.Start, pursue);
        var agent = g.Agent(t);
        t.Step();

        // The next line calls the node directly, outside the agent's frame, so the object it acts
        // for is set by hand first.
        pursue.self = agent.SceneObject;
        Assert.Equal(NodeTask.Failure, pursue.OnUpdate(agent.data!));
        // The node has by now been updated in the frame and once more by hand, yet the log holds
        // one line: the message belongs to the start and not to the update.
        Assert.Equal(["Please set the target to Pursue"], t.Log.Messages);
        Assert.Same(pursue, agent.curNode);
    }

    [Fact]
    public void An_inverted_sight_test_succeeds_on_nothing_seen_and_stores_nothing_when_something_is()
    {
        using var t = new TestWorld();
        var seen = t.Create("seen");
        seen.Transform.Position = new Vector3(0, 0, 5);
        var g = new GraphFixture();
        var a = g.Action("A", _journal);
        // Slot 0 names the object to look for and slot 1 the entry that receives what was seen.
        // Inversion swaps the outcome: seeing the target keeps the node running, not seeing it
        // succeeds.
        var sight = g.Add<CanSeeNode>(n =>
        {
            n.useInverted = true;
            n.useInternalVar![0] = true;
            n.internalVar![0] = "target";
            n.useInternalVar[1] = true;
            n.internalVar[1] = "spotted";
        });
        var b = g.Action("B", _journal);
        g.Link(g.Start, a).Link(a, sight).Link(sight, b);
        var agent = g.Agent(t);
        agent.listGO.Add(new blackboard_go { key = "target", value = seen });
        g.Canvas.Add("target", seen);

        t.Step();
        Assert.Same(a, agent.curNode); // in sight: running
        Assert.Null(agent.data!.Get("spotted"));

        seen.Transform.Position = new Vector3(0, 0, -5); // behind the agent
        t.Step();
        Assert.Same(b, agent.curNode);
    }

    [Fact]
    public void A_sight_test_stores_what_it_saw_before_the_move_and_scans_the_layers_once_its_target_is_gone()
    {
        using var t = new TestWorld();
        var target = t.Create("target");
        target.Transform.Position = new Vector3(0, 0, -5); // behind: never seen
        var other = t.Create("other");
        other.Layer = 8;
        other.Transform.Position = new Vector3(0, 0, 5);
        other.AddComponent<Engine.Physics.SphereCollider>();
        var g = new GraphFixture();
        var a = g.Action("A", _journal);
        var b = g.Action("B", _journal);
        var sight = g.Add<CanSeeNode>(n =>
        {
            // The mask has just bit 8 set (256), which matches the layer given to the other object
            // above.
            n._objectLayerMask = 1 << 8;
            (n.useInternalVar![0], n.internalVar![0]) = (true, "target");
            (n.useInternalVar[1], n.internalVar[1]) = (true, "spotted");
        });
        g.Link(g.Start, a).Link(a, sight).Link(sight, b);
        var agent = g.Agent(t);
        agent.listGO.Add(new blackboard_go { key = "target", value = target });
        g.Canvas.Add("target", target);

        // The other object stands in plain view with a matching layer, yet the agent stays on A:
        // while the named target exists, the layers are not scanned.
        t.Step(2);
        Assert.Same(a, agent.curNode);

        SceneObject.Destroy(target);
        t.Step();
        Assert.Same(b, agent.curNode);
        // The agent has already left A, so finding the object in the data shows that it was stored
        // before the transition.
        Assert.Same(other, agent.data!.Get("spotted"));
        Assert.Same(other, sight.returnedObject);
    }
}
