/*
 * Checks that a physics contact moves an agent only through an event node of the right kind and
 * phase, and, for triggers, the right tag. Some tests call the contact methods on the current node
 * directly, which isolates the choice of node. Others let colliders meet in the world, which also
 * covers the way from the physics step to the graph. In both, the result is read from the agent's
 * curNode and, where a slot is bound, from its blackboard.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Kestrel;
using NodeTask = Kestrel.BaseCortexaNode.Task;

namespace Game.Tests;

/// <summary>Contacts reach only the event nodes of their kind and phase on the current node.</summary>
public class GraphContactTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the journal starts empty every
    /// time.
    /// </summary>
    readonly List<string> _journal = [];

    /// <summary>
    /// A root with four trigger nodes behind it, each leading to its own action, so the name of the
    /// node reached tells which trigger fired.
    /// </summary>
    sealed class Fixture
    {
        public readonly GraphFixture Graph = new();
        public readonly Probe Root, OnEnter, OnStay, OnExit, OnWrongTag;
        public readonly TriggerEventNode Stay;

        public Fixture(List<string> journal)
        {
            var g = Graph;
            Root = g.Action("root", journal);
            OnEnter = g.Action("entered", journal);
            OnStay = g.Action("stayed", journal);
            OnExit = g.Action("left", journal);
            OnWrongTag = g.Action("wrong tag", journal);
            var enter = g.Add<TriggerEventNode>(n => (n.triggerEnter, n.tagStr) = (true, "Zone"));
            Stay = g.Add<TriggerEventNode>(n => (n.triggerStay, n.tagStr) = (true, "Zone"));
            var exit = g.Add<TriggerEventNode>(n => (n.triggerExit, n.tagStr) = (true, "Zone"));
            var wrongTag = g.Add<TriggerEventNode>(n => (n.triggerEnter, n.triggerStay, n.triggerExit, n.tagStr) = (true, true, true, "Other"));
            // The wrong-tag node is linked first and listens to all three phases. If the tag were
            // ignored, it would be the first to match, and the agent would land on "wrong tag".
            g.Link(g.Start, Root).Link(Root, wrongTag, enter, Stay, exit);
            g.Link(enter, OnEnter).Link(Stay, OnStay).Link(exit, OnExit).Link(wrongTag, OnWrongTag);
        }
    }

    [Theory]
    [InlineData("enter", "entered")]
    [InlineData("stay", "stayed")]
    [InlineData("exit", "left")]
    public void A_trigger_contact_fires_only_the_trigger_node_of_its_phase_and_tag(string phase, string expected)
    {
        using var t = new TestWorld();
        var f = new Fixture(_journal);
        var agent = f.Graph.Agent(t);
        // The agent has to take one step first, so that Root is current and bound to it before a
        // contact arrives.
        t.Step();
        var zone = t.Create("zone");
        zone.Tag = "Zone";
        var collider = zone.AddComponent<BoxCollider>();

        NodeTask answer = phase switch
        {
            "enter" => f.Root.OnTriggerEnter(collider),
            "stay" => f.Root.OnTriggerStay(collider),
            _ => f.Root.OnTriggerExit(collider),
        };

        // The answer stays Running even though the contact has moved the agent, so the move shows
        // only in curNode.
        Assert.Equal(NodeTask.Running, answer);
        Assert.Equal(expected, agent.curNode!.Name);
    }

    [Fact]
    public void A_trigger_node_bound_to_a_slot_stores_the_other_object_before_the_agent_moves()
    {
        using var t = new TestWorld();
        var f = new Fixture(_journal);
        // Slot 0 is switched on and given a key name. No variable called "intruder" exists on the
        // canvas, so the contact itself must create it in the store.
        f.Stay.useInternalVar![0] = true;
        f.Stay.internalVar![0] = "intruder";
        var agent = f.Graph.Agent(t);
        t.Step();
        var zone = t.Create("zone");
        zone.Tag = "Zone";

        f.Root.OnTriggerStay(zone.AddComponent<BoxCollider>());

        Assert.Same(zone, agent.data!.Get("intruder"));
        Assert.Same(f.OnStay, agent.curNode);
    }

    [Fact]
    public void A_staying_contact_in_the_physics_step_fires_a_stay_node_but_a_beginning_one_does_not()
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var root = g.Action("root", _journal);
        var stayed = g.Action("stayed", _journal);
        var stay = g.Add<TriggerEventNode>(n => (n.triggerStay, n.tagStr) = (true, "Zone"));
        g.Link(g.Start, root).Link(root, stay).Link(stay, stayed);
        var agent = g.Agent(t);
        agent.SceneObject.AddComponent<SphereCollider>();
        var body = agent.SceneObject.AddComponent<Rigidbody>();
        // Kinematic, so gravity cannot pull the agent out of the zone. Neither object is given a
        // position, so they overlap from the start.
        body.isKinematic = true;
        var zone = t.Create("zone");
        zone.Tag = "Zone";
        zone.AddComponent<BoxCollider>().isTrigger = true;

        StepFixed(t); // the contact begins
        // The first contact step reports only a beginning, for which the graph has no node, so the
        // agent stays on the root.
        Assert.Same(root, agent.curNode);
        StepFixed(t); // and stays
        Assert.Same(stayed, agent.curNode);
    }

    [Fact]
    public void A_collision_fires_a_collision_node_of_its_phase_whatever_the_other_tag()
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var root = g.Action("root", _journal);
        var hit = g.Action("hit", _journal);
        var collision = g.Add<CollisionEventNode>(n =>
        {
            n.CollisionEnter = true;
            n.useInternalVar![0] = true;
            n.internalVar![0] = "hitBy";
        });
        // Linked ahead of the collision node and listening for an enter, this trigger node would
        // catch the solid contact first if the two kinds were mixed up.
        var trigger = g.Add<TriggerEventNode>(n => n.triggerEnter = true);
        g.Link(g.Start, root).Link(root, trigger, collision).Link(collision, hit);
        var agent = g.Agent(t);
        agent.SceneObject.AddComponent<BoxCollider>().size = new Vector3(4, 1, 4);
        var ball = t.Create("ball");
        ball.Tag = "Anything";
        // Starts the ball above the agent's box, so that it falls and the contact begins during
        // the simulated second.
        ball.Transform.Position = new Vector3(0, 1.2f, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();

        t.Advance(1f);

        Assert.Same(hit, agent.curNode);
        Assert.Same(ball, agent.data!.Get("hitBy"));
    }

    // One frame that runs exactly one fixed step.
    static void StepFixed(TestWorld t)
    {
        // On a new world a plain step goes first, so the start-up of the agent is over before the
        // measured frame. After that, a frame as long as FixedDeltaTime gives one fixed step.
        if (t.World.Time.FrameCount == 0) t.Step();
        t.Step(1, t.World.Time.FixedDeltaTime);
    }
}
