/*
 * Exercises routines, which are iterators that a component starts and the world resumes according
 * to what they yield. Host holds iterators that log to its Trace, and the tests start them, step
 * or advance a world and compare the log and the routine's end state. A routine runs to its first
 * unfinished wait inside StartRoutine, and ends either finished or stopped. Host's Child and
 * Parent fields let a running iterator stop itself or the routine waiting for it.
 */
using System.Collections;
using Engine.Testing;

namespace Engine.Tests;

public class RoutineTests
{
    sealed class Host : Component
    {
        public readonly List<string> Trace = [];
        public Routine? Child;
        public Routine? Parent;

        /// <summary>
        /// Needs n further frames after the call that starts it: Steps(2) logs step0 at once, step1
        /// one frame later and "end" the frame after.
        /// </summary>
        public IEnumerator Steps(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Trace.Add($"step{i}");
                yield return null;
            }
            Trace.Add("end");
        }

        public IEnumerator Instant()
        {
            Trace.Add("instant");
            // Makes the method an iterator that ends in its first step without ever waiting.
            yield break;
        }

        public IEnumerator WaitsOnInstant()
        {
            Trace.Add("before");
            yield return StartRoutine(Instant());
            Trace.Add("after");
        }

        public IEnumerator WaitsOnNested()
        {
            // Yields the bare enumerator without calling StartRoutine, so the engine itself has to
            // run it as a child.
            yield return Steps(1);
            Trace.Add("parent-after");
        }

        public IEnumerator StopsItself()
        {
            Trace.Add("a");
            yield return null;
            // Stopping does not interrupt code that is already running: the step goes on to its
            // next yield and is then not resumed.
            StopRoutine(Child);
            Trace.Add("rest of this step");
            yield return null;
            Trace.Add("never");
        }

        public IEnumerator ChildStopsParent()
        {
            // This wait comes before Child and Parent are read because the first step runs inside
            // StartRoutine, when neither field has been assigned the new routine yet.
            yield return null;
            Trace.Add("child");
            StopRoutine(Parent);
            StopRoutine(Child);
            yield return null;
            Trace.Add("child-never");
        }

        public IEnumerator ParentOfStopper()
        {
            Child = StartRoutine(ChildStopsParent());
            // Still waiting here when the child stops it, so the line below is not reached.
            yield return Child;
            Trace.Add("parent-never");
        }

