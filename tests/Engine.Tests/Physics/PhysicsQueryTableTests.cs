/*
 * Checks 3D ray, line and overlap queries against a table of expected answers. Each case describes
 * one collider and one query. Shared yields the cases that hold for all shapes, and BoxCases,
 * SphereCases and CapsuleCases add those that depend on the form. For each row,
 * Query_answers_as_the_table_says has Place build the collider in a fresh TestWorld, runs the
 * query through the overload the case calls for, and compares hit, distance, point and normal.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests;

using Physics = Engine.Physics.Physics;

/// <summary>
/// Place treats any value other than Box and Sphere as a capsule, so a new shape needs its own
/// branch there.
/// </summary>
public enum TestShape { Box, Sphere, Capsule }
/// <summary>
/// The 2D table uses these kinds too. Both tests handle Overlap in their default branch, so a kind
/// added here would run as an overlap until each switch has a case for it.
/// </summary>
public enum TestQuery { Ray, Line, Overlap }

/// <summary>
/// One query against one shape standing at (0, 0, 5): a 2 x 2 x 2 box, a ball of radius 1, or a
/// capsule of radius 1 and height 4 standing along y. Its front is at z = 4 and its left side
/// at x = -1 in all three forms. For a ray, From is the origin, To the direction and Reach the
/// maximum distance; for a line From and To are its ends; for an overlap From is the centre and
/// Reach the radius. A null mask calls the overload without one, to test the default.
/// </summary>
public sealed record QueryCase(string Name, TestShape Shape, TestQuery Kind, Vector3 From, Vector3 To, float Reach, bool Hit,
    float Distance = 0f, Vector3 Normal = default)
{
    public int Layer { get; init; }
    /// <summary>
    /// Bit n stands for layer n. The -5 in the cases is ~(1 &lt;&lt; 2), all layers but 2, while ~0
    /// includes every layer and 1 &lt;&lt; 9 only layer 9.
    /// </summary>
    public int? Mask { get; init; }
    public bool Trigger { get; init; }
    /// <summary>
    /// When a case sets nothing, this is the enum's zero value and is handed to the query like any
    /// other.
    /// </summary>
    public QueryTriggers Triggers { get; init; }
    /// <summary>
    /// Angles in degrees: 90 about x lays the capsule along z.
    /// </summary>
    public Vector3 Euler { get; init; }
    /// <summary>
    /// Needs the initialiser, because a default Vector3 is zero and would collapse the collider.
    /// </summary>
    public Vector3 Scale { get; init; } = Vector3.One;

    /// <summary>
    /// Shared cases appear once per shape under the same name, so the shape is needed to tell which
    /// one failed.
    /// </summary>
    public override string ToString() => $"{Shape}: {Name}";
}

public class PhysicsQueryTableTests
{
    static readonly Vector3 Ahead = Vector3.UnitZ;
    static readonly Vector3 Origin = Vector3.Zero;
    /// <summary>
    /// An unlimited reach, so that a miss with it comes from direction, position or filtering and
    /// never from range.
    /// </summary>
    const float Far = float.PositiveInfinity;

    // Cases whose answer is the same for all three shapes, because they share front and side.
    static IEnumerable<QueryCase> Shared(TestShape s) =>
    [
        new("ray ahead hits the front", s, TestQuery.Ray, Origin, Ahead, Far, true, 4f, -Vector3.UnitZ),
        new("ray stopping short misses", s, TestQuery.Ray, Origin, Ahead, 3.9f, false),
        new("ray reaching exactly to the surface hits", s, TestQuery.Ray, Origin, Ahead, 4f, true, 4f, -Vector3.UnitZ),
        new("ray pointing away misses", s, TestQuery.Ray, Origin, -Ahead, Far, false),
        new("unnormalised direction hits at the true distance", s, TestQuery.Ray, Origin, Ahead * 7f, Far, true, 4f, -Vector3.UnitZ),
        new("ray from the left hits the side", s, TestQuery.Ray, new(-5f, 0f, 5f), Vector3.UnitX, Far, true, 4f, -Vector3.UnitX),
        new("ray starting inside is not reported", s, TestQuery.Ray, new(0f, 0f, 5f), Ahead, Far, false),
        new("ray starting on the surface is not reported", s, TestQuery.Ray, new(0f, 0f, 4f), Ahead, Far, false),
        new("line through hits the front", s, TestQuery.Line, Origin, new(0f, 0f, 10f), 0f, true, 4f, -Vector3.UnitZ),
        new("line ending short misses", s, TestQuery.Line, Origin, new(0f, 0f, 3.5f), 0f, false),
        new("line from the far side hits the back", s, TestQuery.Line, new(0f, 0f, 10f), Origin, 0f, true, 4f, Vector3.UnitZ),
        new("line starting inside is not reported", s, TestQuery.Line, new(0f, 0f, 5f), new(0f, 0f, 10f), 0f, false),
        new("ray default mask skips Ignore Raycast", s, TestQuery.Ray, Origin, Ahead, Far, false) { Layer = 2 },
        new("ray mask -5 skips Ignore Raycast", s, TestQuery.Ray, Origin, Ahead, Far, false) { Layer = 2, Mask = -5 },
        new("ray mask ~0 hits Ignore Raycast", s, TestQuery.Ray, Origin, Ahead, Far, true, 4f) { Layer = 2, Mask = ~0 },
        new("line default mask skips Ignore Raycast", s, TestQuery.Line, Origin, new(0f, 0f, 10f), 0f, false) { Layer = 2 },
        new("ray mask of its layer hits", s, TestQuery.Ray, Origin, Ahead, Far, true, 4f) { Layer = 8, Mask = 1 << 8 },
        new("ray mask of another layer misses", s, TestQuery.Ray, Origin, Ahead, Far, false) { Layer = 8, Mask = 1 << 9 },
        new("ray hits a trigger by default", s, TestQuery.Ray, Origin, Ahead, Far, true, 4f) { Trigger = true },
        new("ray told to ignore triggers misses", s, TestQuery.Ray, Origin, Ahead, Far, false) { Trigger = true, Triggers = QueryTriggers.Ignore },
        new("ray told to collide hits a trigger", s, TestQuery.Ray, Origin, Ahead, Far, true, 4f) { Trigger = true, Triggers = QueryTriggers.Collide },
        new("line hits a trigger by default", s, TestQuery.Line, Origin, new(0f, 0f, 10f), 0f, true, 4f) { Trigger = true },
        new("overlap short of the front misses", s, TestQuery.Overlap, new(0f, 0f, 2f), default, 1.5f, false),
        new("overlap just touching the front counts", s, TestQuery.Overlap, new(0f, 0f, 2f), default, 2f, true),
        new("overlap inside counts", s, TestQuery.Overlap, new(0f, 0f, 5f), default, 0.1f, true),
        new("overlap default mask finds Ignore Raycast", s, TestQuery.Overlap, new(0f, 0f, 5f), default, 0.1f, true) { Layer = 2 },
        new("overlap mask -5 skips Ignore Raycast", s, TestQuery.Overlap, new(0f, 0f, 5f), default, 0.1f, false) { Layer = 2, Mask = -5 },
        new("overlap mask of another layer misses", s, TestQuery.Overlap, new(0f, 0f, 5f), default, 0.1f, false) { Layer = 8, Mask = 1 << 9 },
        new("overlap finds a trigger by default", s, TestQuery.Overlap, new(0f, 0f, 5f), default, 0.1f, true) { Trigger = true },
        new("overlap told to ignore triggers misses", s, TestQuery.Overlap, new(0f, 0f, 5f), default, 0.1f, false) { Trigger = true, Triggers = QueryTriggers.Ignore },
    ];

    /// <summary>
    /// Turned 45 degrees about y, the box has its front edge at z = 5 - sqrt(2), about 3.586, and
    /// at x = 0.5 the face lies 0.5 further, at 5.5 - sqrt(2). Scale 2 along z doubles the half
    /// depth, so the front moves to 5 - 2 = 3. Seen from (2, 2, 5) the nearest edge passes through
    /// (1, 1, 5), at sqrt(2) or about 1.414, between the radii 1.4 and 1.42.
    /// </summary>
    public static TheoryData<QueryCase> BoxCases() => Table(Shared(TestShape.Box).Concat(
    [
        new("ray near a corner hits the face", TestShape.Box, TestQuery.Ray, new(0.9f, 0.9f, 0f), Ahead, Far, true, 4f, -Vector3.UnitZ),
        new("ray passing beside misses", TestShape.Box, TestQuery.Ray, new(1.5f, 0f, 0f), Ahead, Far, false),
        new("ray grazing the side plane from outside misses", TestShape.Box, TestQuery.Ray, new(1.01f, 0f, 0f), Ahead, Far, false),
        new("turned box is hit on its turned face", TestShape.Box, TestQuery.Ray, new(0.5f, 0f, 0f), Ahead, Far, true, 5.5f - MathF.Sqrt(2f),
            new(MathF.Sqrt(0.5f), 0f, -MathF.Sqrt(0.5f))) { Euler = new(0f, 45f, 0f) },
        new("scaled box is hit on its scaled face", TestShape.Box, TestQuery.Ray, Origin, Ahead, Far, true, 3f, -Vector3.UnitZ) { Scale = new(1f, 1f, 2f) },
        new("overlap off the edge misses", TestShape.Box, TestQuery.Overlap, new(2f, 2f, 5f), default, 1.4f, false),
        new("overlap reaching the edge counts", TestShape.Box, TestQuery.Overlap, new(2f, 2f, 5f), default, 1.42f, true),
    ]));

    /// <summary>
    /// At x = 0.6 the ball's surface lies 0.8 before its centre, hence 5 - 0.8 = 4.2. A ray at
    /// (0.9, 0.9) is about 1.27 from the axis and passes outside radius 1, where the box would be
    /// hit. Scaling only y by 3 still gives radius 3 in all directions, so the front is at 5 - 3 =
    /// 2. From (2, 2, 5) the gap is sqrt(8) - 1, about 1.83, between 1.8 and 1.9.
    /// </summary>
    public static TheoryData<QueryCase> SphereCases() => Table(Shared(TestShape.Sphere).Concat(
    [
        new("off-centre ray hits the curve", TestShape.Sphere, TestQuery.Ray, new(0.6f, 0f, 0f), Ahead, Far, true, 4.2f, new(0.6f, 0f, -0.8f)),
        new("ray near the box corner misses the ball", TestShape.Sphere, TestQuery.Ray, new(0.9f, 0.9f, 0f), Ahead, Far, false),
        new("scaled ball grows with the largest axis", TestShape.Sphere, TestQuery.Ray, Origin, Ahead, Far, true, 2f, -Vector3.UnitZ) { Scale = new(1f, 3f, 1f) },
        new("overlap beside the ball misses", TestShape.Sphere, TestQuery.Overlap, new(2f, 2f, 5f), default, 1.8f, false),
        new("overlap reaching the ball counts", TestShape.Sphere, TestQuery.Overlap, new(2f, 2f, 5f), default, 1.9f, true),
    ]));

    /// <summary>
    /// The height of 4 includes the round ends, so the capsule spans y = -2 to 2 and its cap
    /// centres are at y = -1 and 1. A ray at y = 1.6 runs 0.6 above the upper cap centre and meets
    /// the curve 0.8 before it, at 4.2. From y = 10 the top is 8 away, and from y = -5 the bottom
    /// is 3 away. Laid along z, the near end is at 5 - 2 = 3. The overlap at y = 3.5 has a gap of
    /// exactly 1.5 to the top.
    /// </summary>
    public static TheoryData<QueryCase> CapsuleCases() => Table(Shared(TestShape.Capsule).Concat(
    [
        new("ray at the top end hits the cap", TestShape.Capsule, TestQuery.Ray, new(0f, 1.6f, 0f), Ahead, Far, true, 4.2f, new(0f, 0.6f, -0.8f)),
        new("ray above the top misses", TestShape.Capsule, TestQuery.Ray, new(0f, 2.1f, 0f), Ahead, Far, false),
        new("ray from above hits the top of the cap", TestShape.Capsule, TestQuery.Ray, new(0f, 10f, 5f), -Vector3.UnitY, Far, true, 8f, Vector3.UnitY),
        new("ray along the axis from below hits the bottom", TestShape.Capsule, TestQuery.Ray, new(0f, -5f, 5f), Vector3.UnitY, Far, true, 3f, -Vector3.UnitY),
        new("capsule laid along z is hit on its end", TestShape.Capsule, TestQuery.Ray, Origin, Ahead, Far, true, 3f, -Vector3.UnitZ) { Euler = new(90f, 0f, 0f) },
        new("overlap above the top misses", TestShape.Capsule, TestQuery.Overlap, new(0f, 3.5f, 5f), default, 1.4f, false),
        new("overlap reaching the top counts", TestShape.Capsule, TestQuery.Overlap, new(0f, 3.5f, 5f), default, 1.5f, true),
    ]));

    /// <summary>
    /// Theory data takes one Add per row, so the sequence is copied over case by case.
    /// </summary>
    static TheoryData<QueryCase> Table(IEnumerable<QueryCase> cases)
    {
        var data = new TheoryData<QueryCase>();
        foreach (var c in cases) data.Add(c);
        return data;
    }

    /// <summary>
    /// Runs once for each row of the three tables, in a world that holds only the collider under
    /// test.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoxCases))]
    [MemberData(nameof(SphereCases))]
    [MemberData(nameof(CapsuleCases))]
    public void Query_answers_as_the_table_says(QueryCase c)
    {
        using var t = new TestWorld();
        var target = Place(t, c);

        bool hit;
        RaycastHit info = default;
        switch (c.Kind)
        {
            case TestQuery.Ray:
                // Three ways of calling: with mask and trigger setting, with neither, and with the
                // trigger setting alone. The middle one makes ordinary cases test both defaults,
                // while the last leaves only the mask to its default.
                hit = c.Mask is { } rayMask
                    ? Physics.Raycast(c.From, c.To, out info, c.Reach, rayMask, c.Triggers)
                    : c.Triggers == QueryTriggers.UseGlobal
                        ? Physics.Raycast(c.From, c.To, out info, c.Reach)
                        : Physics.Raycast(c.From, c.To, out info, c.Reach, triggers: c.Triggers);
                // The overload that reports no hit details must give the same yes or no as the one
                // that does.
                Assert.Equal(hit, c.Mask is { } m ? Physics.Raycast(c.From, c.To, c.Reach, m, c.Triggers) : Physics.Raycast(c.From, c.To, c.Reach, triggers: c.Triggers));
                break;
            case TestQuery.Line:
                hit = c.Mask is { } lineMask
                    ? Physics.Linecast(c.From, c.To, out info, lineMask, c.Triggers)
                    : Physics.Linecast(c.From, c.To, out info, triggers: c.Triggers);
                // The same agreement is required of the two line overloads.
                Assert.Equal(hit, c.Mask is { } lm ? Physics.Linecast(c.From, c.To, lm, c.Triggers) : Physics.Linecast(c.From, c.To, triggers: c.Triggers));
                break;
            default:
                // Compares the whole result, so a miss has to give an empty array and a hit
                // exactly one entry.
                var found = c.Mask is { } overlapMask
                    ? Physics.OverlapSphere(c.From, c.Reach, overlapMask, c.Triggers)
                    : Physics.OverlapSphere(c.From, c.Reach, triggers: c.Triggers);
                Collider[] expected = c.Hit ? [target] : [];
                Assert.Equal(expected, found);
                // Leaves early because an overlap has no distance, point or normal to check.
                return;
        }

        Assert.Equal(c.Hit, hit);
        // An expected miss is complete here, as the hit details mean nothing without a hit.
        if (!hit) return;
        Assert.Same(target, info.collider);
        Assert.Same(target.SceneObject, info.SceneObject);
        Assert.Same(target.Transform, info.Transform);
        // Compared to three decimals, because the curved and turned shapes give distances that
        // floats only approximate.
        Assert.Equal(c.Distance, info.distance, 3);
        // For a ray To is a direction of any length, for a line it is the end point. With To = (0,
        // 0, 7) the direction becomes (0, 0, 1), and distance 4 gives z = 4; without normalising,
        // the expected point would be at z = 28.
        var direction = c.Kind == TestQuery.Ray ? Vector3.Normalize(c.To) : Vector3.Normalize(c.To - c.From);
        MathAssert.Near(c.From + direction * c.Distance, info.point, 1e-3f);
        // A zero normal marks a case that does not state one, and the check is skipped.
        if (c.Normal != default) MathAssert.Near(Vector3.Normalize(c.Normal), info.normal, 1e-3f);
    }

    /// <summary>
    /// Builds the collider the case describes, centred at (0, 0, 5). The sizes are the same for
    /// each case of a shape; only Euler and Scale change the form.
    /// </summary>
    static Collider Place(TestWorld t, QueryCase c)
    {
        var o = t.Create(c.Shape.ToString());
        o.Layer = c.Layer;
        o.Transform.Position = new Vector3(0f, 0f, 5f);
        o.Transform.EulerAngles = c.Euler;
        o.Transform.LocalScale = c.Scale;
        Collider collider = c.Shape switch
        {
            TestShape.Box => o.AddComponent<BoxCollider>(),
            TestShape.Sphere => o.AddComponent<SphereCollider>(),
            _ => o.AddComponent<CapsuleCollider>(),
        };
        // These sizes put the unscaled, unturned front at z = 4 and the left side at x = -1 for
        // each shape, which the shared cases depend on. Box size is the full edge, while a sphere
        // or capsule takes its radius.
        switch (collider)
        {
            case BoxCollider box: box.size = new Vector3(2f); break;
            case SphereCollider sphere: sphere.radius = 1f; break;
            case CapsuleCollider capsule: capsule.radius = 1f; capsule.height = 4f; break;
        }
        collider.isTrigger = c.Trigger;
        return collider;
    }
}
