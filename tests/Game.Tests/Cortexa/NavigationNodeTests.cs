/*
 * Runs the pursuit and wander nodes against a real navigation mesh and reads the destination each
 * one hands to the agent's NavMeshAgent. Floor lays the walkable ground and builds the mesh;
 * Pursuit adds a prey, a graph that ends in an "arrived" action, and an agent, leaving the frames
 * to the test. Positions are set before the first step because the node reads them when it starts.
 * The pursuit node remembers the prey's last position between updates, so its aim depends on how
 * far the prey moved since the previous one.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Testing;
using Kestrel;

namespace Game.Tests;

/// <summary>The pursuit and wander nodes on a 20 m square walkable floor (top at y = 0).</summary>
public class NavigationNodeTests
{
    readonly List<string> _journal = [];

    /// <summary>
    /// The unit cube is scaled to 20 by 1 by 20 and sunk by half its height, which puts its top at
    /// y = 0. The rebuild comes last because it has to find the walkable piece already in place.
    /// </summary>
    static void Floor(TestWorld t)
    {
        var floor = t.Create("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Transform.LocalScale = new Vector3(20, 1, 20);
        floor.AddComponent<NavWalkable>();
        t.World.GetOrAddSystem<NavMeshSystem>().Rebuild();
    }

    (CortexaManager Agent, PursueNode Pursue, Probe Arrived, SceneObject Prey) Pursuit(TestWorld t, Vector3 agentAt, Vector3 preyAt)
    {
        Floor(t);
        var prey = t.Create("prey");
        prey.Transform.Position = preyAt;
        var g = new GraphFixture();
        var pursue = g.Add<PursueNode>(n => (n.useInternalVar![0], n.internalVar![0]) = (true, "prey"));
        // The pursuit's only way onward, so the agent reaches "arrived" once the pursuit reports
        // success and stays on it until then.
        var waits = g.Add<WaitForFinish>();
        var arrived = g.Action("arrived", _journal);
        g.Link(g.Start, pursue).Link(pursue, waits).Link(waits, arrived);
        g.Canvas.Add("prey", prey);
        var agent = g.Agent(t);
        agent.Transform.Position = agentAt;
        agent.listGO.Add(new blackboard_go { key = "prey", value = prey });
        return (agent, pursue, arrived, prey);
    }

    [Fact]
    public void The_first_pursuit_destination_is_where_the_target_stands()
    {
        using var t = new TestWorld();
        var (agent, pursue, _, prey) = Pursuit(t, new Vector3(-5, 0, 0), new Vector3(5, 0, 3));

        t.Step();

        Assert.Same(pursue, agent.curNode);
        Assert.Same(agent.SceneObject.GetComponent<NavMeshAgent>(), pursue._agent);
        Assert.Equal(prey.Transform.Position, pursue._agent!.destination);
    }

    [Fact]
    public void A_stopped_pursuer_aims_ahead_of_a_moving_target_by_the_full_prediction()
    {
        using var t = new TestWorld();
        var (agent, pursue, _, prey) = Pursuit(t, new Vector3(-5, 0, 0), new Vector3(0, 0, 3));
        t.Step();
        pursue._agent!.isStopped = true; // speed 0: the prediction factor is targetDistPrediction (20)

        // The prey moves 0.1 along X in one frame, so the aim is 0.1 + 0.1 * 20 = 2.1. Along Z it
        // did not move, and the aim stays at 3.
        prey.Transform.Position = new Vector3(0.1f, 0, 3);
        t.Step();

        Assert.Equal(2.1f, pursue._agent.destination.X, 3);
        Assert.Equal(3f, pursue._agent.destination.Z, 3);
        Assert.Same(pursue, agent.curNode);
    }

    [Fact]
    public void A_pursuer_0_08_across_and_0_09_below_its_destination_has_arrived()
    {
        using var t = new TestWorld();
        // In a straight line the gap is sqrt(0.08² + 0.09²), about 0.12, and the pursuit must
        // still end in its first frame.
        var (agent, _, arrived, _) = Pursuit(t, new Vector3(2.08f, -0.09f, 3), new Vector3(2, 0, 3));

        t.Step();

        Assert.Same(arrived, agent.curNode);
    }

    [Fact]
    public void Wandering_sets_a_destination_ahead_and_keeps_running_while_the_agent_walks()
    {
        using var t = new TestWorld();
        Floor(t);
        // A fixed seed makes the random turns repeat, so the checks on the destination do not vary
        // between runs.
        Rng.Seed(7);
        var g = new GraphFixture();
        var wander = g.Add<WanderNode>(n => (n.wanderDistance, n.wanderRate) = (5f, 0.5f));
        g.Link(g.Start, wander);
        var agent = g.Agent(t);

        t.Step();
        var nav = agent.SceneObject.GetComponent<NavMeshAgent>()!;
        Vector3 first = nav.destination;
        Assert.True(first.Z > 1f, $"destination {first} lies ahead of the agent (+Z)");
        // The wander distance is 5; the upper limit leaves half a metre of slack.
        Assert.InRange(Vector3.Distance(first, Vector3.Zero), 0.5f, 5.5f);

        t.Advance(20f);

        Assert.Same(wander, agent.curNode);
        Assert.NotEqual(first, nav.destination); // it arrived and chose again
        Assert.NotEqual(Vector3.Zero, agent.Transform.Position);
    }
    [Theory]
    [InlineData(0f, false)] // the same destination again: nothing is asked of the navigation
    [InlineData(1f, true)]
    public void Wandering_on_to_the_destination_it_already_has_plans_no_new_path(float shiftX, bool planned)
    {
        using var t = new TestWorld();
        Floor(t);
        var g = new GraphFixture();
        var wander = g.Add<WanderNode>(n => (n.wanderDistance, n.wanderRate) = (5f, 0f)); // straight ahead, no turn
        g.Link(g.Start, wander);
        var agent = g.Agent(t);
        t.Step();
        var nav = agent.SceneObject.GetComponent<NavMeshAgent>()!;
        // With a rate of 0 the node goes straight along the agent's forward direction: from the
        // origin facing +Z, 5 ahead is (0, 0, 5).
        Assert.Equal(new Vector3(0, 0, 5), nav.destination);

        nav.ResetPath(); // halted without a path: the next update counts as an arrival and asks again
        // Unshifted, the node works out (0, 0, 5) again and no path appears after the reset.
        // Shifted by 1 it gets (1, 0, 5), a new destination, and a path is planned.
        agent.Transform.Position += new Vector3(shiftX, 0, 0);
        t.Step();

        Assert.Equal(planned, nav.hasPath);
        Assert.Equal(new Vector3(shiftX, 0, 5), nav.destination);
    }

    [Fact]
    public void Agents_sharing_a_pursuit_steer_the_navigation_of_the_agent_that_started_it_last()
    {
        using var t = new TestWorld();
        var (first, pursue, _, prey) = Pursuit(t, new Vector3(-5, 0, 0), new Vector3(5, 0, 3));
        var second = t.Create("second").AddComponent<CortexaManager>();
        // Sharing the canvas shares the node objects too, so both agents write to the same _agent
        // field and the later start wins.
        second.canvas = first.canvas;
        second.Transform.Position = new Vector3(-5, 0, -2);
        second.listGO.Add(new blackboard_go { key = "prey", value = prey });
        t.Step();
        var firstNav = first.SceneObject.GetComponent<NavMeshAgent>()!;
        var secondNav = second.SceneObject.GetComponent<NavMeshAgent>()!;
        Assert.Same(secondNav, pursue._agent);
        Assert.Same(prey, pursue.pursueGameObject);

        // The first agent's update sees the prey move and aims ahead of it through the second
        // agent's navigation. The second agent's update then sees no further movement and replaces
        // that with the prey's plain position, while the first agent's navigation keeps its old
        // destination.
        prey.Transform.Position = new Vector3(5, 0, 4);
        t.Step();

        // Both updates went to the second agent's navigation; the last one saw the target still.
        Assert.Equal(new Vector3(5, 0, 3), firstNav.destination);
        Assert.Equal(new Vector3(5, 0, 4), secondNav.destination);
    }
}
