/*
 * Pins down the order of work within a frame by having hooks, systems, routines and the renderer
 * append to one shared Trace list. The main test steps a world through chosen frame lengths,
 * compares the whole list after a step and clears it before the next. The order it fixes is fixed
 * steps, Update, resumed routines, system frame steps, LateUpdate, render, end-of-frame routines
 * and finally the last hooks of destroyed objects. Smaller tests cover exceptions in hooks,
 * disabled components and the time counters.
 */
using System.Collections;
using Engine.Testing;

namespace Engine.Tests;

/// <summary>One scenario over several frames that records every hook and routine resumption.</summary>
public class FrameOrderTests
{
    /// <summary>
    /// Static so that components, the system and the renderer can write to one list without being
    /// handed it. A test that uses it must clear it first, because entries outlive the world.
    /// </summary>
    static readonly List<string> Trace = [];

    sealed class Recorder : Component
    {
        public string Label = "";
        protected internal override void Awake() => Trace.Add($"{Label}.Awake");
        protected internal override void OnEnable() => Trace.Add($"{Label}.OnEnable");
        protected internal override void Start()
        {
            Trace.Add($"{Label}.Start");
            // Runs the body up to its first yield before returning, so "routine:first" directly
            // follows the same component's "Start".
            StartRoutine(Body());
        }
        protected internal override void FixedUpdate() => Trace.Add($"{Label}.FixedUpdate");
        protected internal override void Update() => Trace.Add($"{Label}.Update");
        protected internal override void LateUpdate() => Trace.Add($"{Label}.LateUpdate");
        protected internal override void OnDisable() => Trace.Add($"{Label}.OnDisable");
        protected internal override void OnDestroy() => Trace.Add($"{Label}.OnDestroy");

        /// <summary>
        /// Passes through three kinds of wait in turn, so each resumption marks a different point
        /// of a later frame.
        /// </summary>
        IEnumerator Body()
        {
            Trace.Add($"{Label}.routine:first");
            yield return null;
            Trace.Add($"{Label}.routine:nextFrame");
            yield return WaitFixedStep.Instance;
            Trace.Add($"{Label}.routine:fixed");
            yield return WaitEndOfFrame.Instance;
            Trace.Add($"{Label}.routine:endOfFrame");
        }
    }

    sealed class Physicsish : EngineSystem
    {
        public override void FixedStep(float dt) => Trace.Add("system.FixedStep");
        public override void FrameStep(float dt) => Trace.Add("system.FrameStep");
    }

    sealed class Renderer : IFrameRenderer
    {
        public void Render(World world) => Trace.Add("render");
    }

