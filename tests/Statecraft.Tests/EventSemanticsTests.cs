/*
 * Pins down when a machine delivers events and which of them count. Most tests load a small JSON
 * machine with Run, which already plays the first frame, then send events, step the manual clock
 * and compare the current state, the Probe.Calls hook log and the outcomes given by Events. An
 * event ends up as a transition, as ignored when the current state has no use for it, or as
 * dropped when its state has been left. The last tests cover action lifetime, endless transition
 * loops and state time.
 */
using Engine.Testing;
using static Statecraft.Tests.MachineFixture;

namespace Statecraft.Tests;

public class EventSemanticsTests
{
    /// <summary>
    /// Neither Probe finishes, so FINISHED does not mix into the event records; GO switches back
    /// and forth between A and B.
    /// </summary>
    const string TwoStates = """
        {
          "name": "M",
          "states": [
            { "name": "A", "actions": [ { "type": "Probe", "fields": { "tag": "a" } } ], "transitions": { "GO": "B" } },
            { "name": "B", "actions": [ { "type": "Probe", "fields": { "tag": "b" } } ], "transitions": { "GO": "A" } }
          ]
        }
        """;

    [Fact]
    public void AnEventFromOutsideWaitsForTheMachinesNextUpdate()
    {
        using var t = new TestWorld();
        var m = Run(t, TwoStates);
        Assert.Equal("A", m.CurrentStateName);

        m.SendEvent("GO");
        Assert.Equal("A", m.CurrentStateName);
        // Forgets the hooks of the first frame, so the list below holds just the update that
        // delivers GO.
        Probe.Calls.Clear();
        t.Step();

        Assert.Equal("B", m.CurrentStateName);
        // Delivered at the start of the update: A's action gets no update in that frame.
        Assert.Equal(["a:Exit@A", "b:Enter@B", "b:EnterReturns@B", "b:Update@B"], Probe.Calls);
    }

    [Fact]
    public void AnEventSentInsideAHookTakesEffectWhenTheHookReturns()
    {
        using var t = new TestWorld();
        var m = Run(t, """
            {
              "states": [
                { "name": "A",
                  "actions": [
                    { "type": "Probe", "fields": { "tag": "first", "enterEvents": [ { "event": "GO" } ] } },
                    { "type": "Probe", "fields": { "tag": "second" } }
                  ],
                  "transitions": { "GO": "B" } },
                { "name": "B" }
              ]
            }
            """);

        // No step is needed here: the first frame, played inside Run, enters A, sends GO and moves
        // on to B.
        Assert.Equal("B", m.CurrentStateName);
        // Still in A when the sending hook goes on; the state left before its next action was entered.
        Assert.Equal(["first:Enter@A", "first:EnterReturns@A", "first:Exit@A"], Probe.Calls);
    }

    /// <summary>
    /// The same three events are sent once from A's enter hook and once from the test through
    /// SendEvent; the outcome must not depend on the sender.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstEventWithATransitionWinsAndTheRestOfTheBatchIsDropped(bool fromOutside)
    {
        using var t = new TestWorld();
        // In the outside case A gets an empty list and sends nothing itself, so the batch comes
        // from the calls further down.
        string sends = fromOutside ? "[]" : """[ { "event": "NOPE" }, { "event": "GO" }, { "event": "OTHER" } ]""";
        var m = Run(t, $$"""
            {
              "states": [
                { "name": "Idle", "transitions": { "START": "A" } },
                { "name": "A", "actions": [ { "type": "Probe", "fields": { "tag": "a", "enterEvents": {{sends}} } } ],
                  "transitions": { "GO": "B", "OTHER": "C" } },
                { "name": "B", "actions": [ { "type": "Probe", "fields": { "tag": "b" } } ] },
                { "name": "C", "actions": [ { "type": "Probe", "fields": { "tag": "c" } } ] }
              ]
            }
            """);
        // Moves from Idle to A. In the inside case this one step also runs A's enter hook, and
        // with it the whole batch.
        m.SendEvent("START");
        t.Step();
        if (fromOutside)
        {
            // The three sends wait together for the next update and are handled as one batch, in
            // the order sent.
            m.SendEvent("NOPE");
            m.SendEvent("GO");
            m.SendEvent("OTHER");
            t.Step();
        }

        Assert.Equal("B", m.CurrentStateName);
        // The range keeps the last three records, leaving out those from Idle and START. NOPE has
        // no transition and does not stop the batch; GO takes A to B; OTHER would lead from A to C
        // but is dropped, since A has been left.
        Assert.Equal(["NOPE: ignored", "GO: A -> B", "OTHER: dropped"], Events(m)[^3..]);
        Assert.DoesNotContain(Probe.Calls, c => c.StartsWith("c:"));
    }

