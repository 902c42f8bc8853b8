/*
 * Covers the behaviour of 3D queries that one table row can't express: the order of results, when
 * changes to a scene become visible, hierarchies, queries on a single collider, and bad input.
 * Each test creates a TestWorld, fills it with the Box and Sphere fixtures, and queries it through
 * the static Physics class or a collider. Several change the scene between queries, so their order
 * of statements is part of the test. The last one compares world queries over 300 random colliders
 * with a plain loop that asks each collider in turn.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests;

using Physics = Engine.Physics.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// Results must follow creation, not distance or the order of joining the world. Here c lies at
    /// the centre of the query, yet it comes last.
    /// </summary>
    [Fact]
    public void Overlaps_list_colliders_in_creation_order_whatever_their_place_or_enabling()
    {
        using var t = new TestWorld();
        var a = t.Sphere("a", new(4f, 0f, 0f), 0.5f);
        var b = t.Box("b", new(-4f, 0f, 0f), Vector3.One);
        var c = t.Sphere("c", new(0f, 0f, 0f), 0.5f);
        a.Enabled = false;
        a.Enabled = true;   // joins the world last, still made first

        Assert.Equal([a, b, c], Physics.OverlapSphere(Vector3.Zero, 5f));

        // Three colliders match but only two fit. The return value is the number written, and the
        // buffer keeps the first two in creation order.
        var buffer = new Collider[2];
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, buffer));
        Assert.Equal([a, b], buffer);
    }

    /// <summary>
    /// Unit boxes have their front 0.5 before the centre, so the distances are 1.5, 4.5, 4.5 and
    /// 8.5. The two boxes at z = 5 tie, and the one made first must come first.
    /// </summary>
    [Fact]
    public void RaycastAll_is_nearest_first_and_equal_distances_go_to_the_earlier_made()
    {
        using var t = new TestWorld();
        var far = t.Box("far", new(0f, 0f, 9f), Vector3.One);
        var twinLater = t.Box("twinLater", new(0f, 0f, 5f), Vector3.One);
        var near = t.Box("near", new(0f, 0f, 2f), Vector3.One);
        var twinEarlier = t.Box("twinEarlier", new(0f, 0f, 5f), Vector3.One);
        // twinLater was made before twinEarlier: the names say which one must win the tie.
        (twinLater.SceneObject.Name, twinEarlier.SceneObject.Name) = ("twinEarlier", "twinLater");

        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(["near", "twinEarlier", "twinLater", "far"], hits.Select(h => h.collider.Name));
        Assert.Equal([1.5f, 4.5f, 4.5f, 8.5f], hits.Select(h => h.distance));

        // Starting at z = 3, past the near box, makes the tied pair the closest, so the single-hit
        // query has to break the tie in the same way as the list.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 3f), Vector3.UnitZ, out var first));
        Assert.Same(twinLater, first.collider);

        var buffer = new RaycastHit[2];
        // Four boxes are hit and two fit. The buffer must hold the nearest two in order, not just
        // any two that were found.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), buffer));
        Assert.Equal([near, twinLater], buffer.Select(h => h.collider));
        _ = far;
    }

    /// <summary>
    /// Goes through one change after another with no step or sync in between, and undoes the layer,
    /// enabled and active changes so that each check fails or passes for its own reason.
    /// </summary>
    [Fact]
    public void Queries_see_every_change_made_a_moment_ago()
    {
        using var t = new TestWorld();
        var box = t.Box("box", new(0f, 0f, 5f), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal(4.5f, hit.distance, 4);

        // The front moves with the centre: 8 - 0.5 = 7.5.
        box.Transform.Position = new(0f, 0f, 8f);
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal(7.5f, hit.distance, 4);

        // A depth of 3 puts the front at 8 - 1.5 = 6.5. No fixed step has run in this world yet,
        // unlike in the settled-collider test below.
        box.size = new(1f, 1f, 3f);
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal(6.5f, hit.distance, 4);

        // A ray cast without a mask skips this layer, so the box disappears from the query while
        // staying enabled.
        box.SceneObject.Layer = Layers.IgnoreRaycast;
        Assert.False(Physics.Raycast(ray));
        box.SceneObject.Layer = 0;

        box.Enabled = false;
        Assert.False(Physics.Raycast(ray));
        box.Enabled = true;

        box.SceneObject.SetActive(false);
        Assert.False(Physics.Raycast(ray));
        box.SceneObject.SetActive(true);
        Assert.True(Physics.Raycast(ray));

        SceneObject.Destroy(box.SceneObject);   // dead at once, removed at the end of the frame
        Assert.False(Physics.Raycast(ray));
        // Asks at the box's last position, so an empty result shows that overlaps skip the
        // destroyed object too.
        Assert.Empty(Physics.OverlapSphere(new(0f, 0f, 8f), 1f));
        t.Step();
        // After the frame the collider must also be gone from the world's own count, not merely
        // skipped by queries.
        Assert.Equal(0, t.World.GetSystem<PhysicsWorld>()!.ColliderCount);
    }

    [Fact]
    public void A_shape_field_changed_on_a_settled_collider_reaches_queries_at_the_next_step_or_sync()
    {
        using var t = new TestWorld();
        var ball = t.Sphere("ball", new(0f, 0f, 5f), 0.5f);
        // Settles the collider first; the test is about field changes made after a step has taken
        // it in.
        t.FixedSteps(1);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        ball.radius = 2f;
        // Brings the new radius into the world without a step, so the front is at 5 - 2 = 3.
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal(3f, hit.distance, 4);

        ball.radius = 1f;
        // A fixed step does the same work as the explicit sync: 5 - 1 = 4.
        t.FixedSteps(1);
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal(4f, hit.distance, 4);

        // A move brings the fields along with it.
        ball.radius = 0.5f;
        // There is no sync or step after this. A distance of 6 - 0.5 = 5.5 shows that the new
        // radius arrived with the move; the old radius of 1 would give 5.
        ball.Transform.Position = new(0f, 0f, 6f);
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal(5.5f, hit.distance, 4);
    }

    [Fact]
    public void Without_auto_sync_queries_see_the_world_as_of_the_last_sync()
    {
        using var t = new TestWorld();
        var box = t.Box("box", new(0f, 0f, 5f), Vector3.One);
        // Records the box at z = 5 before automatic syncing goes off, so that the stale answer
        // below has a known value.
        Physics.SyncTransforms();
        Physics.AutoSyncTransforms = false;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        box.Transform.Position = new(0f, 0f, 9f);
        // Still hits the old place, 5 - 0.5 = 4.5, although the transform already says 9.
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal(4.5f, hit.distance, 4);

        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal(8.5f, hit.distance, 4);

        box.Transform.Position = new(0f, 0f, 3f);
        // Running a step also syncs, even with the automatic sync off, so the front is found at 3
        // - 0.5 = 2.5.
        t.FixedSteps(1);
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal(2.5f, hit.distance, 4);
    }

    [Fact]
    public void Moving_a_parent_moves_its_childrens_colliders()
    {
        using var t = new TestWorld();
        var parent = t.Create("parent");
        var child = t.Sphere("child", new(0f, 0f, 5f), 0.5f);
        // The parent is still at the origin, unturned and unscaled, so the child's local and world
        // positions are both (0, 0, 5).
        child.Transform.SetParent(parent.Transform);

        parent.Transform.Position = new(0f, 0f, 2f);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The child is carried to z = 2 + 5 = 7, and its surface is 0.5 before that.
        Assert.Equal(6.5f, hit.distance, 4);

        parent.Transform.LocalScale = new(2f, 2f, 2f);   // the child now sits at 2 + 10 with radius 1
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(11f, hit.distance, 4);
    }

    /// <summary>
    /// The collider sits on a child while the body sits on its parent, so the hit must name the
    /// child as object and the parent's body as rigidbody.
    /// </summary>
    [Fact]
    public void A_hit_names_the_colliders_own_object_and_the_body_it_moves_with()
    {
        using var t = new TestWorld();
        var root = t.Create("root");
        var body = root.AddComponent<Rigidbody>();
        var part = t.Box("part", new(0f, 0f, 5f), Vector3.One);
        part.Transform.SetParent(root.Transform);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(part.SceneObject, hit.SceneObject);
        Assert.Same(part.Transform, hit.Transform);
        Assert.Same(body, hit.rigidbody);
        Assert.Same(body, part.attachedRigidbody);

        // A disabled body no longer counts as attached, and with no other one above the collider
        // the answer is null. A body on the collider's own object is then found instead.
        body.Enabled = false;
        Assert.Null(part.attachedRigidbody);
        var own = part.SceneObject.AddComponent<Rigidbody>();
        Assert.Same(own, part.attachedRigidbody);
    }

    [Fact]
    public void A_ray_against_one_collider_ignores_layer_and_trigger_but_not_where_it_starts()
    {
        using var t = new TestWorld();
        var wall = t.Box("wall", new(0f, 0f, 5f), new(4f, 4f, 2f), layer: Layers.IgnoreRaycast, trigger: true);
        var other = t.Box("in front", new(0f, 0f, 2f), Vector3.One);

        // Finds the wall although it is a trigger on the ignored layer and another box stands
        // before it, because only this collider is tested. Its front is at 5 - 1 = 4.
        Assert.True(wall.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var front, 100f));
        Assert.Same(wall, front.collider);
        Assert.Equal(4f, front.distance, 4);
        Assert.False(wall.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 3.9f));
        Assert.False(wall.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));
        // Starts at the wall's centre. A start inside is not reported here either, just as in
        // queries over the whole world.
        Assert.False(wall.Raycast(new Ray(new(0f, 0f, 5f), Vector3.UnitZ), out _));

        // From far behind the front face, back along its normal, the ray meets the far face.
        var start = front.point - front.normal * 1000f;
        // The start is at z = 4 + 1000 = 1004 and the far face at z = 6, so this overload, called
        // without a maximum, has to reach 998.
        Assert.True(wall.Raycast(new Ray(start, front.normal), out var back));
        MathAssert.Near(new Vector3(0f, 0f, 6f), back.point, 1e-3f);
        MathAssert.Near(Vector3.UnitZ, back.normal, 1e-5f);

        // Layer and trigger setting don't matter to this query, but being disabled does.
        wall.Enabled = false;
        Assert.False(wall.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
        _ = other;
    }

    [Fact]
    public void Closest_point_and_bounds_follow_a_turned_box()
    {
        using var t = new TestWorld();
        var box = t.Box("box", new(1f, 0f, 0f), new(2f, 2f, 2f));
        box.Transform.EulerAngles = new(0f, 45f, 0f);

        // At 45 degrees a half edge of 1 reaches cos 45 + sin 45 = sqrt(2) along x and z. The turn
        // is about y, so that extent stays 1.
        float corner = MathF.Sqrt(2f);
        var b = box.bounds;
        MathAssert.Near(new Vector3(1f, 0f, 0f), b.center, 1e-5f);
        MathAssert.Near(new Vector3(corner, 1f, corner), b.extents, 1e-5f);

        // A point inside the box is its own closest point.
        MathAssert.Near(new Vector3(1f, 0f, 0f), box.ClosestPoint(new Vector3(1f, 0f, 0f)), 1e-5f);
        // Straight out along +x the nearest point is the box's corner.
        MathAssert.Near(new Vector3(1f + corner, 0f, 0f), box.ClosestPoint(new Vector3(10f, 0f, 0f)), 1e-4f);
    }

    [Fact]
    public void A_collider_with_an_unusable_field_is_reported_once_and_left_out_until_fixed()
    {
        using var t = new TestWorld();
        var ball = t.Sphere("ball", new(0f, 0f, 5f), float.NaN);

        // The query runs twice on purpose: both must miss, and the log must still hold one message
        // and not one per query.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.Single(t.Log.Messages, m => m.Contains("SphereCollider on \"ball\": radius NaN is not finite"));

        // A valid radius is enough to bring the ball back at the next query, with no step or sync
        // between.
        ball.radius = 1f;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Degenerate_queries_find_nothing()
    {
        using var t = new TestWorld();
        t.Box("box", Vector3.Zero, Vector3.One);
        // The box stands at the origin, where a proper ray from z = -5 would hit it. A zero
        // direction, a NaN origin, a line of no length and a NaN or negative radius must each give
        // an empty answer and not throw.
        Assert.False(Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.Zero));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0f, -5f), Vector3.UnitZ));
        Assert.False(Physics.Linecast(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, -5f)));
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, float.NaN));
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, -1f));
    }

    /// <summary>Every query over a random crowd of shapes agrees with testing each collider by itself.</summary>
    [Fact]
    public void Queries_over_a_crowd_agree_with_testing_each_collider()
    {
        using var t = new TestWorld();
        // The fixed seed gives the same crowd and queries on each run, so a failure can be
        // repeated. Adding or moving a random call changes all the values drawn after it.
        var rng = new RandomSource(7);
        var colliders = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var o = t.Create($"c{i}");
            o.Transform.Position = new Vector3(rng.Range(-20f, 20f), rng.Range(-5f, 5f), rng.Range(-20f, 20f));
            o.Transform.EulerAngles = new Vector3(rng.Range(0f, 360f), rng.Range(0f, 360f), 0f);
            o.Layer = rng.Range(0, 4);
            Collider c = (i % 3) switch
            {
                0 => o.AddComponent<BoxCollider>(),
                1 => o.AddComponent<SphereCollider>(),
                _ => o.AddComponent<CapsuleCollider>(),
            };
            // Makes colliders 0, 7, 14 and so on triggers, so the mix falls across all three
            // shapes.
            c.isTrigger = i % 7 == 0;
            colliders.Add(c);
        }
        // Shuffle some of them about after they joined, so the tree has moved leaves too.
        foreach (var c in colliders.Where((_, i) => i % 4 == 0))
            c.Transform.Position += new Vector3(rng.Range(-3f, 3f), 0f, rng.Range(-3f, 3f));

        // All layers but 3, so the rays have some colliders to leave out.
        const int mask = ~(1 << 3);
        for (int q = 0; q < 200; q++)
        {
            var origin = new Vector3(rng.Range(-25f, 25f), rng.Range(-6f, 6f), rng.Range(-25f, 25f));
            var direction = Vector3.Normalize(new Vector3(rng.Range(-1f, 1f), rng.Range(-0.3f, 0.3f), rng.Range(-1f, 1f)));
            var ray = new Ray(origin, direction);

            // The reference answer. Layer and trigger are filtered by hand because a collider's
            // own Raycast ignores both. OrderBy is stable, so equal distances stay in creation
            // order, which is the tie rule of RaycastAll.
            var expected = colliders
                .Where(c => ((1 << c.SceneObject.Layer) & mask) != 0 && !c.isTrigger)
                .Select(c => (c, hit: c.Raycast(ray, out var h, 30f), h))
                .Where(x => x.hit)
                .OrderBy(x => x.h.distance)
                .Select(x => x.c)
                .ToList();
            bool any = Physics.Raycast(ray, out var nearest, 30f, mask, QueryTriggers.Ignore);
            Assert.Equal(expected.Count > 0, any);
            // With no hit the expected list is empty and has no first element to compare.
            if (any) Assert.Same(expected[0], nearest.collider);
            Assert.Equal(expected, Physics.RaycastAll(ray, 30f, mask, QueryTriggers.Ignore).Select(h => h.collider));

            float radius = rng.Range(0.5f, 6f);
            // A collider overlaps when its closest point lies within the radius; a centre inside
            // it gives distance 0. Layers and triggers are not filtered, because the query below
            // uses its defaults, which find both. The list is in creation order, so comparing
            // sequences checks the order as well.
            var inSphere = colliders.Where(c => Vector3.Distance(c.ClosestPoint(origin), origin) <= radius);
            Assert.Equal(inSphere, Physics.OverlapSphere(origin, radius));
        }
    }
}