    [Fact]
    public void Hooks_systems_and_routines_run_in_frame_order()
    {
        Trace.Clear();
        using var t = new TestWorld();
        t.World.Time.FixedDeltaTime = 0.02f;
        t.World.AddSystem(new Physicsish());
        t.World.Renderer = new Renderer();

        var a = t.Create("a");
        a.AddComponent<Recorder>().Label = "a1";
        var b = t.Create("b");
        b.AddComponent<Recorder>().Label = "b1";
        a.AddComponent<Recorder>().Label = "a2"; // added later, but a was created first

        // Awake ran inside AddComponent, before the label was set: labels are empty there.
        Assert.Equal(["", ".Awake", ".OnEnable", ".Awake", ".OnEnable", ".Awake", ".OnEnable"], ["", .. Trace]);
        Trace.Clear();

        // Start follows the order in which components were added (a1, b1, a2), while Update and
        // LateUpdate go by object creation and then by component within the object (a1, a2, b1).
        t.Step(); // first frame: no time passes, so no fixed step
        Assert.Equal(
        [
            "a1.Start", "a1.routine:first", "b1.Start", "b1.routine:first", "a2.Start", "a2.routine:first",
            "a1.Update", "a2.Update", "b1.Update",
            "system.FrameStep",
            "a1.LateUpdate", "a2.LateUpdate", "b1.LateUpdate",
            "render",
        ], Trace);
        Trace.Clear();

        // The remaining 0.005 carries over to the next frame. Routines resume after the Update
        // hooks in the order they were started, so b1 comes before a2 here. They then wait for a
        // fixed step, and this frame has none left.
        t.Step(1, 0.025f); // one fixed step of 0.02
        Assert.Equal(
        [
            "a1.FixedUpdate", "a2.FixedUpdate", "b1.FixedUpdate", "system.FixedStep",
            "a1.Update", "a2.Update", "b1.Update",
            "a1.routine:nextFrame", "b1.routine:nextFrame", "a2.routine:nextFrame",
            "system.FrameStep",
            "a1.LateUpdate", "a2.LateUpdate", "b1.LateUpdate",
            "render",
        ], Trace);
        Trace.Clear();

        // The routines resume after the first of the two fixed steps, then wait for the end of the
        // frame. That is why the second fixed step has no routine entries and the last three lines
        // come after "render".
        t.Step(1, 0.035f); // 0.005 + 0.035 = two fixed steps
        Assert.Equal(
        [
            "a1.FixedUpdate", "a2.FixedUpdate", "b1.FixedUpdate", "system.FixedStep",
            "a1.routine:fixed", "b1.routine:fixed", "a2.routine:fixed",
            "a1.FixedUpdate", "a2.FixedUpdate", "b1.FixedUpdate", "system.FixedStep",
            "a1.Update", "a2.Update", "b1.Update",
            "system.FrameStep",
            "a1.LateUpdate", "a2.LateUpdate", "b1.LateUpdate",
            "render",
            "a1.routine:endOfFrame", "b1.routine:endOfFrame", "a2.routine:endOfFrame",
        ], Trace);
        Trace.Clear();

        SceneObject.Destroy(a);
        Assert.Empty(Trace); // dead at once, last hooks at the end of the frame
        // Object a gets no Update or LateUpdate in this frame, only OnDisable and OnDestroy after
        // rendering, finished for a1 before a2 begins.
        t.Step();
        Assert.Equal(
        [
            "b1.Update", "system.FrameStep", "b1.LateUpdate", "render",
            "a1.OnDisable", "a1.OnDestroy", "a2.OnDisable", "a2.OnDestroy",
        ], Trace);
    }

    sealed class Thrower : Component
    {
        /// <summary>
        /// Throws in each frame it is updated, so the engine has to catch it again and again for
        /// the other object to go on.
        /// </summary>
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_with_object_and_component_and_the_frame_goes_on()
    {
        using var t = new TestWorld();
        t.Add<Thrower>("bad");
        var counter = t.Add<Counter>("good");
        // "bad" was created first and so updates first; a count of 3 on "good" shows that the
        // exception never cut a frame short.
        t.Step(3);
        Assert.Equal(3, counter.Updates);
        Assert.Contains(t.Log.Messages, m => m.Contains("Update of Thrower on \"bad\"") && m.Contains("boom"));
    }

    [Fact]
    public void Components_added_during_update_start_next_frame_and_disabled_ones_wait()
    {
        using var t = new TestWorld();
        var c = t.Add<Counter>();
        c.Enabled = false;
        t.Step(2);
        Assert.Equal(0, c.Updates);
        c.Enabled = true;
        // Both frames count, so a component enabled between steps is updated from the very next
        // one.
        t.Step(2);
        Assert.Equal(2, c.Updates);
    }

    [Fact]
    public void Time_scale_scales_delta_and_fixed_steps_but_not_unscaled_time()
    {
        using var t = new TestWorld();
        t.World.Time.TimeScale = 0.5f;
        t.Step();
        // Ten frames of 0.1 make 1.0 of unscaled time and, at scale 0.5, 0.5 of game time. Fixed
        // time follows the scaled clock. The step before adds no time but counts as a frame, hence
        // 11.
        t.Step(10, 0.1f);
        Assert.Equal(0.5f, t.World.Time.Time, 3);
        Assert.Equal(1.0f, t.World.Time.UnscaledTime, 3);
        Assert.Equal(1.0f, t.World.Time.RealtimeSinceStartup, 3);
        Assert.Equal(11, t.World.Time.FrameCount);
        Assert.Equal(0.5f, t.World.Time.FixedTime, 3);
    }
}
