/*
 * Checks how a Rigidbody moves under direct moves, forces, drag, constraints and contacts. Each
 * test builds its own TestWorld, places bodies and colliders, advances the world with FixedSteps
 * and compares positions and velocities with values worked out by hand. One fixed step is 0.02 s,
 * so 50 steps make a second, and the expected numbers depend on that. TwoStepWalker issues its
 * moves from inside a step, while the tests themselves act between steps.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests;

public class RigidbodyTests
{
    /// <summary>Moves forward, then sideways from the position read again, in one physics step.</summary>
    sealed class TwoStepWalker : Component
    {
        /// <summary>
        /// Holds the position read between the two moves, one entry per fixed step, so index 0
        /// belongs to the first step.
        /// </summary>
        public readonly List<Vector3> SeenAfterFirst = [];
        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            body.MovePosition(body.position + Transform.Forward * 1f);
            SeenAfterFirst.Add(body.position);
            // Starts from the position the first move has just set. If that read still gave the
            // position from the start of the step, this request would replace the forward move
            // instead of adding to it.
            body.MovePosition(body.position + Transform.Right * 2f);
        }
    }

    [Fact]
    public void Two_move_requests_in_one_step_add_up_and_each_is_read_back_at_once()
    {
        using var t = new TestWorld();
        var o = t.Create("walker");
        o.AddComponent<CapsuleCollider>();
        var body = o.AddComponent<Rigidbody>();
        body.useGravity = false;
        o.Transform.EulerAngles = new Vector3(0f, 90f, 0f);   // facing +x, right is -z
        var walker = o.AddComponent<TwoStepWalker>();

        t.FixedSteps(1);
        MathAssert.Near(new Vector3(1f, 0f, 0f), walker.SeenAfterFirst[0], 1e-5f);
        MathAssert.Near(new Vector3(1f, 0f, -2f), body.position, 1e-5f);

        // A second step repeats the same offset of (1, 0, -2), which shows that nothing from the
        // first step is lost or applied twice.
        t.FixedSteps(1);
        MathAssert.Near(new Vector3(2f, 0f, -4f), body.position, 1e-5f);
        // Zero tolerance: after a step the transform must hold exactly the body's position.
        MathAssert.Near(body.position, o.Transform.Position, 0f);
    }

    [Fact]
    public void A_body_moved_into_a_wall_is_read_there_at_once_and_pushed_out_by_the_step()
    {
        using var t = new TestWorld();
        t.Box("wall", new(2f, 0f, 0f), new(2f, 4f, 4f));   // x from 1 to 3
        var ball = t.Sphere("ball", Vector3.Zero, 0.5f);
        var body = ball.Body(gravity: false);
        t.FixedSteps(1);

        // Puts the centre 0.2 inside the wall's face at x = 1. The shortest way out is back along
        // -x, where a radius of 0.5 leaves the centre at 1 - 0.5 = 0.5.
        body.MovePosition(new Vector3(1.2f, 0f, 0f));
        Assert.Equal(1.2f, body.position.X);
        t.FixedSteps(1);
        Assert.Equal(0.5f, body.position.X, 4);
    }

    [Fact]
    public void A_free_body_falls_with_gravity_step_by_step()
    {
        using var t = new TestWorld();
        var body = t.Sphere("ball", Vector3.Zero, 0.5f).Body();
        t.FixedSteps(50);   // one second

        // Velocity is 50 * 0.02 * -9.81 = -9.81. The position comes to about -5.003 rather than
        // the continuous -4.905, because each step moves by the velocity already updated.
        Assert.Equal(-9.81f, body.velocity.Y, 3);
        // Each step adds g dt to the velocity and then moves by it: -g dt^2 (1 + 2 + ... + 50).
        Assert.Equal(-9.81f * 0.02f * 0.02f * (50 * 51 / 2), body.position.Y, 3);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces()
    {
        using var t = new TestWorld();
        var body = t.Sphere("ball", Vector3.Zero, 0.5f).Body(kinematic: true);
        // Covers both an impulse, which would change the velocity at once, and a plain force,
        // which would wait for the step. Gravity stays enabled too, so the kinematic flag alone
        // must keep the body still.
        body.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        body.AddForce(new Vector3(0f, 100f, 0f));
        t.FixedSteps(10);
        Assert.Equal(Vector3.Zero, body.position);
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    /// <summary>
    /// Impulse divides by mass, 10 / 2 = 5, and VelocityChange does not, giving 10; both act at
    /// once. Force gives 10 / 2 * 0.02 = 0.1 and Acceleration, which ignores mass, 10 * 0.02 = 0.2;
    /// both show up after the next step.
    /// </summary>
    public static TheoryData<ForceMode, float, float> Forces => new()
    {
        // mode, velocity right after the call, velocity after one step (force 10, mass 2, dt 0.02)
        { ForceMode.Impulse, 5f, 5f },
        { ForceMode.VelocityChange, 10f, 10f },
        { ForceMode.Force, 0f, 0.1f },
        { ForceMode.Acceleration, 0f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Forces))]
    public void Forces_change_the_velocity_by_their_mode(ForceMode mode, float atOnce, float afterStep)
    {
        using var t = new TestWorld();
        var body = t.Sphere("ball", Vector3.Zero, 0.5f).Body(gravity: false);
        body.mass = 2f;
        t.FixedSteps(1);

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        Assert.Equal(atOnce, body.velocity.X, 5);
        t.FixedSteps(1);
        Assert.Equal(afterStep, body.velocity.X, 5);
        t.FixedSteps(1);
        Assert.Equal(afterStep, body.velocity.X, 5);   // a force lasts one step
    }

    [Fact]
    public void Drag_slows_a_body_and_constraints_hold_its_axes()
    {
        using var t = new TestWorld();
        var body = t.Sphere("ball", Vector3.Zero, 0.5f).Body();
        body.drag = 5f;
        body.velocity = new Vector3(10f, 0f, 0f);
        body.angularVelocity = new Vector3(0f, 3f, 0f);
        // Gravity is still on here, so the frozen Y axis is what keeps the height at 0.
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        t.FixedSteps(1);

        // Drag divides the velocity by 1 + drag * dt: 10 / 1.1 = 9.0909. Multiplying by 1 - drag *
        // dt would give 9 and fail.
        Assert.Equal(10f / (1f + 5f * 0.02f), body.velocity.X, 4);
        Assert.Equal(0f, body.position.Y);
        MathAssert.SameRotation(Quaternion.Identity, body.rotation);
        Assert.Equal(Vector3.Zero, body.angularVelocity);   // a frozen axis keeps no spin either

        body.constraints = RigidbodyConstraints.None;
        // Set again because the freeze cleared the spin. With angular drag at 0, one step turns
        // the body 3 * 0.02 = 0.06 rad, about 3.44 degrees.
        body.angularVelocity = new Vector3(0f, 3f, 0f);
        body.useGravity = false;
        body.angularDrag = 0f;
        t.FixedSteps(1);
        MathAssert.SameAngle(3f * 0.02f * Mathx.Rad2Deg, body.rotation.ToEulerY(), 1e-2f);
    }

    [Fact]
    public void A_kinematic_platform_carries_a_resting_body_up()
    {
        using var t = new TestWorld();
        var platform = t.Box("platform", new(0f, -0.5f, 0f), new(4f, 1f, 4f));
        var lift = platform.Body(kinematic: true);
        var box = t.Box("crate", new(0f, 0.5f, 0f), Vector3.One);
        var crate = box.Body();
        t.FixedSteps(5);

        for (int i = 0; i < 20; i++)
        {
            // Lifting 0.05 per 0.02 s step is a speed of 2.5, which is why the crate's velocity is
            // expected to exceed 2 below.
            lift.MovePosition(lift.position + new Vector3(0f, 0.05f, 0f));
            t.FixedSteps(1);
        }
        // The centres stay 1 apart: half the platform's height plus half the crate's.
        Assert.Equal(lift.position.Y + 1f, crate.position.Y, 3);
        Assert.True(crate.velocity.Y > 2f, $"the crate rises with the platform (velocity {crate.velocity})");
    }

    [Fact]
    public void A_body_with_its_collider_on_a_child_comes_to_rest_on_the_floor()
    {
        using var t = new TestWorld();
        t.Box("floor", new(0f, -0.5f, 0f), new(10f, 1f, 10f));
        var root = t.Create("root");
        root.Transform.Position = new(0f, 3f, 0f);
        var body = root.AddComponent<Rigidbody>();
        var foot = t.Sphere("foot", Vector3.Zero, 0.5f);
        // Without keeping the world position, the foot takes its place from the parent; the local
        // offset then puts its centre 1 below the root.
        foot.Transform.SetParent(root.Transform, worldPositionStays: false);
        foot.Transform.LocalPosition = new(0f, -1f, 0f);

        t.FixedSteps(100);
        Assert.Equal(1.5f, body.position.Y, 3);   // the foot's bottom on the floor's top
        Assert.Equal(0.5f, foot.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_stack_of_two_boxes_settles_without_sinking()
    {
        using var t = new TestWorld();
        t.Box("floor", new(0f, -0.5f, 0f), new(10f, 1f, 10f));
        var lower = t.Box("lower", new(0f, 0.6f, 0f), Vector3.One).Body();
        // Both boxes start with a gap, 0.1 under the lower and 0.2 under the upper, and the upper
        // is 0.1 off centre, so the stack has to land before it can settle.
        var upper = t.Box("upper", new(0.1f, 1.8f, 0f), Vector3.One).Body();

        t.FixedSteps(150);
        Assert.Equal(0.5f, lower.position.Y, 2);
        Assert.Equal(1.5f, upper.position.Y, 2);
        Assert.InRange(upper.velocity.Length(), 0f, 0.3f);
    }

    [Fact]
    public void A_velocity_that_is_not_finite_is_reported_and_cleared()
    {
        using var t = new TestWorld();
        var body = t.Sphere("ball", Vector3.Zero, 0.5f).Body();
        // The setter accepts NaN and the step deals with it. The whole velocity becomes zero,
        // gravity's share included, and the position stays finite. AddForce differs: it throws at
        // the call.
        body.velocity = new Vector3(float.NaN, 0f, 0f);
        t.FixedSteps(1);

        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(Vector3.Zero, body.position);
        Assert.Contains(t.Log.Messages, m => m.Contains("Rigidbody on \"ball\"") && m.Contains("not finite"));
        Assert.Throws<ArgumentException>(() => body.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f)));
    }
}

static class RotationReading
{
    /// <summary>
    /// Yaw in degrees, taken from the full Euler conversion.
    /// </summary>
    public static float ToEulerY(this Quaternion q) => Rotation.ToEuler(q).Y;
}
