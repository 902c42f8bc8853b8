/*
 * Runs StateMachine on hosts whose hook methods are named after a state and an event, and compares
 * the order in which they ran with the expected one. Void hooks run at once inside Initialize or
 * ChangeState, while IEnumerator hooks spread over the frames that TestWorld.Step pumps. A safe
 * request, the default, redirects a transition still in its exit routine and waits behind an enter
 * routine; an Overwrite request cuts either one short. Most change tests clear the trace after
 * setup, so that it holds only the change under test.
 */
using System.Collections;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Kestrel;

namespace Game.Tests;

/// <summary>The enumeration state machine's change rules, on the frame pump of the test world.</summary>
public class StateMachineTests
{
    /// <summary>
    /// Idle comes first and so has the value 0, which is what LastState gives while no earlier
    /// state is known.
    /// </summary>
    public enum States { Idle, Walk, Run, Attack }

    /// <summary>A host whose hooks record themselves; tests pick which hooks are routines.</summary>
    sealed class Host : Component
    {
        public readonly List<string> Trace = [];
        /// <summary>
        /// Make assigns this right after adding the component, before a frame runs or a test
        /// callback uses it.
        /// </summary>
        public StateMachine<States> fsm = null!;
        /// <summary>
        /// These count the yields in each routine. The part before the first yield runs inside the
        /// change itself, so with 2 the routine ends in the second frame after it.
        /// </summary>
        public int WalkExitFrames = 2, RunEnterFrames = 2;
        /// <summary>
        /// Callbacks let a test make requests from inside a running routine: the first two run
        /// before each yield, the last one after the final yield but before the end is traced.
        /// </summary>
        public Action? DuringWalkExit = null, DuringRunEnter = null, LastStepOfRunEnter = null;

        void Idle_Enter() => Trace.Add("Idle.Enter");
        void Idle_Exit() => Trace.Add("Idle.Exit");
        void Idle_Finally() => Trace.Add("Idle.Finally");
        void Idle_Update() => Trace.Add("Idle.Update");

        void Walk_Enter() => Trace.Add("Walk.Enter");
        IEnumerator Walk_Exit()
        {
            Trace.Add("Walk.Exit:start");
            for (int i = 0; i < WalkExitFrames; i++)
            {
                DuringWalkExit?.Invoke();
                yield return null;
            }
            Trace.Add("Walk.Exit:end");
        }
        void Walk_Finally() => Trace.Add("Walk.Finally");

        IEnumerator Run_Enter()
        {
            Trace.Add("Run.Enter:start");
            for (int i = 0; i < RunEnterFrames; i++)
            {
                DuringRunEnter?.Invoke();
                yield return null;
            }
            LastStepOfRunEnter?.Invoke();
            Trace.Add("Run.Enter:end");
        }
        void Run_Exit() => Trace.Add("Run.Exit");
        void Run_Finally() => Trace.Add("Run.Finally");
        void Run_Update() => Trace.Add("Run.Update");

        void Attack_Enter() => Trace.Add("Attack.Enter");
    }

    /// <summary>
    /// A null start picks the Initialize overload that enters no state. Changed is subscribed only
    /// after Initialize, so a start state with a plain enter leaves no "Changed" entry in the
    /// trace. The caller must dispose the returned world.
    /// </summary>
    static (TestWorld t, Host h) Make(States? start = States.Idle)
    {
        var t = new TestWorld();
        var h = t.Add<Host>("host");
        h.fsm = start is { } s ? StateMachine<States>.Initialize(h, s) : StateMachine<States>.Initialize(h);
        h.fsm.Changed += st => h.Trace.Add("Changed:" + st);
        return (t, h);
    }

    [Fact]
    public void Start_state_with_a_plain_enter_is_entered_inside_initialize()
    {
        var (t, h) = Make();
        using var _ = t;
        Assert.Equal(["Idle.Enter"], h.Trace);
        Assert.False(h.fsm.IsInTransition);
        Assert.Equal(States.Idle, h.fsm.State);
        Assert.Equal(States.Idle, h.fsm.LastState); // zero value: the last record was the no-state one
    }

    [Fact]
    public void A_safe_request_during_an_exit_routine_redirects_the_transition()
    {
        // Walk is the start state because its exit is a routine, which keeps the transition open
        // long enough for a second request.
        var (t, h) = Make(States.Walk);
        using var _ = t;
        h.Trace.Clear();
        h.fsm.ChangeState(States.Idle);
        Assert.True(h.fsm.IsInTransition);
        h.fsm.ChangeState(States.Attack); // redirect: Idle is never entered
        t.Step(4);
        Assert.Equal(["Walk.Exit:start", "Walk.Exit:end", "Walk.Finally", "Attack.Enter", "Changed:Attack"], h.Trace);
        Assert.Equal(States.Walk, h.fsm.LastState);
    }

