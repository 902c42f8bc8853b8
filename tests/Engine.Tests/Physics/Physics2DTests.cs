/*
 * Checks 2D ray, line and overlap queries, and 2D contact and trigger callbacks, against a real
 * TestWorld. The query part is a table: Shared builds the cases both shapes answer alike,
 * CircleCases and BoxCases append cases for one shape, and Query_answers_as_the_table_says builds
 * one object per case and compares the answer. The remaining tests build small scenes with the
 * private Circle and Box helpers and advance them with FixedSteps. Physics2D is static, so the
 * TestWorld has to be created before the queries and stay undisposed until the last assertion.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests;

using Physics = Engine.Physics.Physics;

/// <summary>
/// The value picks the collider type in the test, where anything other than Circle becomes a box,
/// and its name becomes the name of the scene object.
/// </summary>
public enum TestShape2D { Circle, Box }

/// <summary>
/// One 2D query against a circle of radius 1 or a 2 x 2 box at (0, 5): front at y = 4, left
/// side at x = -1. From, To and Reach mean what they do in the 3D table.
/// </summary>
public sealed record Query2DCase(string Name, TestShape2D Shape, TestQuery Kind, Vector2 From, Vector2 To, float Reach, bool Hit,
    float Distance = 0f, Vector2 Normal = default)
{
    public int Layer { get; init; }
    /// <summary>
    /// Null selects the call without a mask argument, so the case tests the default mask. Zero
    /// would not do for that, because it is itself a mask, one that matches no layer.
    /// </summary>
    public int? Mask { get; init; }
    public bool Trigger { get; init; }
    public QueryTriggers Triggers { get; init; }
    /// <summary>
    /// Rotation about z in degrees; 45 stands the box on its corner.
    /// </summary>
    public float Angle { get; init; }
    /// <summary>
    /// Needs the explicit initialiser, since a Vector2 left at its default is zero and would shrink
    /// the collider to nothing.
    /// </summary>
    public Vector2 Scale { get; init; } = Vector2.One;

    /// <summary>
    /// Puts the shape in front of the name, because each shared case is listed once per shape and
    /// the names alone would not tell the two apart.
    /// </summary>
    public override string ToString() => $"{Shape}: {Name}";
}

public class Physics2DTests
{
    static readonly Vector2 Up = Vector2.UnitY;
    const float Far = float.PositiveInfinity;

    /// <summary>
    /// Both shapes give these answers because a unit circle and a 2 x 2 box touch the axes through
    /// (0, 5) at the same points: (0, 4), (0, 6) and (-1, 5). New cases belong here only if they
    /// use those points or the inside. Mask -5 equals ~(1 &lt;&lt; 2), all layers but 2, so it
    /// skips an object on layer 2. The default mask of casts skips that layer too, while the
    /// default of overlaps finds it. An overlap at (0, 2) with radius 2 reaches y = 4 exactly and
    /// must count.
    /// </summary>
    static IEnumerable<Query2DCase> Shared(TestShape2D s) =>
    [
        new("ray up hits the front", s, TestQuery.Ray, Vector2.Zero, Up, Far, true, 4f, -Vector2.UnitY),
        new("ray stopping short misses", s, TestQuery.Ray, Vector2.Zero, Up, 3.9f, false),
        new("ray pointing away misses", s, TestQuery.Ray, Vector2.Zero, -Up, Far, false),
        new("ray from the left hits the side", s, TestQuery.Ray, new(-5f, 5f), Vector2.UnitX, Far, true, 4f, -Vector2.UnitX),
        new("ray starting inside is not reported", s, TestQuery.Ray, new(0f, 5f), Up, Far, false),
        new("line through hits the front", s, TestQuery.Line, Vector2.Zero, new(0f, 10f), 0f, true, 4f, -Vector2.UnitY),
        new("line ending short misses", s, TestQuery.Line, Vector2.Zero, new(0f, 3.5f), 0f, false),
        new("line from above hits the top", s, TestQuery.Line, new(0f, 10f), Vector2.Zero, 0f, true, 4f, Vector2.UnitY),
        new("line starting inside is not reported", s, TestQuery.Line, new(0f, 5f), new(0f, 10f), 0f, false),
        new("ray default mask skips Ignore Raycast", s, TestQuery.Ray, Vector2.Zero, Up, Far, false) { Layer = 2 },
        new("ray mask -5 skips Ignore Raycast", s, TestQuery.Ray, Vector2.Zero, Up, Far, false) { Layer = 2, Mask = -5 },
        new("ray mask ~0 hits Ignore Raycast", s, TestQuery.Ray, Vector2.Zero, Up, Far, true, 4f) { Layer = 2, Mask = ~0 },
        new("ray mask of another layer misses", s, TestQuery.Ray, Vector2.Zero, Up, Far, false) { Layer = 8, Mask = 1 << 9 },
        new("ray hits a trigger by default", s, TestQuery.Ray, Vector2.Zero, Up, Far, true, 4f) { Trigger = true },
        new("ray told to ignore triggers misses", s, TestQuery.Ray, Vector2.Zero, Up, Far, false) { Trigger = true, Triggers = QueryTriggers.Ignore },
        new("overlap short of the front misses", s, TestQuery.Overlap, new(0f, 2f), default, 1.5f, false),
        new("overlap just touching the front counts", s, TestQuery.Overlap, new(0f, 2f), default, 2f, true),
        new("overlap inside counts", s, TestQuery.Overlap, new(0f, 5f), default, 0.1f, true),
        new("overlap default mask finds Ignore Raycast", s, TestQuery.Overlap, new(0f, 5f), default, 0.1f, true) { Layer = 2 },
        new("overlap mask -5 skips Ignore Raycast", s, TestQuery.Overlap, new(0f, 5f), default, 0.1f, false) { Layer = 2, Mask = -5 },
        new("overlap told to ignore triggers misses", s, TestQuery.Overlap, new(0f, 5f), default, 0.1f, false) { Trigger = true, Triggers = QueryTriggers.Ignore },
    ];

    /// <summary>
    /// Off centre, the circle is met later than the box. At x = 0.6 the curve lies sqrt(1 - 0.36) =
    /// 0.8 below the centre, so the distance is 5 - 0.8 = 4.2 and the normal (0.6, -0.8). A scale
    /// of (3, 1) keeps the shape a circle with radius 3, giving 5 - 3 = 2 even though the ray runs
    /// along the unscaled axis.
    /// </summary>
    public static TheoryData<Query2DCase> CircleCases() => Table(Shared(TestShape2D.Circle).Concat(
    [
        new("off-centre ray hits the curve", TestShape2D.Circle, TestQuery.Ray, new(0.6f, 0f), Up, Far, true, 4.2f, new(0.6f, -0.8f)),
        new("ray near the edge meets the curve late", TestShape2D.Circle, TestQuery.Ray, new(0.9f, 0f), new(0f, 1f), Far, true, 5f - MathF.Sqrt(1f - 0.81f)),
        new("scaled circle grows with the larger axis", TestShape2D.Circle, TestQuery.Ray, Vector2.Zero, Up, Far, true, 2f) { Scale = new(3f, 1f) },
    ]));

    /// <summary>
    /// Turned by 45 degrees, the box has its lowest corner at y = 5 - sqrt(2), about 3.586. The
    /// face rises one for one from there, so at x = 0.5 it is met at 5.5 - sqrt(2), about 4.086.
    /// The overlap at (2, 7) is nearest to the corner (1, 6), at sqrt(2) or about 1.414, which the
    /// radii 1.4 and 1.42 bracket.
    /// </summary>
    public static TheoryData<Query2DCase> BoxCases() => Table(Shared(TestShape2D.Box).Concat(
    [
        new("ray near a corner hits the face", TestShape2D.Box, TestQuery.Ray, new(0.9f, 0f), Up, Far, true, 4f, -Vector2.UnitY),
        new("ray passing beside misses", TestShape2D.Box, TestQuery.Ray, new(1.5f, 0f), Up, Far, false),
        new("turned box is hit on its turned face", TestShape2D.Box, TestQuery.Ray, new(0.5f, 0f), Up, Far, true, 5.5f - MathF.Sqrt(2f),
            new(MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f))) { Angle = 45f },
        new("scaled box is hit on its scaled face", TestShape2D.Box, TestQuery.Ray, Vector2.Zero, Up, Far, true, 3f) { Scale = new(1f, 2f) },
        new("overlap off the corner misses", TestShape2D.Box, TestQuery.Overlap, new(2f, 7f), default, 1.4f, false),
        new("overlap reaching the corner counts", TestShape2D.Box, TestQuery.Overlap, new(2f, 7f), default, 1.42f, true),
    ]));

    static TheoryData<Query2DCase> Table(IEnumerable<Query2DCase> cases)
    {
        var data = new TheoryData<Query2DCase>();
        foreach (var c in cases) data.Add(c);
        return data;
    }

    /// <summary>
    /// Runs once per row of both tables. Each run has its own world with a single collider, so a
    /// hit can only be that collider.
    /// </summary>
    [Theory]
    [MemberData(nameof(CircleCases))]
    [MemberData(nameof(BoxCases))]
    public void Query_answers_as_the_table_says(Query2DCase c)
    {
        using var t = new TestWorld();
        var o = t.Create(c.Shape.ToString());
        o.Layer = c.Layer;
        o.Transform.Position = new Vector3(0f, 5f, 0f);
        o.Transform.EulerAngles = new Vector3(0f, 0f, c.Angle);
        // The 2D scale fills x and y; z stays 1.
        o.Transform.LocalScale = new Vector3(c.Scale, 1f);
        Collider2D target = c.Shape == TestShape2D.Circle
            ? o.AddComponent<CircleCollider2D>()
            : o.AddComponent<BoxCollider2D>();
        if (target is CircleCollider2D circle) circle.radius = 1f;
        // The size is the full edge length, so 2 puts the faces 1 away from the centre and the
        // front at y = 4, level with the circle of radius 1.
        if (target is BoxCollider2D box) box.size = new Vector2(2f);
        target.isTrigger = c.Trigger;

        RaycastHit2D hit;
        switch (c.Kind)
        {
            case TestQuery.Ray:
                // Naming the triggers argument leaves the mask out, so the callee's own default
                // mask applies when the case has none.
                hit = c.Mask is { } m ? Physics2D.Raycast(c.From, c.To, c.Reach, m, c.Triggers) : Physics2D.Raycast(c.From, c.To, c.Reach, triggers: c.Triggers);
                break;
            case TestQuery.Line:
                hit = c.Mask is { } lm ? Physics2D.Linecast(c.From, c.To, lm, c.Triggers) : Physics2D.Linecast(c.From, c.To, triggers: c.Triggers);
                break;
            default:
                // The list form and the single form are both called with the same arguments, so
                // one row checks that they agree. Comparing whole lists also catches a collider
                // reported twice.
                var all = c.Mask is { } om ? Physics2D.OverlapCircleAll(c.From, c.Reach, om, c.Triggers) : Physics2D.OverlapCircleAll(c.From, c.Reach, triggers: c.Triggers);
                var first = c.Mask is { } fm ? Physics2D.OverlapCircle(c.From, c.Reach, fm, c.Triggers) : Physics2D.OverlapCircle(c.From, c.Reach, triggers: c.Triggers);
                Collider2D[] expected = c.Hit ? [target] : [];
                Assert.Equal(expected, all);
                // On a miss the single form must return null, which Same accepts against a null
                // expectation.
                Assert.Same(c.Hit ? target : null, first);
                // An overlap yields no hit record, so none of the checks below apply to it.
                return;
        }

        // The hit converts to bool, true when something was struck. The cast makes both arguments
        // bool, so Equal compares truth values.
        Assert.Equal(c.Hit, (bool)hit);
        if (!hit) return;
        Assert.Same(target, hit.collider);
        Assert.Same(o, hit.SceneObject);
        Assert.Same(o.Transform, hit.Transform);
        Assert.Equal(c.Distance, hit.distance, 3);
        // To is a direction for a ray but an end point for a line. The line from (0, 10) to the
        // origin gives direction (0, -1), and the expected distance 4 then puts the point at (0,
        // 6), the top.
        var direction = c.Kind == TestQuery.Ray ? Vector2.Normalize(c.To) : Vector2.Normalize(c.To - c.From);
        MathAssert.Near(c.From + direction * c.Distance, hit.point, 1e-3f);
        // A case that gives no normal has the zero vector here, which no real surface normal
        // equals, so it means that the normal is not checked.
        if (c.Normal != default) MathAssert.Near(Vector2.Normalize(c.Normal), hit.normal, 1e-3f);
    }

    /// <summary>
    /// The creation order far, near, middle differs from the distance order near, middle, far (1.5,
    /// 4.5 and 8.5 along the ray), so neither result can pass by following the other's rule.
    /// </summary>
    [Fact]
    public void Overlaps_list_2D_colliders_in_creation_order_and_casts_sort_by_distance()
    {
        using var t = new TestWorld();
        var far = Circle(t, "far", new(0f, 9f), 0.5f);
        var near = Circle(t, "near", new(0f, 2f), 0.5f);
        var middle = Circle(t, "middle", new(0f, 5f), 0.5f);

        Assert.Equal([far, near, middle], Physics2D.OverlapCircleAll(Vector2.Zero, 20f));
        Assert.Equal([near, middle, far], Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitY).Select(h => h.collider));
        Assert.Same(near, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY).collider);
    }

    [Fact]
    public void The_2D_and_3D_worlds_do_not_see_each_other()
    {
        using var t = new TestWorld();
        // Lies on the +y axis, right in the path of the 3D ray cast next, which would meet it at
        // distance 4 if the worlds were shared.
        Circle(t, "flat", new(0f, 5f), 1f);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitY));
        t.Sphere("round", new(0f, 0f, 5f), 1f);
        // Both 2D rays point away from the flat circle at (0, 5), so a hit here could only come
        // from the 3D ball.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitY));
    }

    [Fact]
    public void A_falling_2D_body_enters_once_stays_every_step_and_exits_when_lifted()
    {
        using var t = new TestWorld();
        // Centre -0.5 and height 1 put the floor's top at y = 0. The ball starts at y = 1 with
        // radius 0.5, so it falls 0.5 before touching.
        var floor = Box(t, "Floor", new(0f, -0.5f), new(10f, 1f));
        var ball = Circle(t, "Ball", new(0f, 1f), 0.5f);
        var body = ball.SceneObject.AddComponent<Rigidbody2D>();
        var onBall = ball.SceneObject.AddComponent<ContactRecorder>();
        onBall.Label = "ball";
        var onFloor = floor.SceneObject.AddComponent<ContactRecorder>();
        onFloor.Label = "floor";

        t.FixedSteps(40);
        // Each step in contact writes one entry and the first is the enter, so the rest are stays.
        // The range of 20 to 30 allows 9 to 19 of the 40 steps for the fall.
        int stays = onBall.Trace.Count - 1;
        Assert.InRange(stays, 20, 30);
        Assert.Equal(["ball CollisionEnter2D Floor", .. Enumerable.Repeat("ball CollisionStay2D Floor", stays)], onBall.Trace);
        Assert.Equal(["floor CollisionEnter2D Ball", .. Enumerable.Repeat("floor CollisionStay2D Ball", stays)], onFloor.Trace);
        Assert.Equal(0.5f, body.position.Y, 3);
        // Entry 0 is the enter event. Seen from the ball, the normal points from the floor towards
        // the ball, and the relative velocity points up as well although the ball was moving down.
        MathAssert.Near(Vector2.UnitY, onBall.Collisions2D[0].GetContact(0).normal, 1e-4f);
        Assert.True(onBall.Collisions2D[0].relativeVelocity.Y > 2.8f);

        // Gravity goes off first, so that the ball stays where the next line puts it.
        body.gravityScale = 0f;
        body.position = new Vector2(0f, 3f);
        t.FixedSteps(3);
        Assert.Equal("ball CollisionExit2D Floor", onBall.Trace[^1]);
        Assert.Equal("floor CollisionExit2D Ball", onFloor.Trace[^1]);
        // One enter, the stays and one exit: three steps apart from the floor add only a single
        // entry.
        Assert.Equal(stays + 2, onBall.Trace.Count);
    }

    [Fact]
    public void A_kinematic_2D_body_moved_through_a_trigger_enters_stays_and_exits()
    {
        using var t = new TestWorld();
        var gate = Box(t, "Gate", new(5f, 0f), new(2f, 2f));
        gate.isTrigger = true;
        // The gate spans x = 4 to 6, so a circle of radius 0.5 overlaps it for centres between 3.5
        // and 6.5. Starting at 0.05 and moving by 0.1 keeps the centre off those two limits, where
        // rounding would decide the outcome.
        var mover = Circle(t, "Mover", new(0.05f, 0f), 0.5f);
        var body = mover.SceneObject.AddComponent<Rigidbody2D>();
        body.isKinematic = true;
        var onMover = mover.SceneObject.AddComponent<ContactRecorder>();
        var onGate = gate.SceneObject.AddComponent<ContactRecorder>();

        t.FixedSteps(1);
        for (int i = 0; i < 80; i++)
        {
            body.MovePosition(body.position + new Vector2(0.1f, 0f));
            t.FixedSteps(1);
        }

        Assert.Equal(" TriggerEnter2D Gate", onMover.Trace[0]);
        Assert.All(onMover.Trace.Skip(1).SkipLast(1), e => Assert.Equal(" TriggerStay2D Gate", e));
        Assert.Equal(" TriggerExit2D Gate", onMover.Trace[^1]);
        // The overlapping centres run from 3.55 to 6.45, which is 30 steps: one enter and 29
        // stays. The exit makes 31.
        Assert.Equal(31, onMover.Trace.Count);
        // Both objects must get the same events in the same order, differing only in the name of
        // the other side.
        Assert.Equal(onMover.Trace.Select(e => e.Replace("Gate", "Mover")), onGate.Trace);
    }

    [Fact]
    public void Two_2D_move_requests_in_one_step_add_up()
    {
        using var t = new TestWorld();
        var body = Circle(t, "walker", Vector2.Zero, 0.5f).SceneObject.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.MovePosition(body.position + new Vector2(1f, 0f));
        // Reads the position after the first request, which must already include it. If it still
        // returned the old place, this request would replace the first and the body would end at
        // (0, 2).
        body.MovePosition(body.position + new Vector2(0f, 2f));
        Assert.Equal(new Vector2(1f, 2f), body.position);
        t.FixedSteps(1);
        // The step must carry out the request once, not add it again. Gravity is off so that y
        // stays comparable exactly.
        Assert.Equal(new Vector2(1f, 2f), body.position);
    }

    /// <summary>
    /// Returns the collider instead of its object, since the tests compare query results with it
    /// and reach the object through SceneObject.
    /// </summary>
    static CircleCollider2D Circle(TestWorld t, string name, Vector2 at, float radius)
    {
        var c = t.Create(name).AddComponent<CircleCollider2D>();
        c.Transform.Position = new Vector3(at, 0f);
        c.radius = radius;
        return c;
    }

    /// <summary>
    /// Size is the full width and height, centred on the given point.
    /// </summary>
    static BoxCollider2D Box(TestWorld t, string name, Vector2 at, Vector2 size)
    {
        var b = t.Create(name).AddComponent<BoxCollider2D>();
        b.Transform.Position = new Vector3(at, 0f);
        b.size = size;
        return b;
    }
}
