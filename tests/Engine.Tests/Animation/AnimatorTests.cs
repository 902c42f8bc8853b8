/*
 * Pins down how an Animator turns parameters into a state: how values are stored, which rule wins,
 * how long a triggered state holds and when events fire. Make supplies a world and an animator
 * that has already run one frame. A test then sets parameters, moves time with Step or Advance,
 * and reads State, since the rules are applied when a frame runs and not when a value is set. The
 * caller of Make owns the world and disposes it.
 */
using Engine.Animation;
using Engine.Testing;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Sits on the animator's own object and records the calls that events make by method name.
    /// </summary>
    sealed class Listener : Component
    {
        public readonly List<string> Calls = [];
        public float ReloadCalledAt;

        /// <summary>
        /// Private, unlike Footstep, so the test also shows that events reach methods that are not
        /// public.
        /// </summary>
        void ReloadHalfway()
        {
            Calls.Add("reload");
            ReloadCalledAt = World.Time.FrameTime;
        }

        public void Footstep() => Calls.Add("step");
    }

    static (TestWorld, Animator) Make()
    {
        var t = new TestWorld();
        var animator = t.Add<Animator>("Soldier");
        // One frame runs here, so a test's first Step is not also the animator's first frame.
        t.Step();
        return (t, animator);
    }

    [Fact]
    public void Parameters_are_read_and_written_by_name_and_by_hash_alike()
    {
        var (t, a) = Make();
        using var _ = t;
        // Added to the existing list, so the default parameters stay: Run, Speed and Crouch are
        // still found below. The default is given as a float, 30f, and reads back as the integer
        // 30.
        a.parameters.Add(new AnimatorParameter("Ammo", AnimatorParameterType.Int, 30f));
        a.parameters.Add(new AnimatorParameter("Aim", AnimatorParameterType.Float, 0.5f));

        Assert.Equal(30, a.GetInteger("Ammo"));
        Assert.Equal(0.5f, a.GetFloat(Animator.StringToHash("Aim")));
        a.SetBool(Animator.StringToHash("Run"), true);
        a.SetFloat("Speed", 2.5f);
        a.SetInteger(Animator.StringToHash("Ammo"), 7);

        Assert.True(a.GetBool("Run"));
        Assert.Equal(2.5f, a.GetFloat(Animator.StringToHash("Speed")));
        Assert.Equal(7, a.GetInteger("Ammo"));
        Assert.True(a.HasParameter("Crouch"));
        // Hashes depend on letter case, so a misspelt case names a different parameter.
        Assert.NotEqual(Animator.StringToHash("Run"), Animator.StringToHash("run"));
    }

    [Fact]
    public void Unknown_names_and_wrong_kinds_are_ignored_and_read_as_defaults()
    {
        var (t, a) = Make();
        using var _ = t;

        a.SetBool("Jump", true);
        a.SetFloat("Jump", 3f);
        a.SetInteger("Jump", 3);
        a.SetTrigger("Jump");
        a.ResetTrigger("Jump");
        a.SetFloat("Run", 1f);          // a bool, not a float
        a.SetBool("Speed", true);       // a float, not a bool
        a.SetTrigger("Walk");           // a bool, not a trigger
        a.SetBool(12345, true);
        // A null literal can bind only to the string overload. This call and the one with an
        // unmatched hash need only return without throwing.
        a.SetBool(null!, true);

        Assert.False(a.GetBool("Jump"));
        Assert.Equal(0f, a.GetFloat("Jump"));
        Assert.Equal(0, a.GetInteger("Jump"));
        Assert.False(a.GetBool("Run"));
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.False(a.GetBool("Walk"));
        Assert.False(a.HasParameter("Jump"));
        // Running a frame shows that the refused writes left nothing behind for the rules to act
        // on, such as a Walk set through SetTrigger.
        t.Step();
        Assert.Equal(AnimState.Idle, a.State);
    }

    /// <summary>
    /// Rows with several bools fix the precedence: Shoot over Crouch over Run over Walk, whatever
    /// order they are set in. The two speeds without bools place the walking threshold between 0.05
    /// and 0.5.
    /// </summary>
    public static TheoryData<string[], float, AnimState> Poses => new()
    {
        { [], 0f, AnimState.Idle },
        { ["Walk"], 0f, AnimState.Walk },
        { [], 0.5f, AnimState.Walk },
        { [], 0.05f, AnimState.Idle },
        { ["Run"], 0f, AnimState.Run },
        { ["Run", "Walk"], 0f, AnimState.Run },
        { ["Crouch", "Run"], 0f, AnimState.Crouch },
        { ["Shoot", "Crouch", "Run"], 3f, AnimState.Shoot },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_default_rules_pick_the_state_from_the_bools_and_speed(string[] on, float speed, AnimState expected)
    {
        var (t, a) = Make();
        using var _ = t;
        foreach (var name in on) a.SetBool(name, true);
        a.SetFloat("Speed", speed);

        t.Step();

        Assert.Equal(expected, a.State);
    }

    [Fact]
    public void A_trigger_is_used_up_by_its_rule_and_holds_its_state_for_a_while()
    {
        var (t, a) = Make();
        using var _ = t;
        a.SetBool("Run", true);
        t.Step();

        a.SetTrigger("Reload");
        // GetBool on a trigger tells whether it is still waiting to be used, so it is true until a
        // frame runs.
        Assert.True(a.GetBool("Reload"));
        t.Step();

        Assert.False(a.GetBool("Reload"));
        Assert.Equal(AnimState.Reload, a.State);
        // The two advances bracket the hold time: Reload still stands after 1.3 s and is over by
        // 1.6 s, when the Run bool, set all along, decides again.
        t.Advance(1.3f);
        Assert.Equal(AnimState.Reload, a.State);
        t.Advance(0.3f);
        Assert.Equal(AnimState.Run, a.State);

        // Reset before a frame used it: nothing happens.
        a.SetTrigger("Reload");
        a.ResetTrigger("Reload");
        t.Step();
        Assert.Equal(AnimState.Run, a.State);
    }

    [Fact]
    public void Dead_lasts_until_a_restart_whatever_else_is_set()
    {
        var (t, a) = Make();
        using var _ = t;
        a.SetTrigger("Die");
        t.Step();
        Assert.Equal(AnimState.Dead, a.State);

        a.SetBool("Run", true);
        a.SetTrigger("Reload");
        // Five seconds is far longer than the Reload hold, so Dead is shown not to be a timed
        // state.
        t.Advance(5f);
        Assert.Equal(AnimState.Dead, a.State);
        Assert.False(a.GetBool("Reload"));   // used up, and dropped

        a.SetTrigger("Restart");
        t.Step();
        // Restart first gives one frame of Idle; the Run bool set while dead takes effect on the
        // frame after.
        Assert.Equal(AnimState.Idle, a.State);
        t.Step();
        Assert.Equal(AnimState.Run, a.State);

        // Dead works as a trigger name as well as Die, and both lead to the same state.
        a.SetTrigger("Dead");
        t.Step();
        Assert.Equal(AnimState.Dead, a.State);
    }

    [Fact]
    public void Rules_from_scene_data_replace_the_defaults()
    {
        var (t, a) = Make();
        using var _ = t;
        a.parameters = [new("Weapon", AnimatorParameterType.Int), new("Hurt", AnimatorParameterType.Trigger), new("Health", AnimatorParameterType.Float, 100f)];
        // Order matters. With Weapon at 2 both weapon rules hold and the earlier one decides,
        // giving Shoot; with Weapon at 1 only NotEqual 0 holds, giving Walk. Moving NotEqual above
        // Equals would hide Shoot.
        a.rules =
        [
            new("Hurt", AnimatorCondition.If, 0f, AnimState.Crouch, hold: 0.5f),
            new("Health", AnimatorCondition.Less, 1f, AnimState.Dead),
            new("Weapon", AnimatorCondition.Equals, 2f, AnimState.Shoot),
            new("Weapon", AnimatorCondition.NotEqual, 0f, AnimState.Walk),
        ];

        a.SetInteger("Weapon", 1);
        t.Step();
        Assert.Equal(AnimState.Walk, a.State);
        a.SetInteger("Weapon", 2);
        t.Step();
        Assert.Equal(AnimState.Shoot, a.State);
        a.SetTrigger("Hurt");
        t.Step();
        Assert.Equal(AnimState.Crouch, a.State);
        // The hold of 0.5 s has passed after 0.6 s, and Weapon is still 2, so the state falls back
        // to Shoot.
        t.Advance(0.6f);
        Assert.Equal(AnimState.Shoot, a.State);
        a.SetFloat("Health", 0f);
        t.Step();
        Assert.Equal(AnimState.Dead, a.State);
        Assert.False(a.GetBool("Run"));     // the default parameters are gone
    }

    [Fact]
    public void Events_call_methods_by_name_once_each_time_their_state_has_run_that_long()
    {
        var (t, a) = Make();
        using var _ = t;
        var listener = a.SceneObject.AddComponent<Listener>();
        // The last event names a method that Listener lacks. It shares its state and time with
        // Footstep, so the test also shows that a missing method does not stop the others.
        a.events = [new(AnimState.Reload, 0.5f, "ReloadHalfway"), new(AnimState.Walk, 0f, "Footstep"), new(AnimState.Walk, 0f, "NoSuchMethod")];
        t.Step();

        a.SetTrigger("Reload");
        t.Step();
        float started = t.World.Time.FrameTime;
        Assert.Equal(0f, a.StateTime);
        // The event is due at 0.5 s: 0.45 s is too early, and the next 0.1 s passes it at 0.55 s.
        t.Advance(0.45f);
        Assert.Empty(listener.Calls);
        t.Advance(0.1f);
        Assert.Equal(["reload"], listener.Calls);
        // Events are checked once a frame, so the call may come up to one frame step late; the
        // 1e-4 allows for float rounding on the early side.
        Assert.InRange(listener.ReloadCalledAt - started, 0.5f - 1e-4f, 0.5f + t.FrameStep);
        t.Advance(1.5f);
        Assert.Single(listener.Calls);

        a.SetBool("Walk", true);
        // An event at time 0 fires on the frame that enters the state. Leaving Walk and coming
        // back makes it due again, which gives the second step.
        t.Step();
        Assert.Equal(["step"], listener.Calls.Skip(1));
        a.SetBool("Walk", false);
        t.Step();
        a.SetBool("Walk", true);
        t.Step();
        Assert.Equal(["step", "step"], listener.Calls.Skip(1));
    }

    [Fact]
    public void A_disabled_animator_keeps_its_state_and_triggers()
    {
        var (t, a) = Make();
        using var _ = t;
        a.Enabled = false;

        a.SetTrigger("Die");
        // Five frames pass without using the trigger, so it is still there for the first frame
        // after enabling.
        t.Step(5);

        Assert.Equal(AnimState.Idle, a.State);
        Assert.True(a.GetBool("Die"));
        a.Enabled = true;
        t.Step();
        Assert.Equal(AnimState.Dead, a.State);
    }
}