    [Fact]
    public void Two_safe_requests_during_an_enter_routine_carry_out_only_the_second_after_it_ends()
    {
        var (t, h) = Make();
        using var _ = t;
        h.fsm.ChangeState(States.Run);
        // Drops the entries up to "Run.Enter:start", which were written during ChangeState, so the
        // expected list begins with the end of the routine.
        h.Trace.Clear();
        h.fsm.ChangeState(States.Walk);
        h.fsm.ChangeState(States.Attack);
        t.Step(5);
        Assert.Equal(["Run.Enter:end", "Changed:Run", "Run.Exit", "Run.Finally", "Attack.Enter", "Changed:Attack"], h.Trace);
    }

    [Fact]
    public void A_safe_request_in_the_last_step_of_an_enter_routine_waits_for_a_later_frame()
    {
        var (t, h) = Make();
        using var _ = t;
        h.LastStepOfRunEnter = () => h.fsm.ChangeState(States.Attack);
        h.fsm.ChangeState(States.Run);
        t.Step(2); // the enter routine ends in the second frame and queues the request there
        Assert.Equal(States.Run, h.fsm.State);
        // The queued request does not count as a transition: between the end of Run's enter and
        // the next frame the machine reports itself settled in Run.
        Assert.False(h.fsm.IsInTransition);
        int before = h.Trace.IndexOf("Changed:Run");
        Assert.True(before >= 0);
        Assert.DoesNotContain("Attack.Enter", h.Trace);
        t.Step();
        Assert.Equal(States.Attack, h.fsm.State);
    }

    [Fact]
    public void Overwrite_during_an_exit_routine_stops_it_runs_finally_once_and_enters_the_new_state()
    {
        var (t, h) = Make(States.Walk);
        using var _ = t;
        h.Trace.Clear();
        h.fsm.ChangeState(States.Idle);
        // One frame takes the exit routine to its second yield, so "Walk.Exit:end" is still to
        // come and its absence from the trace shows that the routine was stopped.
        t.Step();
        h.fsm.ChangeState(States.Attack, StateTransition.Overwrite);
        t.Step(4);
        Assert.Equal(["Walk.Exit:start", "Walk.Finally", "Attack.Enter", "Changed:Attack"], h.Trace);
        Assert.False(h.fsm.IsInTransition);
    }

    [Fact]
    public void Overwrite_outside_a_transition_obtains_the_exit_routine_but_never_runs_it()
    {
        var (t, h) = Make(States.Walk);
        using var _ = t;
        h.Trace.Clear();
        h.fsm.ChangeState(States.Attack, StateTransition.Overwrite);
        // The body of a C# iterator starts only when it is first advanced, so "Walk.Exit:start" is
        // missing although the exit method was called. The finally hook still runs.
        Assert.Equal(["Walk.Finally", "Attack.Enter", "Changed:Attack"], h.Trace);
    }

    [Fact]
    public void Overwrite_during_an_enter_routine_stops_it_and_the_transition_for_good()
    {
        var (t, h) = Make();
        using var _ = t;
        // The request comes from inside the very routine it stops; the frame check ties it to a
        // single frame instead of the routine's first step.
        h.DuringRunEnter = () => { if (t.World.Time.FrameCount == 1) h.fsm.ChangeState(States.Attack, StateTransition.Overwrite); };
        h.fsm.ChangeState(States.Run);
        t.Step(5);
        Assert.DoesNotContain("Changed:Run", h.Trace);
        Assert.DoesNotContain("Run.Enter:end", h.Trace);
        // Skips the entries before the overwrite. If "Run.Exit" were missing, IndexOf would give
        // -1, Skip would drop nothing, and the comparison would fail on the earlier entries.
        Assert.Equal(["Run.Exit", "Run.Finally", "Attack.Enter", "Changed:Attack"], h.Trace.Skip(h.Trace.IndexOf("Run.Exit")));
        Assert.Equal(States.Attack, h.fsm.State);
    }

    [Fact]
    public void Change_to_the_current_state_does_nothing_even_with_a_queued_change()
    {
        var (t, h) = Make();
        using var _ = t;
        h.fsm.ChangeState(States.Run);
        h.fsm.ChangeState(States.Attack); // queued behind Run's enter routine
        h.fsm.ChangeState(States.Run);    // current state already: the queue stays
        t.Step(5);
        // Had the request for Run cleared the queue, the machine would have stayed in Run.
        Assert.Equal(States.Attack, h.fsm.State);
    }

    [Fact]
    public void LastState_is_the_zero_value_until_the_second_change()
    {
        var (t, h) = Make(null);
        using var _ = t;
        Assert.Equal(default, h.fsm.LastState);
        h.fsm.ChangeState(States.Attack);
        Assert.Equal(States.Idle, h.fsm.LastState); // zero value
        h.fsm.ChangeState(States.Walk);
        Assert.Equal(States.Attack, h.fsm.LastState);
    }

