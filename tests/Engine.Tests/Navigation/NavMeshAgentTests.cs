/*
 * Runs navigation agents on a small test map with a wall between West and East and an island that
 * cannot be walked to. Each test makes a TestWorld, builds the map in it, adds agents and then
 * advances time with Step or Advance. The static NavMesh calls name no world, so the world and map
 * must exist before they are used. Many checks come straight after a call, with no step between,
 * because setting a destination, warping or stopping must take effect at once. Where a route is
 * needed for comparison, NavMesh.CalculatePath works it out separately from the agent.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    [Fact]
    public void An_agent_walks_round_the_wall_and_halts_within_its_stopping_distance()
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);
        var agent = NavTestMap.Agent(t, NavTestMap.West);
        agent.stoppingDistance = 0.5f;
        t.Step();

        Assert.True(agent.SetDestination(NavTestMap.East));
        // The path is found inside SetDestination, so nothing is pending even before the next
        // step.
        Assert.False(agent.pathPending);
        float closest = float.PositiveInfinity;
        bool offMesh = false;
        // The limit of 1200 steps ends the loop for an agent that gets stuck, and the range check
        // after it then fails. The extra 0.001 allows for rounding when the agent halts right at
        // its stopping distance.
        for (int frame = 0; frame < 60 * 20 && agent.remainingDistance > agent.stoppingDistance + 0.001f; frame++)
        {
            t.Step();
            var p = agent.Transform.Position;
            // Both values are gathered after each step, as an agent could cut a corner midway and
            // still arrive correctly.
            closest = MathF.Min(closest, NavTestMap.DistanceToWall(p));
            // A tolerance of 0.01 m accepts rounding but not a real departure, and |= keeps a
            // single bad frame on record.
            offMesh |= !NavMesh.SamplePosition(p, out var hit, 0.01f, NavMesh.AllAreas);
        }

        Assert.InRange(agent.remainingDistance, 0f, agent.stoppingDistance + 0.001f);
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        Assert.True(closest > NavTestMap.Radius - 0.02f, $"the agent came within {closest} m of the wall");
        Assert.False(offMesh, "the agent left the mesh");
        // remainingDistance is measured along the path. This checks the straight distance too,
        // which should be near the stopping distance of 0.5.
        Assert.InRange(Vector3.Distance(agent.Transform.Position, NavTestMap.East), 0.4f, 0.6f);
        // A few more steps let the agent settle, and its velocity must then be exactly zero, not
        // merely small.
        t.Step(10);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // It faces the way it last walked: roughly south-east, down from the wall's north end.
        Assert.True(agent.Transform.Forward.X > 0.3f, $"forward {agent.Transform.Forward}");
    }

    [Fact]
    public void Right_after_a_new_destination_the_remaining_distance_is_the_new_paths()
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);
        var agent = NavTestMap.Agent(t, NavTestMap.West);
        t.Step();

        // With no destination yet, the remaining distance is 0, so a distance of 0 alone does not
        // mean that the agent has arrived; hasPath tells the two apart.
        Assert.False(agent.hasPath);
        Assert.False(agent.pathPending);
        Assert.Equal(0f, agent.remainingDistance);

        var path = new NavMeshPath();
        Assert.True(agent.SetDestination(NavTestMap.East));
        NavMesh.CalculatePath(NavTestMap.West, NavTestMap.East, NavMesh.AllAreas, path);
        // No step has run since SetDestination, so the distance must already belong to the new
        // path.
        Assert.Equal(path.Length, agent.remainingDistance, 3);

        // After a second of walking the agent is away from West. The second path must start where
        // it now stands, and a length left over from the first would fail.
        t.Advance(1f);
        var target = new Vector3(-5f, 0f, -8f);
        Assert.True(agent.SetDestination(target));
        Assert.False(agent.pathPending);
        NavMesh.CalculatePath(agent.Transform.Position, target, NavMesh.AllAreas, path);
        Assert.Equal(path.Length, agent.remainingDistance, 3);
        Assert.Equal(target, agent.destination);
    }

    [Fact]
    public void The_destination_getter_gives_the_point_on_the_mesh()
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);
        var agent = NavTestMap.Agent(t, NavTestMap.West);
        t.Step();

        // The point is brought down to Y = 0 and back to the mesh edge at a Z between 9.2 and 9.6.
        // X stays at -5, because the nearest point lies straight back from the edge.
        Assert.True(agent.SetDestination(new Vector3(-5f, 1.2f, 12f)));   // above and past the north edge

        Assert.Equal(0f, agent.destination.Y);
        Assert.InRange(agent.destination.Z, 9.2f, 9.6f);
        Assert.Equal(-5f, agent.destination.X, 3);
    }

    /// <summary>
    /// The bad values sit in X, Y and Z in turn, so a check that overlooks one component fails a
    /// row.
    /// </summary>
    public static TheoryData<Vector3> Refused => new()
    {
        new Vector3(float.NaN, 0f, 0f),
        new Vector3(0f, float.PositiveInfinity, 0f),
        new Vector3(0f, 0f, float.NegativeInfinity),
        new Vector3(50f, 0f, 50f),    // no walkable point within the sampling distance
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_destination_off_the_mesh_or_not_finite_is_refused_and_changes_nothing(Vector3 target)
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);
        var agent = NavTestMap.Agent(t, NavTestMap.West);
        t.Step();
        // Gives the agent a path first, so that a refused call has something it could wrongly
        // clear or replace.
        agent.SetDestination(NavTestMap.East);
        float remaining = agent.remainingDistance;

        Assert.False(agent.SetDestination(target));

        Assert.Equal(NavTestMap.East, agent.destination);
        // Exact equality holds because no time passes between the two readings.
        Assert.Equal(remaining, agent.remainingDistance);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_the_agent_walks_to_its_end()
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);
        var agent = NavTestMap.Agent(t, new Vector3(6f, 0f, 0f));
        agent.speed = 6f;
        t.Step();

        Assert.True(agent.SetDestination(NavTestMap.Island));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        // The destination stays the point asked for, although the path stops short of it on the
        // near side.
        Assert.Equal(NavTestMap.Island, agent.destination);
        // The edge is less than 4 m from the start, so three seconds at a speed of 6 leave time to
        // spare.
        t.Advance(3f);

        Assert.InRange(agent.Transform.Position.X, 9.2f, 9.6f);
        // Counts down to the end of the partial path, not to the island, so 0 here does not mean
        // the destination was reached; pathStatus tells the difference.
        Assert.Equal(0f, agent.remainingDistance, 3);
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_and_still_takes_destinations()
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);
        var agent = NavTestMap.Agent(t, NavTestMap.West);
        t.Step();
        agent.SetDestination(NavTestMap.East);
        // Gets the agent moving first, so the test also covers stopping in mid-walk.
        t.Advance(0.5f);

        agent.isStopped = true;
        var at = agent.Transform.Position;
        float remaining = agent.remainingDistance;
        t.Advance(1f);

        // The position was read straight after isStopped was set, so exact equality means that it
        // does not glide on while slowing down.
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.hasPath);
        Assert.Equal(remaining, agent.remainingDistance, 4);
        Assert.Equal(NavTestMap.East, agent.destination);

        // A stopped agent records the new destination but stays put. Clearing isStopped then sets
        // it off without another SetDestination.
        var other = new Vector3(-5f, 0f, -8f);
        Assert.True(agent.SetDestination(other));
        Assert.Equal(other, agent.destination);
        t.Advance(0.5f);
        Assert.Equal(at, agent.Transform.Position);

        agent.isStopped = false;
        t.Advance(0.5f);
        // It must have gained more than 0.5 m on the new target, so it is heading there and not
        // still to East.
        Assert.True(Vector3.Distance(agent.Transform.Position, other) < Vector3.Distance(at, other) - 0.5f);
    }

    [Fact]
    public void Reset_path_halts_the_agent_and_leaves_nothing_to_walk()
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);
        var agent = NavTestMap.Agent(t, NavTestMap.West);
        t.Step();
        agent.SetDestination(NavTestMap.East);
        t.Advance(0.5f);

        agent.ResetPath();
        // Read after the reset with no step between, so any leftover speed would show as movement
        // below.
        var at = agent.Transform.Position;
        t.Advance(0.5f);

        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
        Assert.Equal(at, agent.Transform.Position);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_mesh_at_once_without_a_path()
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);
        var agent = NavTestMap.Agent(t, NavTestMap.West);
        t.Step();
        agent.SetDestination(NavTestMap.East);
        t.Advance(0.5f);

        Assert.True(agent.Warp(new Vector3(30f, 0.3f, 1f)));

        // The height of 0.3 is dropped to the mesh at Y = 0 in the call itself, before any step.
        Assert.Equal(new Vector3(30f, 0f, 1f), agent.Transform.Position);
        Assert.False(agent.hasPath);
        // Time passes to show that the old walk to East does not resume and pull the agent away.
        t.Advance(0.5f);
        Assert.Equal(new Vector3(30f, 0f, 1f), agent.Transform.Position);
        // From the island the mainland is out of reach.
        Assert.True(agent.SetDestination(NavTestMap.East));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);

        // A point too far from the mesh makes Warp return false and leaves the agent where it was.
        Assert.False(agent.Warp(new Vector3(80f, 0f, 0f)));
        Assert.Equal(new Vector3(30f, 0f, 1f), agent.Transform.Position);
    }

    [Fact]
    public void Moving_the_transform_by_hand_moves_the_agent_which_walks_on_from_there()
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);
        var agent = NavTestMap.Agent(t, NavTestMap.West);
        t.Step();
        agent.SetDestination(NavTestMap.East);
        t.Advance(0.5f);

        var moved = new Vector3(5f, 0f, -8f);
        agent.Transform.Position = moved;

        // Writing the transform is enough to move the agent: nextPosition and the remaining
        // distance follow before a step runs. The distance is that of a fresh path from the new
        // place, not of the old one.
        Assert.Equal(moved, agent.nextPosition);
        var path = new NavMeshPath();
        NavMesh.CalculatePath(moved, NavTestMap.East, NavMesh.AllAreas, path);
        Assert.Equal(path.Length, agent.remainingDistance, 3);
        t.Advance(4f);
        Assert.True(Vector3.Distance(agent.Transform.Position, NavTestMap.East) < 0.01f);
    }

    [Fact]
    public void A_transform_moved_into_a_wall_is_put_back_on_the_mesh()
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);
        var agent = NavTestMap.Agent(t, NavTestMap.West);
        t.Step();

        // The point is inside the wall but nearer its west side, so the agent should come out
        // there, at an X of about -1.
        agent.Transform.Position = new Vector3(-0.2f, 0f, 0f);
        t.Step();

        Assert.InRange(agent.Transform.Position.X, -1.2f, -0.95f);
        Assert.True(agent.isOnNavMesh);
    }

    [Fact]
    public void Agents_on_one_spot_ease_apart_and_stay_on_the_mesh()
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);
        // Three agents dropped together in the corner by the wall.
        var spot = new Vector3(-1f, 0f, 0f);
        // Agents on exactly the same spot have no direction between them to be pushed along, so
        // the separation must choose one. The spot is also at the edge of the mesh, so the push
        // must not carry an agent off it. None has a destination, which shows that idle agents are
        // separated too.
        var agents = new[] { NavTestMap.Agent(t, spot, "A"), NavTestMap.Agent(t, spot, "B"), NavTestMap.Agent(t, spot, "C") };

        t.Advance(2f);

        for (int i = 0; i < agents.Length; i++)
        {
            var p = agents[i].Transform.Position;
            Assert.True(NavMesh.SamplePosition(p, out _, 0.01f, NavMesh.AllAreas), $"{agents[i].Name} left the mesh at {p}");
            // Starting j at i + 1 compares each pair once: A with B, A with C, and B with C.
            for (int j = i + 1; j < agents.Length; j++)
                Assert.True(Vector3.Distance(p, agents[j].Transform.Position) > 0.9f, $"{agents[i].Name} and {agents[j].Name} still overlap");
        }
    }

    [Fact]
    public void A_disabled_agent_does_not_move_or_take_destinations()
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);
        var agent = NavTestMap.Agent(t, NavTestMap.West);
        t.Step();
        agent.SetDestination(NavTestMap.East);
        // No step has run since SetDestination, so the agent must still be exactly at West a
        // second later. Disabling also drops its path and takes it off the system's list of
        // agents.
        agent.Enabled = false;

        t.Advance(1f);

        Assert.Equal(NavTestMap.West, agent.Transform.Position);
        Assert.False(agent.SetDestination(NavTestMap.East));
        Assert.False(agent.hasPath);
        Assert.DoesNotContain(agent, t.World.GetSystem<NavMeshSystem>()!.Agents);
    }

    [Fact]
    public void Agents_find_their_place_again_when_the_mesh_is_rebuilt()
    {
        using var t = new TestWorld();
        var system = NavTestMap.Build(t);
        var agent = NavTestMap.Agent(t, NavTestMap.West);
        t.Step();
        agent.SetDestination(NavTestMap.East);
        float before = agent.remainingDistance;

        // Take the wall away: the path goes straight across.
        SceneObject.Destroy(SceneObject.Find("Wall"));
        t.Step();
        system.Rebuild();

        // Neither a step nor a new SetDestination follows Rebuild, so the agent must keep its
        // destination and plan again by itself. The direct way has to save more than 3 m over the
        // detour.
        Assert.True(agent.remainingDistance < before - 3f);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
    }

    [Fact]
    public void Paths_targets_and_the_mesh_can_be_drawn_as_debug_lines()
    {
        using var t = new TestWorld();
        var system = NavTestMap.Build(t);
        var agent = NavTestMap.Agent(t, NavTestMap.West);
        t.Step();
        agent.SetDestination(NavTestMap.East);
        // Set before the step, because the lines are drawn while the step runs.
        system.DrawPaths = true;

        t.Step();

        var corners = agent.path.corners;
        var lines = t.World.GetSystem<DebugLines>()!.Current;
        // A path with n corners has n - 1 legs, and the post makes the count n: three corners give
        // two legs and a post. The post comes last, so lines[^1] starts at the destination.
        Assert.Equal(corners.Length, lines.Count);      // one line per leg, and the post at the destination
        Assert.Equal(corners[0], lines[0].Start);
        Assert.Equal(NavTestMap.East, lines[^1].Start);
        system.DrawPaths = false;
        // Runs a step with path drawing off, so that the earlier lines are gone and the count
        // below is of the mesh alone.
        t.Step();
        NavMeshDebug.DrawMesh(system);
        // Regions are rectangles, drawn with four edges each.
        Assert.Equal(4 * system.Mesh.Regions.Count, t.World.GetSystem<DebugLines>()!.Current.Count);
    }
}
