/*
 * Checks path finding, nearest-point sampling and straight-line casts on a generated navigation
 * mesh. Each test makes its own TestWorld, puts floors and obstacles in it, has NavMeshSystem
 * rebuild (directly or inside NavTestMap.Build) and only then asks the static NavMesh. Sizes,
 * areas and rotations are therefore set before the rebuild. Corners and hits are checked against
 * distances worked out from the map, and AssertWalkable uses Raycast as a cross-check on the path
 * finder.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Testing;

namespace Engine.Tests.Navigation;

public class NavMeshQueryTests
{
    [Fact]
    public void A_path_round_the_wall_is_complete_with_corners_at_the_wall_end()
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(NavTestMap.West, NavTestMap.East, NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.True(c.Length >= 3, $"{c.Length} corners");
        Assert.Equal(NavTestMap.West, c[0]);
        Assert.Equal(NavTestMap.East, c[^1]);
        // Every bend is round the same end of the wall, about an agent radius clear of it.
        float side = MathF.Sign(c[1].Z);
        // The two ends are left out because they lie at z = 0, where the sign is 0 and would not
        // match the side of the wall.
        for (int i = 1; i < c.Length - 1; i++)
        {
            Assert.Equal(side, MathF.Sign(c[i].Z));
            Assert.True(MathF.Abs(c[i].Z) > NavTestMap.WallEnd, $"corner {c[i]} is not past the wall's end");
            // The lower bound allows 2 cm under the radius of 0.5 and the upper one 0.3 m over it,
            // so corners must lie 0.48 to 0.8 m from the wall.
            Assert.InRange(NavTestMap.DistanceToWall(c[i]), NavTestMap.Radius - 0.02f, NavTestMap.Radius + 0.3f);
            Assert.Equal(0f, c[i].Y);
        }
        // Close to the taut string round the carved wall end: two legs and the wall's width.
        float ideal = 2f * new Vector2(5f - 1f, NavTestMap.WallEnd + 0.5f).Length() + 2f;
        // Each leg spans 4 m in x and 6.5 m in z, about 7.63 m, so ideal is about 17.26 m and
        // lengths from 16.96 to 18.13 m pass.
        Assert.InRange(path.Length, ideal - 0.3f, ideal * 1.05f);
        AssertWalkable(path.corners);
    }

    [Fact]
    public void A_path_to_the_island_is_found_and_partial_ending_at_the_nearest_reachable_point()
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);
        var path = new NavMeshPath();

        // A target that cannot be reached still returns true; only the status tells a partial path
        // from a complete one.
        Assert.True(NavMesh.CalculatePath(NavTestMap.West, NavTestMap.Island, NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.corners[^1];
        // The east edge of the floor, pulled in by the agent radius, level with the island.
        Assert.InRange(end.X, 9.2f, 9.6f);
        Assert.InRange(end.Z, -0.2f, 0.2f);
        AssertWalkable(path.corners);
    }

    [Fact]
    public void A_path_needs_both_ends_on_the_mesh()
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);
        var path = new NavMeshPath();

        // Nothing walkable is near x = 60, since the island ends at x = 33. The call must return
        // false and leave the path invalid and without corners.
        Assert.False(NavMesh.CalculatePath(new Vector3(60f, 0f, 0f), NavTestMap.East, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Empty(path.corners);
        // NaN compares false with everything, so a plain range check may let it through; it has to
        // fail like a point off the mesh.
        Assert.False(NavMesh.CalculatePath(NavTestMap.West, new Vector3(float.NaN, 0f, 0f), NavMesh.AllAreas, path));
    }

    /// <summary>
    /// Each row holds the point, the search distance, whether a hit is expected and where. Paired
    /// rows put the limit on both sides of the true distance: from x = 15 the nearest mesh at 9.5
    /// is 5.5 m off, so 5 misses and 6 finds it.
    /// </summary>
    public static TheoryData<Vector3, float, bool, Vector3> Samples => new()
    {
        // A point above open floor drops straight onto it.
        { new Vector3(3f, 0.5f, 2f), 1f, true, new Vector3(3f, 0f, 2f) },
        // Inside the wall the nearest walkable cells are an agent radius off its faces, about 1 m from the middle.
        { new Vector3(-0.2f, 0f, 0f), 0.5f, false, default },
        { new Vector3(-0.2f, 0f, 0f), 1.5f, true, new Vector3(-1f, 0f, 0f) },
        // Beyond the floor's east edge (at 10, less the radius).
        { new Vector3(15f, 0f, 0f), 5f, false, default },
        { new Vector3(15f, 0f, 0f), 6f, true, new Vector3(9.5f, 0f, 0f) },
        // The island counts as mesh.
        { new Vector3(30f, 1f, 1f), 2f, true, new Vector3(30f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sampling_finds_the_nearest_walkable_point_within_the_distance(Vector3 point, float maxDistance, bool found, Vector3 expected)
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);

        Assert.Equal(found, NavMesh.SamplePosition(point, out var hit, maxDistance, NavMesh.AllAreas));

        Assert.Equal(found, hit.hit);
        // Rows without a hit carry a default position that means nothing, so the checks below are
        // skipped for them.
        if (!found) return;
        Assert.True(Vector3.Distance(expected, hit.position) < 0.3f, $"sampled {hit.position}, expected near {expected}");
        Assert.Equal(Vector3.Distance(point, hit.position), hit.distance, 4);
        Assert.True(hit.distance <= maxDistance);
    }

    [Fact]
    public void A_straight_walk_into_the_wall_stops_short_of_it()
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);

        // Raycast returns true when the line is stopped. The wall's face at x = -0.5 less the
        // radius of 0.5 puts the stop at about x = -1.
        Assert.True(NavMesh.Raycast(NavTestMap.West, NavTestMap.East, out var hit, NavMesh.AllAreas));
        Assert.InRange(hit.position.X, -1.3f, -0.9f);
        Assert.False(NavMesh.Raycast(NavTestMap.West, new Vector3(-5f, 0f, 8f), out hit, NavMesh.AllAreas));
        Assert.Equal(new Vector3(-5f, 0f, 8f), hit.position);
    }

    [Fact]
    public void Areas_left_out_of_the_mask_are_not_walked()
    {
        using var t = new TestWorld();
        NavTestMap.Floor(t, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // A strip of area 3 across the whole floor, a hair higher so it wins in its columns.
        var strip = NavTestMap.Floor(t, "Strip", new Vector3(0f, -0.49f, 0f), new Vector3(2f, 1f, 20f));
        strip.GetComponent<NavWalkable>()!.area = 3;
        t.World.GetOrAddSystem<NavMeshSystem>().Rebuild();
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(NavTestMap.West, NavTestMap.East, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // Two corners mean one straight leg: a change of area alone adds no bend.
        Assert.Equal(2, path.corners.Length);

        // Clearing bit 3 shuts the strip. It spans the floor's full depth, so there is no way
        // round and the path ends at the strip's west edge, x = -1, without the agent radius that
        // a wall or floor edge takes off.
        Assert.True(NavMesh.CalculatePath(NavTestMap.West, NavTestMap.East, ~(1 << 3), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.InRange(path.corners[^1].X, -1.1f, -0.9f);

        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 0f, 0f), out var hit, 0.1f, NavMesh.AllAreas));
        Assert.Equal(1 << 3, hit.mask);
        // The nearest allowed floor is 1 m away at the strip's edge, beyond the 0.5 m searched.
        Assert.False(NavMesh.SamplePosition(new Vector3(0f, 0f, 0f), out _, 0.5f, ~(1 << 3)));
    }

    [Fact]
    public void A_ramp_leads_up_onto_a_platform_whose_sides_are_walls()
    {
        using var t = new TestWorld();
        NavTestMap.Floor(t, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // A platform 1.5 m high over x 4..8, z -2..2, and a ramp from x = -2 up to its west edge.
        NavTestMap.Floor(t, "Platform", new Vector3(6f, 0.75f, 0f), new Vector3(4f, 1.5f, 4f));
        float run = 6f, rise = 1.5f, slope = MathF.Atan2(rise, run) * Mathx.Rad2Deg;
        // The ramp's top face runs from (-2, 0) to (4, 1.5); its centre sits half its thickness below that face.
        float s = MathF.Sin(slope * Mathx.Deg2Rad), c = MathF.Cos(slope * Mathx.Deg2Rad);
        // The middle of the top face is (1, 0.75). Half the thickness along the slope's normal
        // moves it to about (1.12, 0.26), and the length is sqrt(36 + 2.25), about 6.18 m.
        var ramp = NavTestMap.Floor(t, "Ramp", new Vector3(1f + 0.5f * s, 0.75f - 0.5f * c, 0f), new Vector3(MathF.Sqrt(run * run + rise * rise), 1f, 3f));
        ramp.Transform.Rotation = Rotation.Euler(0f, 0f, slope);
        t.World.GetOrAddSystem<NavMeshSystem>().Rebuild();
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(-6f, 0f, 0f), new Vector3(6f, 1.5f, 0f), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(1.5f, path.corners[^1].Y, 2);
        AssertWalkable(path.corners);
        // From the north side the platform is a wall: the way goes round to the ramp.
        Assert.True(NavMesh.CalculatePath(new Vector3(6f, 0f, 6f), new Vector3(6f, 1.5f, 0f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // Start and goal both lie at x = 6, so a corner west of x = 4 shows the detour to the
        // ramp.
        Assert.Contains(path.corners, c => c.X < 4f);
        // The floor under the platform is not mesh: the nearest walkable point is on top.
        Assert.True(NavMesh.SamplePosition(new Vector3(6f, 0f, 0f), out var hit, 2f, NavMesh.AllAreas));
        Assert.Equal(1.5f, hit.position.Y, 2);
    }

    [Fact]
    public void Floors_stacked_with_head_room_are_both_walkable()
    {
        using var t = new TestWorld();
        NavTestMap.Floor(t, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        NavTestMap.Floor(t, "Upper", new Vector3(0f, 2.9f, 0f), new Vector3(6f, 0.2f, 6f));
        // This slab spans y from 1.3 to 1.5 and z from 3.5 to 5, clear of the upper floor, which
        // ends at z = 3. Less the agent radius, its top still leaves 1 m by 0.5 m to stand on.
        NavTestMap.Floor(t, "Low ceiling", new Vector3(0f, 1.4f, 4.25f), new Vector3(2f, 0.2f, 1.5f));
        t.World.GetOrAddSystem<NavMeshSystem>().Rebuild();

        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 0.2f, 0f), out var ground, 0.5f, NavMesh.AllAreas));
        Assert.Equal(0f, ground.position.Y, 3);
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 3.2f, 0f), out var upper, 0.5f, NavMesh.AllAreas));
        Assert.Equal(3f, upper.position.Y, 3);
        // Under a ceiling 1.3 m up nobody stands; on top of it one does.
        Assert.False(NavMesh.SamplePosition(new Vector3(0f, 0f, 4.25f), out _, 0.4f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 1.6f, 4.25f), out var top, 0.2f, NavMesh.AllAreas));
        Assert.Equal(1.5f, top.position.Y, 3);
    }

    [Fact]
    public void Every_path_on_a_cluttered_map_can_be_walked_in_straight_lines_between_its_corners()
    {
        using var t = new TestWorld();
        NavTestMap.Floor(t, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        // The fixed seed gives the same crates and queries on every run, so a failing leg can be
        // reproduced.
        var rng = new RandomSource(7);
        for (int i = 0; i < 40; i++)
        {
            var o = t.Create("Crate");
            o.Transform.Position = new Vector3(rng.Range(-18f, 18f), 0.5f, rng.Range(-18f, 18f));
            o.Transform.Rotation = Rotation.Euler(0f, rng.Range(0f, 90f), 0f);
            var obstacle = o.AddComponent<NavObstacle>();
            obstacle.size = new Vector3(rng.Range(0.5f, 4f), 1f, rng.Range(0.5f, 4f));
            if (i % 4 == 0) { obstacle.shape = NavObstacleShape.Cylinder; obstacle.radius = rng.Range(0.3f, 1.5f); }
        }
        t.World.GetOrAddSystem<NavMeshSystem>().Rebuild();
        var path = new NavMeshPath();
        int planned = 0;

        for (int i = 0; i < 200; i++)
        {
            var a = new Vector3(rng.Range(-19f, 19f), 0f, rng.Range(-19f, 19f));
            var b = new Vector3(rng.Range(-19f, 19f), 0f, rng.Range(-19f, 19f));
            // Random ends can fall inside a crate, where no path is found; the count checked at
            // the end keeps such skips from emptying the test.
            if (!NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path)) continue;
            planned++;
            var c = path.corners;
            AssertWalkable(c);
            // A partial path stops short of b, so the straight distance is taken between the
            // path's own ends. The small allowance is for rounding.
            Assert.True(path.Length >= Vector3.Distance(c[0], c[^1]) - 1e-3f);
        }
        Assert.True(planned > 150, $"only {planned} paths planned");
    }

    /// <summary>
    /// Casts along each leg between neighbouring corners; a cast that returns true has left the
    /// mesh. The hit is filled in before the message is built, since arguments are evaluated left
    /// to right.
    /// </summary>
    static void AssertWalkable(IReadOnlyList<Vector3> corners)
    {
        for (int i = 1; i < corners.Count; i++)
            Assert.False(NavMesh.Raycast(corners[i - 1], corners[i], out var hit, NavMesh.AllAreas),
                $"leg {i} from {corners[i - 1]} to {corners[i]} leaves the mesh at {hit.position}");
    }
}