    [Fact]
    public void A_value_outside_the_enumeration_fails_with_the_message()
    {
        var (t, h) = Make();
        using var _ = t;
        // C# lets any int be cast to an enum, so this can only be refused at run time. A value
        // without a name prints as its number, hence the 42 in the message.
        var ex = Assert.Throws<Exception>(() => h.fsm.ChangeState((States)42));
        Assert.Equal("No state with the name 42 can be found. Please make sure you are called the correct type the statemachine was initialized with", ex.Message);
    }

    public enum Empty { }

    sealed class EmptyHost : Component;

    [Fact]
    public void An_enumeration_without_values_is_refused()
    {
        using var t = new TestWorld();
        var h = t.Add<EmptyHost>();
        var ex = Assert.Throws<ArgumentException>(() => StateMachine<Empty>.Initialize(h));
        Assert.Equal("Enum provided to Initialize must have at least 1 visible definition", ex.Message);
        // The runner component already exists by the time of the failure, but the refused machine
        // must not remain in its list.
        Assert.Empty(h.GetComponent<StateMachineRunner>()!.stateMachineList);
    }

    /// <summary>
    /// Go_Fast contains the same underscore that separates state and event in hook names.
    /// </summary>
    public enum Bind { Idle, Attack, Go_Fast }

    class BaseHost : Component
    {
        public readonly List<string> Trace = [];
        protected void Idle_Update() => Trace.Add("inherited");
    }

    /// <summary>
    /// Near misses for the binding: wrong case in the state or event part, a static method, a state
    /// that is never entered, and a name that matches no state. Idle_Enter_Old does run as Idle's
    /// enter hook, despite its extra ending.
    /// </summary>
    sealed class BindingHost : BaseHost
    {
        void Idle_Enter_Old() => Trace.Add("Idle_Enter_Old");
        void idle_Update() => Trace.Add("idle_Update");
        void Idle_update() => Trace.Add("Idle_update");
        static void Idle_Exit() { }
        void Attack_FixedUpdate() => Trace.Add("Attack.FixedUpdate");
        void Go_Fast_Enter() => Trace.Add("Go_Fast");
        void Missing_Update() => Trace.Add("Missing");
    }

    [Fact]
    public void Binding_takes_only_the_hosts_own_exact_names()
    {
        using var t = new TestWorld();
        var h = t.Add<BindingHost>();
        var fsm = StateMachine<Bind>.Initialize(h, Bind.Idle);
        // Gives update hooks three frames in which to show up. As only the enter entry is there
        // afterwards, neither the inherited Idle_Update nor the two miscased ones were bound.
        t.Step(3);
        Assert.Equal(["Idle_Enter_Old"], h.Trace);
        fsm.ChangeState(Bind.Go_Fast);
        Assert.Equal(["Idle_Enter_Old"], h.Trace); // a state with "_" gets no hooks
    }

    sealed class BadHost : Component
    {
        void Idle_Update(int x) { }
    }

    [Fact]
    public void A_hook_with_the_wrong_parameters_fails_construction()
    {
        using var t = new TestWorld();
        var h = t.Add<BadHost>();
        // No start state is given, so the error comes from binding the hooks and not from calling
        // one.
        Assert.Throws<ArgumentException>(() => StateMachine<Bind>.Initialize(h));
        Assert.Empty(h.GetComponent<StateMachineRunner>()!.stateMachineList);
    }

    [Fact]
    public void The_runner_skips_disabled_hosts_and_machines_in_transition()
    {
        var (t, h) = Make();
        using var _ = t;
        t.Step();
        Assert.Contains("Idle.Update", h.Trace);
        h.Trace.Clear();
        h.Enabled = false;
        t.Step(2);
        Assert.Empty(h.Trace);
        h.fsm.ChangeState(States.Run); // a disabled host still finishes its transition
        t.Step(4);
        Assert.Contains("Run.Enter:end", h.Trace);
        // Run has been entered by now, so only the disabled host keeps its update from running.
        Assert.DoesNotContain("Run.Update", h.Trace);
        h.Enabled = true;
        h.Trace.Clear();
        t.Step();
        // Exactly one entry for one frame: the runner resumes with the current state and does not
        // make up for skipped updates.
        Assert.Equal(["Run.Update"], h.Trace);
    }

    sealed class Second : Component
    {
        public readonly List<string> Trace = [];
        void Idle_Update() => Trace.Add("second");
    }

    [Fact]
    public void Two_hosts_share_one_runner_in_initialize_order()
    {
        var (t, h) = Make();
        using var _ = t;
        var s = h.SceneObject.AddComponent<Second>();
        // Initialize finds the runner that the first host's machine put on this object and adds to
        // it, so there is one runner with two machines.
        StateMachine<States>.Initialize(s, States.Idle);
        t.Step();
        Assert.Single(h.SceneObject.GetComponents<StateMachineRunner>());
        Assert.Equal(2, h.GetComponent<StateMachineRunner>()!.stateMachineList.Count);
        Assert.Contains("second", s.Trace);
    }
}
