/*
 * Checks calls that a component schedules by method name with a delay in game time. The tests
 * queue calls on Target, advance a TestWorld and compare the order in which names land in Calls.
 * They cover ordering, time scale, disabling, destruction, cancelling and unknown names.
 */
using Engine.Testing;

namespace Engine.Tests;

public class DelayedCallTests
{
    sealed class Target : Component
    {
        public readonly List<string> Calls = [];
        public void First() => Calls.Add("first");
        public void Second() => Calls.Add("second");
        void Hidden() => Calls.Add("hidden");
        public void Tick() => Calls.Add("tick");
    }

    [Fact]
    public void Calls_due_at_the_same_time_run_first_in_first_out_and_private_methods_are_reached()
    {
        using var t = new TestWorld();
        var c = t.Add<Target>();
        t.Step();
        c.Invoke("Second", 0.5f);
        c.Invoke("Hidden", 0.5f);
        c.Invoke("First", 0.5f);
        // Queued last but due first: due time decides the order, and queue order only breaks the
        // tie between the three calls at 0.5.
        c.Invoke("Tick", 0.2f);
        Assert.True(c.IsInvoking("First"));
        t.Advance(0.6f);
        Assert.Equal(["tick", "second", "hidden", "first"], c.Calls);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void Time_scale_zero_holds_them_and_a_disabled_component_still_gets_them()
    {
        using var t = new TestWorld();
        var c = t.Add<Target>();
        t.Step();
        c.Invoke("First", 0.1f);
        c.Enabled = false;
        // Both conditions hold at once here, so the later run shows that only the stopped clock
        // held the call back, not the disabled component.
        t.World.Time.TimeScale = 0f;
        t.Advance(1f);
        Assert.Empty(c.Calls);
        t.World.Time.TimeScale = 1f;
        t.Advance(0.2f);
        Assert.Equal(["first"], c.Calls);
    }

    [Fact]
    public void Destroyed_objects_drop_their_calls_and_cancel_by_name_or_all_works()
    {
        using var t = new TestWorld();
        var c = t.Add<Target>();
        var d = t.Add<Target>();
        t.Step();
        c.Invoke("First", 0.1f);
        d.Invoke("First", 0.1f);
        d.Invoke("Second", 0.1f);
        d.InvokeRepeating("Tick", 0.1f, 0.1f);
        SceneObject.Destroy(c.SceneObject);
        d.CancelInvoke("First");
        // 0.35 seconds covers the repeats due at 0.1, 0.2 and 0.3, hence three ticks after the
        // single "second".
        t.Advance(0.35f);
        Assert.Empty(c.Calls);
        Assert.Equal(["second", "tick", "tick", "tick"], d.Calls);
        d.CancelInvoke();
        // Three more repeats would fall due in this span, so a count still at 4 proves that the
        // cancel without a name ended the repetition.
        t.Advance(0.3f);
        Assert.Equal(4, d.Calls.Count);
    }

    [Fact]
    public void An_unknown_method_is_reported_when_invoked()
    {
        using var t = new TestWorld();
        var c = t.Add<Target>();
        // The name is looked up during the call itself: the log entry is there without any step,
        // and no exception reaches the caller.
        c.Invoke("Nope", 0f);
        Assert.True(t.Log.Contains("has no method \"Nope\""));
    }
}
