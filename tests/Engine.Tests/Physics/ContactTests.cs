/*
 * Checks which contact hooks run, in what order and with what data, when colliders meet, stay
 * together and part. A test places colliders, attaches ContactRecorder components that write the
 * hooks they get to a text Trace, and then advances the world by fixed steps. Trace lines read as
 * label, hook and the other object's name, so whole sequences can be compared. BallOverFloor
 * supplies the scene of a falling ball that several tests share.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests;

/// <summary>Contact hooks over fixed steps on the manual clock (one fixed step of 0.02 s per frame).</summary>
public class ContactTests
{
    sealed class Conveyor : Component
    {
        public Vector3 Step;
        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            // The move starts from the body's own position, so the steps add up: after n steps the
            // body has gone n times Step.
            body.MovePosition(body.position + Step);
        }
    }

    /// <summary>
    /// Only the enter hook throws, so a long contact logs one error and not one per step.
    /// </summary>
    sealed class Thrower : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The ball's underside starts at y = 0.5 and the floor's top is at 0, which leaves half a
    /// metre to fall. The floor has no body, so it stays put.
    /// </summary>
    static (BoxCollider Floor, SphereCollider Ball, Rigidbody Body, ContactRecorder OnFloor, ContactRecorder OnBall) BallOverFloor(TestWorld t)
    {
        var floor = t.Box("Floor", new(0f, -0.5f, 0f), new(10f, 1f, 10f));
        var ball = t.Sphere("Ball", new(0f, 1f, 0f), 0.5f);
        var body = ball.Body();
        var onFloor = floor.SceneObject.AddComponent<ContactRecorder>();
        onFloor.Label = "floor";
        var onBall = ball.SceneObject.AddComponent<ContactRecorder>();
        onBall.Label = "ball";
        return (floor, ball, body, onFloor, onBall);
    }

    [Fact]
    public void A_falling_body_enters_once_stays_every_step_and_exits_when_lifted()
    {
        using var t = new TestWorld();
        var (_, _, body, onFloor, onBall) = BallOverFloor(t);

        int enteredAt = -1;
        for (int step = 1; step <= 40; step++)
        {
            t.FixedSteps(1);
            if (enteredAt < 0 && onBall.Trace.Count > 0) enteredAt = step;
        }
        // Half a metre of fall takes about 0.32 s, the 16th step.
        Assert.InRange(enteredAt, 15, 17);
        // The step of entry counts too: entering at step 16 gives 25 steps of touch, one enter and
        // 24 stays.
        int touching = 40 - enteredAt + 1;
        Assert.Equal(["ball CollisionEnter Floor", .. Enumerable.Repeat("ball CollisionStay Floor", touching - 1)], onBall.Trace);
        Assert.Equal(["floor CollisionEnter Ball", .. Enumerable.Repeat("floor CollisionStay Ball", touching - 1)], onFloor.Trace);
        Assert.Equal(0.5f, body.position.Y, 3);
        Assert.Equal(0f, body.velocity.Y, 3);

        // Without gravity the lifted ball stays up, so the five steps can add only the one exit
        // and no new contact.
        body.useGravity = false;
        body.position = new Vector3(0f, 3f, 0f);
        t.FixedSteps(5);
        Assert.Equal(["ball CollisionStay Floor", "ball CollisionExit Floor"], onBall.Trace[^2..]);
        Assert.Equal(["floor CollisionStay Ball", "floor CollisionExit Ball"], onFloor.Trace[^2..]);
        Assert.Equal(touching + 1, onBall.Trace.Count);
    }

    [Fact]
    public void Each_side_of_a_collision_sees_the_other_a_normal_toward_itself_and_the_speed_they_met_at()
    {
        using var t = new TestWorld();
        var (floor, ball, body, onFloor, onBall) = BallOverFloor(t);
        t.FixedSteps(40);

        // The first recorded collision is the enter, which carries the speed of the fall.
        var seenByBall = onBall.Collisions[0];
        Assert.Same(floor, seenByBall.collider);
        Assert.Same(floor.SceneObject, seenByBall.SceneObject);
        Assert.Null(seenByBall.rigidbody);
        var contact = Assert.Single(seenByBall.contacts);
        MathAssert.Near(Vector3.UnitY, contact.normal, 1e-4f);
        MathAssert.Near(Vector3.Zero, contact.point, 0.02f);
        Assert.Same(ball, contact.thisCollider);
        Assert.Same(floor, contact.otherCollider);
        // About 0.32 s of fall: the floor comes up at the ball at some 3 m/s.
        Assert.InRange(seenByBall.relativeVelocity.Y, 2.8f, 3.4f);

        var seenByFloor = onFloor.Collisions[0];
        Assert.Same(ball, seenByFloor.collider);
        Assert.Same(body, seenByFloor.rigidbody);
        MathAssert.Near(-Vector3.UnitY, seenByFloor.GetContact(0).normal, 1e-4f);
        // The velocity is the other side's minus one's own: the ball falling at about -3 sees +3,
        // and the floor sees -3.
        MathAssert.Near(-seenByBall.relativeVelocity, seenByFloor.relativeVelocity, 1e-5f);

        body.useGravity = false;
        body.position = new Vector3(0f, 3f, 0f);
        t.FixedSteps(1);
        // The exit comes after the colliders have parted, so it carries no contact points.
        Assert.Equal(0, onBall.Collisions[^1].contactCount);
    }

    [Fact]
    public void A_kinematic_body_moved_through_a_trigger_enters_stays_and_exits()
    {
        using var t = new TestWorld();
        var gate = t.Box("Gate", new(0f, 0f, 5f), new(2f, 2f, 2f), trigger: true);
        // After step n the centre is at 0.05 + 0.1n. The extra 0.05 avoids an exact touch, which
        // rounding could tip either way: the front is at 3.95 in step 34 and at 4.05 in step 35.
        var mover = t.Sphere("Mover", new(0f, 0f, 0.05f), 0.5f);
        mover.Body(kinematic: true);
        mover.SceneObject.AddComponent<Conveyor>().Step = new Vector3(0f, 0f, 0.1f);
        var onGate = gate.SceneObject.AddComponent<ContactRecorder>();
        onGate.Label = "gate";
        var onMover = mover.SceneObject.AddComponent<ContactRecorder>();
        onMover.Label = "mover";

        var stepsSeen = new List<(int Step, string Hook)>();
        for (int step = 1; step <= 80; step++)
        {
            int before = onMover.Trace.Count;
            t.FixedSteps(1);
            foreach (var entry in onMover.Trace.Skip(before)) stepsSeen.Add((step, entry));
        }

        // The ball's front reaches the gate at z = 4 in step 35 (z = 3.55) and its back leaves
        // z = 6 in step 65 (z = 6.55); a kinematic body does not fall.
        Assert.Equal((35, "mover TriggerEnter Gate"), stepsSeen[0]);
        // Stays fill steps 36 to 64, which is 29; with the enter and the exit that makes 31
        // entries.
        Assert.Equal(Enumerable.Range(36, 29).Select(s => (s, "mover TriggerStay Gate")), stepsSeen.Skip(1).Take(29));
        Assert.Equal((65, "mover TriggerExit Gate"), stepsSeen[^1]);
        Assert.Equal(31, stepsSeen.Count);
        // The gate's trace must mirror the mover's. Replace is case-sensitive, so "mover
        // TriggerEnter Gate" turns into "gate TriggerEnter Gate" and then into "gate TriggerEnter
        // Mover".
        Assert.Equal(onMover.Trace.Select(s => s.Replace("mover", "gate").Replace("Gate", "Mover")), onGate.Trace);
        Assert.Equal(0f, mover.Transform.Position.Y);
    }

    [Fact]
    public void A_disabled_component_gets_no_contact_hooks()
    {
        using var t = new TestWorld();
        var (_, ball, _, _, onBall) = BallOverFloor(t);
        var asleep = ball.SceneObject.AddComponent<ContactRecorder>();
        asleep.Enabled = false;
        var thrower = ball.SceneObject.AddComponent<Thrower>();

        t.FixedSteps(40);

        Assert.NotEmpty(onBall.Trace);
        Assert.Empty(asleep.Trace);
        // A hook that throws is logged with its names and the others still get theirs.
        Assert.Single(t.Log.Messages, m => m.Contains("OnCollisionEnter of Thrower on \"Ball\"") && m.Contains("boom"));
        _ = thrower;
    }

    [Fact]
    public void Pairs_without_a_body_or_without_a_dynamic_side_report_nothing()
    {
        using var t = new TestWorld();
        // Two overlapping pairs, set 5 m apart so they do not mix: a trigger and a wall with no
        // body at all, and a kinematic sphere in a solid box that has no body.
        var trigger = t.Box("StaticTrigger", Vector3.Zero, new(2f, 2f, 2f), trigger: true);
        var wall = t.Box("Wall", Vector3.Zero, Vector3.One);
        var pusher = t.Sphere("Kinematic", new(5f, 0f, 0f), 0.5f);
        pusher.Body(kinematic: true);
        var block = t.Box("Block", new(5f, 0f, 0f), Vector3.One);
        var recorders = new Collider[] { trigger, wall, pusher, block }
            .Select(c => { var r = c.SceneObject.AddComponent<ContactRecorder>(); r.Label = c.Name; return r; })
            .ToList();

        t.FixedSteps(5);

        Assert.All(recorders, r => Assert.Empty(r.Trace));
        Assert.Equal(5f, pusher.Transform.Position.X);   // a kinematic body is not pushed out either
    }

    [Fact]
    public void A_destroyed_object_gets_nothing_more_and_its_partner_gets_the_exit()
    {
        using var t = new TestWorld();
        var (_, ball, _, onFloor, onBall) = BallOverFloor(t);
        t.FixedSteps(40);
        int ballEvents = onBall.Trace.Count;

        SceneObject.Destroy(ball.SceneObject);
        // Three steps rather than one show that the exit comes once and is not repeated.
        t.FixedSteps(3);

        Assert.Equal(ballEvents, onBall.Trace.Count);
        Assert.Equal("floor CollisionExit Ball", onFloor.Trace[^1]);
        Assert.Single(onFloor.Trace, e => e.Contains("Exit"));
    }

    [Fact]
    public void Disabling_a_collider_ends_its_contacts_and_enabling_it_starts_new_ones()
    {
        using var t = new TestWorld();
        var (floor, _, _, onFloor, onBall) = BallOverFloor(t);
        t.FixedSteps(40);
        onBall.Trace.Clear();
        onFloor.Trace.Clear();

        // No step runs between the two, so the pair touches before and after. The off and on must
        // still be noticed and give an exit and then an enter.
        floor.Enabled = false;
        floor.Enabled = true;
        t.FixedSteps(1);

        Assert.Equal(["ball CollisionExit Floor", "ball CollisionEnter Floor"], onBall.Trace);
        Assert.Equal(["floor CollisionExit Ball", "floor CollisionEnter Ball"], onFloor.Trace);
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_body_reports_to_the_child_and_to_the_body()
    {
        using var t = new TestWorld();
        var root = t.Create("Root");
        root.AddComponent<Rigidbody>().isKinematic = true;
        var onRoot = root.AddComponent<ContactRecorder>();
        onRoot.Label = "root";
        var sensor = t.Sphere("Sensor", Vector3.Zero, 1f, trigger: true);
        // The sensor has no body of its own; as a child it belongs to the root's body, which
        // therefore gets the hook too.
        sensor.Transform.SetParent(root.Transform);
        var onSensor = sensor.SceneObject.AddComponent<ContactRecorder>();
        onSensor.Label = "sensor";
        t.Box("Crate", new(0.5f, 0f, 0f), Vector3.One);

        t.FixedSteps(1);

        Assert.Equal(["sensor TriggerEnter Crate"], onSensor.Trace);
        Assert.Equal(["root TriggerEnter Crate"], onRoot.Trace);
    }

    [Fact]
    public void Overlapping_dynamic_bodies_are_pushed_apart_in_inverse_proportion_to_mass()
    {
        using var t = new TestWorld();
        // The centres are 0.8 apart with radii of 0.5, an overlap of 0.2. Inverse masses 1 and 1/3
        // split it 3 to 1, so the light sphere moves 0.15 and the heavy one 0.05.
        var light = t.Sphere("Light", new(-0.4f, 0f, 0f), 0.5f);
        light.Body(gravity: false).mass = 1f;
        var heavy = t.Sphere("Heavy", new(0.4f, 0f, 0f), 0.5f);
        heavy.Body(gravity: false).mass = 3f;
        var onLight = light.SceneObject.AddComponent<ContactRecorder>();

        t.FixedSteps(1);

        float lightMoved = -0.4f - light.Transform.Position.X;
        float heavyMoved = heavy.Transform.Position.X - 0.4f;
        Assert.Equal(0.15f, lightMoved, 4);
        Assert.Equal(0.05f, heavyMoved, 4);
        Assert.Equal(1f, heavy.Transform.Position.X - light.Transform.Position.X, 4);
        Assert.Equal([" CollisionEnter Heavy"], onLight.Trace);
    }
}