    [Fact]
    public void FinishedIsSentOnceWhenEveryActionHasFinished()
    {
        using var t = new TestWorld();
        var m = Run(t, """
            {
              "states": [
                { "name": "A",
                  "actions": [
                    { "type": "Probe", "fields": { "tag": "quick", "finishOnEnter": true } },
                    { "type": "Wait", "fields": { "time": 0.5 } }
                  ],
                  "transitions": { "FINISHED": "B" } },
                { "name": "B", "actions": [ { "type": "Probe", "fields": { "tag": "b", "finishOnEnter": true } } ] }
              ]
            }
            """);

        // 0.3 s is short of the 0.5 s wait, so the finished Probe alone must not cause FINISHED.
        // The second advance brings the total to 0.6 s, past the wait.
        t.Advance(0.3f);
        Assert.Equal("A", m.CurrentStateName);   // one action still runs
        t.Advance(0.3f);
        Assert.Equal("B", m.CurrentStateName);

        t.Step(5);   // B has no transition for it: FINISHED is ignored, once
        Assert.Equal("B", m.CurrentStateName);
        Assert.Equal(["FINISHED: A -> B", "FINISHED: ignored"], Events(m));
    }

    /// <summary>
    /// Probe calls Finish in its first update and sends HIT right after it, in the same hook. F and
    /// H hold a Probe that does not finish, so no later FINISHED adds a record.
    /// </summary>
    [Fact]
    public void AnEventSentAfterFinishInTheSameUpdateIsDelivered()
    {
        using var t = new TestWorld();
        var m = Run(t, """
            {
              "states": [
                { "name": "A",
                  "actions": [ { "type": "Probe", "fields": { "tag": "a", "finishOnUpdate": 1, "updateEvent": { "event": "HIT" } } } ],
                  "transitions": { "FINISHED": "F", "HIT": "H" } },
                { "name": "F", "actions": [ { "type": "Probe" } ] },
                { "name": "H", "actions": [ { "type": "Probe" } ] }
              ]
            }
            """);

        Assert.Equal("H", m.CurrentStateName);
        // FINISHED does not appear even as dropped: HIT moved the machine out of A before FINISHED
        // was sent.
        Assert.Equal(["HIT: A -> H"], Events(m));
    }

    [Fact]
    public void GlobalTransitionsApplyInEveryStateAfterTheStatesOwn()
    {
        using var t = new TestWorld();
        var m = Run(t, """
            {
              "states": [
                { "name": "A", "transitions": { "GO": "B" } },
                { "name": "B" },
                { "name": "C" }
              ],
              "globalTransitions": { "GO": "C", "RESET": "A" }
            }
            """);

        m.SendEvent("GO");
        t.Step();
        Assert.Equal("B", m.CurrentStateName);   // A's own transition first
        m.SendEvent("GO");
        t.Step();
        Assert.Equal("C", m.CurrentStateName);   // B has none: the global one
        // C has no transitions of its own, so RESET can work only through the global table.
        m.SendEvent("RESET");
        t.Step();
        Assert.Equal("A", m.CurrentStateName);
    }

