/*
 * Checks what actions get from StateAction, using Probe actions set up in JSON: resolving an
 * owner-or-object field, finishing, and surviving an exception in a hook. Each test puts a machine
 * on an object, steps the world by hand, then reads the static Probe lists and the machine's event
 * records. Those lists are shared between tests, so they must be cleared before a machine is
 * built; Run does that itself, Add does not.
 */
using Engine.Testing;
using static Statecraft.Tests.MachineFixture;

namespace Statecraft.Tests;

public class ActionBaseTests
{
    [Theory]
    [InlineData("\"owner\"", "Hero")]
    [InlineData("{ \"var\": \"other\" }", "Target")]
    [InlineData("{ \"object\": \"Target\" }", "Target")]
    [InlineData("{ \"var\": \"nobody\" }", null)]     // chosen variable holds no object
    [InlineData("{ \"none\": true }", null)]          // set to an object, none chosen
    public void OwnerOrObjectResolves(string binding, string? expected)
    {
        using var t = new TestWorld();
        // Target has to exist before Add, because Load throws when an action field names an object
        // that is not in the scene.
        var target = t.Create("Target");
        // A Probe left over from another test would make Made.Single() below throw.
        Probe.Clear();
        var m = Add(t, $$"""
            {
              "variables": [ { "name": "other", "kind": "object", "value": { "object": "Target" } },
                             { "name": "nobody", "kind": "object" } ],
              "states": [ { "name": "A", "actions": [ { "type": "Probe", "fields": { "tag": "p", "target": {{binding}} } } ] } ]
            }
            """);
        t.Step();

        Assert.Equal(expected, Probe.Made.Single().Resolved?.Name);
        Assert.Same(target, m.Variables.GetObject("other")!.Value);
    }

    [Fact]
    public void FinishingTwiceIsFinishingOnce()
    {
        using var t = new TestWorld();
        var m = Run(t, """
            {
              "states": [
                { "name": "A", "actions": [ { "type": "Probe", "fields": { "tag": "a", "finishTwice": true, "finishOnEnter": true } } ],
                  "transitions": { "AGAIN": "A" } }
              ]
            }
            """);
        t.Step(3);
        Assert.DoesNotContain("a:Update@A", Probe.Calls);   // finished: no more updates this visit
        // Both Finish calls happen in one OnEnter, yet one FINISHED is recorded; A has no
        // transition for it, hence "ignored".
        Assert.Equal(["FINISHED: ignored"], Events(m));

        // AGAIN leads from A back to A. The new visit starts unfinished, so the same action
        // finishes again and sends a second FINISHED.
        m.SendEvent("AGAIN");
        t.Step();
        Assert.Equal(["FINISHED: ignored", "AGAIN: A -> A", "FINISHED: ignored"], Events(m));
    }

    [Fact]
    public void AnActionThatThrowsIsLoggedStaysUnfinishedAndTheMachineGoesOn()
    {
        using var t = new TestWorld();
        var m = Run(t, """
            {
              "name": "Menu",
              "states": [
                { "name": "Start",
                  "actions": [
                    { "type": "Probe", "fields": { "tag": "bad", "throwOnEnter": true, "finishOnEnter": true } },
                    { "type": "Probe", "fields": { "tag": "good", "finishOnEnter": true } }
                  ],
                  "transitions": { "FINISHED": "Done", "GO": "Other" } },
                { "name": "Done" },
                { "name": "Other" }
              ]
            }
            """);

        Assert.True(t.Log.Contains("machine \"Menu\" on \"Hero\", state \"Start\", action 0 (Probe), Enter"));
        Assert.True(t.Log.Contains("probe failed on purpose"));
        Assert.Contains("good:Enter@Start", Probe.Calls);   // the next action still ran
        // Probe throws before it reaches its finishOnEnter check, so Finish is not called although
        // the data asks for it.
        Assert.False(Probe.Tagged("bad").Finished);
        Assert.Equal("Start", m.CurrentStateName);           // so FINISHED was not sent

        m.SendEvent("GO");
        t.Step();
        Assert.Equal("Other", m.CurrentStateName);
    }
}
