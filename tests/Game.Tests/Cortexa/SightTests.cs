/*
 * Sets up colliders and bare objects in a TestWorld and checks which object, or null,
 * MovementUtility returns as seen. The arguments of WithinSight run in the order agent, eye
 * offset, cone angle, range, target or layer mask, target offset and ignored layers; WithinSight2D
 * takes an angle offset before the last one. The cone angle is the full width in degrees, so 90
 * admits angles below 45 to either side. Each test builds its own world, so no collider leaks from
 * one case into another.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Kestrel;

namespace Game.Tests;

/// <summary>
/// The sight tests on a small physics fixture: an agent at the origin looking along +Z (3D) or
/// +Y (2D), targets ahead of it, walls between.
/// </summary>
public class SightTests
{
    /// <summary>
    /// These are layer numbers, not masks: a mask needs the shifted bit, so layer 9 is written as 1
    /// &lt;&lt; Glass, which is 512.
    /// </summary>
    const int Walls = 8, Glass = 9, Targets = 10;

    /// <summary>
    /// The size is the full extent around the centre, so a wall at z = 5 with depth 0.5 spans z
    /// from 4.75 to 5.25. Without a size the box is a unit cube.
    /// </summary>
    static SceneObject Box(TestWorld t, string name, Vector3 at, int layer, Vector3? size = null)
    {
        var obj = t.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        return obj;
    }

    /// <summary>
    /// The agent gets no collider, so its own body cannot stop the ray that starts at its position.
    /// </summary>
    static Transform Agent(TestWorld t) => t.Create("agent").Transform;

    [Theory]
    [InlineData(Walls, 0, false)]
    [InlineData(Glass, 1 << Glass, true)] // the line of sight passes through ignored layers
    [InlineData(Walls, 1 << Glass, false)]
    public void A_wall_blocks_the_line_of_sight_unless_its_layer_is_ignored(int wallLayer, int ignore, bool seen)
    {
        using var t = new TestWorld();
        var agent = Agent(t);
        var target = Box(t, "target", new Vector3(0, 0, 10), Targets);
        Box(t, "wall", new Vector3(0, 0, 5), wallLayer, new Vector3(4, 4, 0.5f));

        SceneObject? result = MovementUtility.WithinSight(agent, Vector3.Zero, 90, 20, target, Vector3.Zero, ignore);

        Assert.Equal(seen ? target : null, result);
    }

    [Fact]
    public void A_ray_that_first_meets_a_child_or_a_parent_of_the_target_still_sees_it()
    {
        using var t = new TestWorld();
        var agent = Agent(t);
        var withChild = t.Create("with child");
        withChild.Transform.Position = new Vector3(-2, 0, 10);
        var shield = Box(t, "shield", new Vector3(-2, 0, 9), Targets);
        shield.Transform.SetParent(withChild.Transform);
        // The target needs a collider of its own here: an object without one is seen without a ray
        // hit, and the case would then prove nothing about the child.
        withChild.AddComponent<SphereCollider>(); // its own collider sits behind the child's

        // With depth 3 this box spans z from 7.5 to 10.5 and encloses the small sphere at z = 10,
        // so the ray meets the parent first.
        var parent = Box(t, "parent", new Vector3(2, 0, 9), Targets, new Vector3(1, 1, 3));
        var inside = t.Create("inside parent");
        inside.Transform.SetParent(parent.Transform);
        inside.Transform.Position = new Vector3(2, 0, 10);
        inside.AddComponent<SphereCollider>().radius = 0.1f;

        Assert.Same(withChild, MovementUtility.WithinSight(agent, Vector3.Zero, 90, 20, withChild, Vector3.Zero, 0));
        Assert.Same(inside, MovementUtility.WithinSight(agent, Vector3.Zero, 90, 20, inside, Vector3.Zero, 0));
    }

    [Fact]
    public void A_target_with_no_collider_of_its_own_is_seen_through_walls_while_it_is_active()
    {
        using var t = new TestWorld();
        var agent = Agent(t);
        // Wide enough to cross both lines of sight: the one to x = 1 passes z = 5 at x = 0.5, well
        // inside the wall's reach of 5 to each side.
        Box(t, "wall", new Vector3(0, 0, 5), Walls, new Vector3(10, 10, 0.5f));
        var bare = t.Create("bare");
        bare.Transform.Position = new Vector3(0, 0, 10);
        var childOnly = t.Create("child colliders only");
        childOnly.Transform.Position = new Vector3(1, 0, 10);
        // The only collider sits on the child, which does not count as the target's own, so
        // childOnly is treated like the bare object.
        Box(t, "part", new Vector3(1, 0, 10), Targets).Transform.SetParent(childOnly.Transform);

        Assert.Same(bare, MovementUtility.WithinSight(agent, Vector3.Zero, 90, 20, bare, Vector3.Zero, 0));
        Assert.Same(childOnly, MovementUtility.WithinSight(agent, Vector3.Zero, 90, 20, childOnly, Vector3.Zero, 0));

        bare.SetActive(false);
        Assert.Null(MovementUtility.WithinSight(agent, Vector3.Zero, 90, 20, bare, Vector3.Zero, 0));
    }

    [Fact]
    public void Ignoring_every_layer_leaves_only_targets_without_a_collider_of_their_own_in_sight()
    {
        using var t = new TestWorld();
        var agent = Agent(t);
        var solid = Box(t, "solid", new Vector3(0, 0, 10), Targets);
        var bare = t.Create("bare");
        bare.Transform.Position = new Vector3(0, 0, 12);

        // ~0 sets all bits, so the ray can hit nothing. A target with its own collider needs that
        // hit and is lost, while the bare one behind it does not.
        Assert.Null(MovementUtility.WithinSight(agent, Vector3.Zero, 90, 20, solid, Vector3.Zero, ~0));
        Assert.Same(bare, MovementUtility.WithinSight(agent, Vector3.Zero, 90, 20, bare, Vector3.Zero, ~0));
    }

    /// <summary>
    /// In the first two rows the ground distance of 9.99 is inside the range of 10, although the
    /// distance in space is about 10.04. The angle of 5.7 degrees then fails against half of 10 and
    /// passes against half of 12. Likewise, 90 degrees fails against half of 180 but passes against
    /// 90.005.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 9.99f, 10, 10, false)] // height is left out of the range but not of the angle (5.7 degrees)
    [InlineData(0, 1, 9.99f, 10, 12, true)]
    [InlineData(0, 0, 10, 10, 90, false)] // exactly at the range
    [InlineData(0, 0, 9.99f, 10, 90, true)]
    [InlineData(10, 0, 0, 20, 180, false)] // exactly on the cone's edge (90 degrees)
    [InlineData(10, 0, 0, 20, 180.01f, true)]
    [InlineData(0, 0, -5, 20, 359, false)] // straight behind: 180 degrees
    [InlineData(0, 0, -5, 20, 361, true)]
    public void Range_is_measured_on_the_ground_and_both_limits_are_strict(float x, float y, float z, float range, float fov, bool seen)
    {
        using var t = new TestWorld();
        var agent = Agent(t);
        // Without a collider the target needs no ray hit, so only the range and the cone decide
        // the result.
        var target = t.Create("target");
        target.Transform.Position = new Vector3(x, y, z);

        Assert.Equal(seen, MovementUtility.WithinSight(agent, Vector3.Zero, fov, range, target, Vector3.Zero, 0) is not null);
    }

    [Fact]
    public void The_eye_point_follows_the_agent_and_the_line_of_sight_aims_at_the_target_offset()
    {
        using var t = new TestWorld();
        var agent = Agent(t);
        agent.Position = new Vector3(0, 0, -3);
        // Eight units tall, the target spans y from -4 to 4, so a level ray at y = 3 passes above
        // the wall's top and still hits it.
        var target = Box(t, "target", new Vector3(0, 0, 10), Targets, new Vector3(1, 8, 1));
        Box(t, "low wall", new Vector3(0, 0, 5), Walls, new Vector3(4, 2, 0.5f)); // top at y = 1

        // Over the wall from 3 up to the target's head, 3 up: seen; at foot height: the wall is hit first.
        Assert.Same(target, MovementUtility.WithinSight(agent, new Vector3(0, 3, 0), 90, 20, target, new Vector3(0, 3, 0), 0));
        Assert.Null(MovementUtility.WithinSight(agent, Vector3.Zero, 90, 20, target, Vector3.Zero, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_layer_scan_takes_the_smallest_angle_and_the_first_candidate_of_equal_angles(bool leftFirst)
    {
        using var t = new TestWorld();
        var agent = Agent(t);
        SceneObject left, right;
        // Both boxes stand about 18.4 degrees off the forward axis. Swapping the order in which
        // they are created shows that the order, not the side, settles the tie.
        if (leftFirst)
        {
            left = Box(t, "left", new Vector3(-2, 0, 6), Targets);
            right = Box(t, "right", new Vector3(2, 0, 6), Targets);
        }
        else
        {
            right = Box(t, "right", new Vector3(2, 0, 6), Targets);
            left = Box(t, "left", new Vector3(-2, 0, 6), Targets);
        }
        // Straightest ahead of all, but on a layer the scan does not search.
        Box(t, "off the layers", new Vector3(-0.05f, 0, 3), Walls, new Vector3(0.05f, 0.05f, 0.05f));

        // An int mask in place of the target object selects the scan, which looks for candidates
        // on the masked layers only.
        SceneObject? best = MovementUtility.WithinSight(agent, Vector3.Zero, 90, 20, 1 << Targets, Vector3.Zero, 0);
        Assert.Same(leftFirst ? left : right, best);

        // Farther, but at a smaller angle: the angle decides.
        var straighter = Box(t, "straighter", new Vector3(0.3f, 0, 15), Targets);
        // This box is about 1.1 degrees off axis against 18.4 for the nearer two, and its ray
        // passes clear of the small box at z = 3.
        Assert.Same(straighter, MovementUtility.WithinSight(agent, Vector3.Zero, 90, 20, 1 << Targets, Vector3.Zero, 0));
    }

    [Theory]
    [InlineData(0f, true)] // straight along up: 0 + 30 < 45
    [InlineData(10f, true)] // 10 + 30
    [InlineData(20f, false)] // 20 + 30 = 50
    public void The_2D_angle_offset_is_added_before_the_cone_test(float degreesOff, bool seen)
    {
        using var t = new TestWorld();
        var agent = Agent(t);
        float rad = degreesOff * MathF.PI / 180f;
        var target = t.Create("target");
        // Sine on x and cosine on y place the target 5 units away, turned degreesOff from +Y, the
        // 2D forward direction.
        target.Transform.Position = new Vector3(MathF.Sin(rad) * 5, MathF.Cos(rad) * 5, 0);
        // The scan finds candidates by their colliders, so the target needs one for both calls to
        // be comparable.
        target.AddComponent<CircleCollider2D>();

        SceneObject? one = MovementUtility.WithinSight2D(agent, Vector3.Zero, 90, 20, target, Vector3.Zero, 30, 0);
        SceneObject? scan = MovementUtility.WithinSight2D(agent, Vector3.Zero, 90, 20, ~0, Vector3.Zero, 30, 0);

        Assert.Equal(seen ? target : null, one);
        Assert.Equal(seen ? target : null, scan);
    }

    [Fact]
    public void The_2D_tests_use_2D_walls_and_the_x_y_distance()
    {
        using var t = new TestWorld();
        var agent = Agent(t);
        var target = t.Create("target");
        target.Transform.Position = new Vector3(0, 10, 4); // 10.8 away in space, 10 in the x/y plane
        target.AddComponent<CircleCollider2D>();
        var wall = t.Create("wall");
        wall.Layer = Walls;
        wall.Transform.Position = new Vector3(0, 5, 0);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(4, 0.5f);

        // The range of 10.5 lies between the planar distance of 10 and the spatial one of 10.8.
        // The same range succeeds in the next call, so it is the wall that causes this null.
        Assert.Null(MovementUtility.WithinSight2D(agent, Vector3.Zero, 90, 10.5f, target, Vector3.Zero, 0, 0));
        Assert.Same(target, MovementUtility.WithinSight2D(agent, Vector3.Zero, 90, 10.5f, target, Vector3.Zero, 0, 1 << Walls));
    }

    /// <summary>
    /// The fourth row holds two perpendicular but tiny vectors: their true angle is 90 degrees, yet
    /// the result must be 0 because they are too short to give a direction.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 1, 0, 1, 1, 0, 0)]
    [InlineData(0, 0, 0, 1, 0, 0, 0)] // no direction: 0
    [InlineData(1e-8f, 0, 0, 0, 1e-8f, 0, 0)] // below the measure's floor
    [InlineData(-2, 0, 0, 3, 0, 0, 180)]
    public void The_angle_measure_is_unsigned_degrees_and_zero_without_a_direction(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, MovementUtility.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);
    }
}