    [Fact]
    public void EventsSentFromAStateThatWasLeftAreDropped()
    {
        using var t = new TestWorld();
        var m = Run(t, """
            {
              "states": [
                { "name": "A", "actions": [ { "type": "Probe", "fields": { "tag": "a", "exitEvent": { "event": "X" } } } ],
                  "transitions": { "GO": "B" } },
                { "name": "B", "actions": [ { "type": "Probe" } ], "transitions": { "X": "C", "Y": "C" } },
                { "name": "C" }
              ]
            }
            """);

        m.SendEvent("GO");
        t.Step();                                           // A's exit hook sends X on the way out
        // The Probe instance still exists after its state was left, so a late send through it is
        // possible and has to be recognised as coming from A.
        Probe.Tagged("a").SendEvent(new EventField("Y"));   // and later, from outside any hook
        t.Step(2);

        Assert.Equal("B", m.CurrentStateName);
        // B has transitions to C for both X and Y, so staying in B proves that neither event was
        // tried against the new state.
        Assert.Equal(["GO: A -> B", "X: dropped", "Y: dropped"], Events(m));
    }

    [Fact]
    public void AnEventWithoutATransitionChangesNothing()
    {
        using var t = new TestWorld();
        var m = Run(t, TwoStates);

        // The empty and null names after this one leave no record at all, which is why NOPE is the
        // only entry expected below.
        m.SendEvent("NOPE");
        m.SendEvent("");
        m.SendEvent(null);
        t.Step(3);

        Assert.Equal("A", m.CurrentStateName);
        Assert.Equal(1, Probe.Tagged("a").Enters);
        Assert.DoesNotContain("a:Exit@A", Probe.Calls);
        Assert.Equal(["NOPE: ignored"], Events(m));
    }

    [Fact]
    public void ActionsAndTheirFieldsLiveAcrossVisits()
    {
        using var t = new TestWorld();
        var m = Run(t, TwoStates);
        var a = Probe.Tagged("a");

        // Two rounds go A to B and back to A, which takes Enters from 1 to 2.
        for (int i = 0; i < 2; i++)
        {
            m.SendEvent("GO");
            t.Step();
        }

        Assert.Equal("A", m.CurrentStateName);
        // Tagged uses Single, so it would also throw if the second visit had made another Probe
        // with this tag.
        Assert.Same(a, Probe.Tagged("a"));
        Assert.Equal(2, a.Enters);
    }

    /// <summary>
    /// A state without actions counts as finished on entry, so each state sends FINISHED straight
    /// away and the pair would go round for ever within one frame. The machine has to stop by
    /// itself, log it, and still be able to step.
    /// </summary>
    [Fact]
    public void ALoopOfTransitionsIsCutAtTheFrameAndReported()
    {
        using var t = new TestWorld();
        var m = Run(t, """
            { "states": [ { "name": "A", "transitions": { "FINISHED": "B" } }, { "name": "B", "transitions": { "FINISHED": "A" } } ] }
            """);

        Assert.True(t.Log.Contains("changed state more than 100 times in one pass"));
        t.Step();
        Assert.NotNull(m.CurrentStateName);
    }

    [Fact]
    public void StateTimeIsRealTimeSinceEntry()
    {
        using var t = new TestWorld();
        var m = Run(t, TwoStates);
        // Game time stands still from here on, so a StateTime that keeps growing must come from
        // real time.
        t.World.Time.TimeScale = 0f;

        t.Advance(2f);
        Assert.Equal(2f, m.StateTime, 2);

        // GO is delivered while the clock is advancing, so StateTime restarts from zero in B;
        // without the restart it would read about 2.5. One decimal is compared here instead of
        // two.
        m.SendEvent("GO");
        t.Advance(0.5f);
        Assert.Equal(0.5f, m.StateTime, 1);
    }
}