        IEnumerator Private(string tag)
        {
            Trace.Add("private:" + tag);
            yield return new WaitSeconds(1f);
            Trace.Add("private-done");
        }
    }

    [Fact]
    public void First_step_runs_inside_the_call_and_later_steps_once_per_frame()
    {
        using var t = new TestWorld();
        var h = t.Add<Host>();
        // The assertions that follow need no step, because the first part has already run when
        // this returns.
        var r = h.StartRoutine(h.Steps(2));
        Assert.Equal(["step0"], h.Trace);
        Assert.Equal(["step0"], h.Trace);
        t.Step();
        Assert.Equal(["step0", "step1"], h.Trace);
        t.Step();
        Assert.Equal(["step0", "step1", "end"], h.Trace);
        Assert.True(r.IsFinished);
        h.StopRoutine(r); // stopping an ended routine does nothing
        // The routine ended by itself, so it keeps IsFinished and the late stop does not relabel
        // it.
        Assert.False(r.IsStopped);
    }

    [Fact]
    public void Waiting_on_a_finished_routine_goes_on_in_the_same_step()
    {
        using var t = new TestWorld();
        var h = t.Add<Host>();
        var r = h.StartRoutine(h.WaitsOnInstant());
        // The child is already finished when it is yielded, so the parent carries on without
        // losing a frame, all inside the StartRoutine call.
        Assert.Equal(["before", "instant", "after"], h.Trace);
        Assert.True(r.IsFinished);
    }

    [Fact]
    public void A_nested_enumerator_runs_as_a_child_and_the_parent_resumes_when_it_ends()
    {
        using var t = new TestWorld();
        var h = t.Add<Host>();
        h.StartRoutine(h.WaitsOnNested());
        Assert.Equal(["step0"], h.Trace);
        // The nested Steps(1) needs one frame to reach "end"; the other steps leave room for the
        // parent to resume and show that nothing runs twice.
        t.Step(3);
        Assert.Equal(["step0", "end", "parent-after"], h.Trace);
    }

    [Fact]
    public void A_routine_can_stop_itself_and_its_waiting_parent_and_neither_resumes()
    {
        using var t = new TestWorld();
        var h = t.Add<Host>();
        // Child must be set before the next step, since the iterator reads it there to stop
        // itself.
        h.Child = h.StartRoutine(h.StopsItself());
        t.Step(3);
        Assert.Equal(["a", "rest of this step"], h.Trace);
        Assert.True(h.Child!.IsStopped);

        // The host is reused, so the first half's entries have to go before the second comparison.
        h.Trace.Clear();
        h.Parent = h.StartRoutine(h.ParentOfStopper());
        t.Step(3);
        Assert.Equal(["child"], h.Trace);
        Assert.True(h.Parent!.IsStopped);
    }

    [Fact]
    public void Routines_by_name_reach_private_methods_with_an_argument()
    {
        using var t = new TestWorld();
        var h = t.Add<Host>();
        Assert.NotNull(h.StartRoutine("Private", "x"));
        Assert.Equal(["private:x"], h.Trace);
        // Half of the one-second wait has passed, so only the first entry may be there; the next
        // advance brings the total to 1.1.
        t.Advance(0.5f);
        Assert.Single(h.Trace);
        t.Advance(0.6f);
        Assert.Equal(["private:x", "private-done"], h.Trace);
        // An unknown name gives null and a log entry, not an exception.
        Assert.Null(h.StartRoutine("Missing"));
        Assert.True(t.Log.Contains("no routine method \"Missing\""));
    }

    [Theory]
    [InlineData("disable-component", true)]
    [InlineData("deactivate-object", false)]
    [InlineData("destroy-object", false)]
    [InlineData("destroy-component", false)]
    public void Routines_go_on_while_disabled_and_stop_with_their_object(string action, bool keepsRunning)
    {
        using var t = new TestWorld();
        var h = t.Add<Host>();
        // Steps(3) needs three more frames, so five steps are enough for it to finish if nothing
        // stops it.
        var r = h.StartRoutine(h.Steps(3));
        switch (action)
        {
            case "disable-component": h.Enabled = false; break;
            case "deactivate-object": h.SceneObject.SetActive(false); break;
            case "destroy-object": SceneObject.Destroy(h.SceneObject); break;
            case "destroy-component": SceneObject.Destroy(h); break;
        }
        t.Step(5);
        // Exactly one of the two flags is expected: finished if the routine survived the action,
        // stopped if it did not.
        Assert.Equal(keepsRunning, r.IsFinished);
        Assert.Equal(!keepsRunning, r.IsStopped);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        using var t = new TestWorld();
        var h = t.Add<Host>();
        bool scaled = false, real = false;
        h.StartRoutine(Wait(new WaitSeconds(1f), () => scaled = true));
        h.StartRoutine(Wait(new WaitRealtime(1f), () => real = true));
        // With game time frozen, two seconds pass for the real-time wait only. The scaled wait
        // then still needs its full second, which the later 1.1 supplies.
        t.World.Time.TimeScale = 0f;
        t.Advance(2f);
        Assert.False(scaled);
        Assert.True(real);
        t.World.Time.TimeScale = 1f;
        t.Advance(1.1f);
        Assert.True(scaled);

        // Reports through a callback, so completion can be seen without the host's Trace.
        static IEnumerator Wait(object wait, Action done)
        {
            yield return wait;
            done();
        }
    }

    sealed class Op : IAsyncOperation
    {
        /// <summary>
        /// Set by the test; the routine resumes in a step after it reads true.
        /// </summary>
        public bool IsDone { get; set; }
    }

    [Fact]
    public void Predicates_operations_and_tasks_resume_the_frame_they_are_satisfied()
    {
        using var t = new TestWorld();
        var h = t.Add<Host>();
        bool flag = false;
        var op = new Op();
        var tcs = new TaskCompletionSource();
        var done = new List<string>();
        h.StartRoutine(Wait(new WaitUntil(() => flag), () => done.Add("until")));
        h.StartRoutine(Wait(new WaitWhile(() => !flag), () => done.Add("while")));
        h.StartRoutine(Wait(op, () => done.Add("op")));
        h.StartRoutine(Wait(tcs.Task, () => done.Add("task")));
        // Three idle frames show that none of the four waits lets go early.
        t.Step(3);
        Assert.Empty(done);
        flag = true;
        op.IsDone = true;
        tcs.SetResult();
        t.Step();
        // One step releases all four, and they resume in the order they were started.
        Assert.Equal(["until", "while", "op", "task"], done);

        static IEnumerator Wait(object wait, Action then)
        {
            yield return wait;
            then();
        }
    }
}
