/*
 * Runs library actions inside real machines: Wait, SendEventToMachine, CallMethod, the preference
 * actions and the UI actions. Each test describes the actions in JSON, advances the world and
 * checks the effect outside the action, such as another machine's state, a component's field, a
 * stored preference or a UI object. The last test goes the whole way, from a scene file through
 * component registration and loading to a button click that changes state.
 */
using Engine;
using Engine.Testing;
using Engine.UI;
using static Statecraft.Tests.MachineFixture;

namespace Statecraft.Tests;

public class LibraryTests
{
    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(false, 0f, false)]   // game time stands still
    [InlineData(true, 0f, true)]     // real time does not
    public void WaitCountsGameOrRealSeconds(bool realTime, float timeScale, bool doneAfterOneSecond)
    {
        using var t = new TestWorld();
        var m = Run(t, $$"""
            { "states": [
                { "name": "A", "actions": [ { "type": "Wait", "fields": { "time": 1, "realTime": {{(realTime ? "true" : "false")}}, "finishEvent": { "event": "DONE" } } } ],
                  "transitions": { "DONE": "B" } },
                { "name": "B" } ] }
            """);
        // Set after Run, so the machine has already entered A and the wait is under way when the
        // scale changes.
        t.World.Time.TimeScale = timeScale;

        // 0.9 s is short of the 1 s wait and the next advance makes 1.1 s. With a scale of 0 only
        // the real-time wait gets there; the game-time wait stays in A.
        t.Advance(0.9f);
        Assert.Equal("A", m.CurrentStateName);
        t.Advance(0.2f);
        Assert.Equal(doneAfterOneSecond ? "B" : "A", m.CurrentStateName);
    }

    [Fact]
    public void SendEventReachesAnotherMachineByNameAtItsNextUpdate()
    {
        using var t = new TestWorld();
        // The receiver is made first, so the object "Door" is there when the sender's variable
        // names it.
        var receiver = Add(t, """
            { "name": "Door", "states": [ { "name": "Closed", "transitions": { "OPEN": "Open" } }, { "name": "Open" } ] }
            """, "Door");
        Run(t, """
            { "variables": [ { "name": "door", "kind": "object", "value": { "object": "Door" } } ],
              "states": [ { "name": "A", "actions": [ { "type": "SendEventToMachine", "fields": {
                  "sendEvent": { "event": "OPEN" }, "target": { "var": "door" }, "machineName": "Door", "delay": 0.5 } } ] } ] }
            """);

        // 0.4 s is below the 0.5 s delay; the next advance reaches 0.6 s, leaving time for both
        // the send and the receiver's own update.
        t.Advance(0.4f);
        Assert.Equal("Closed", receiver.CurrentStateName);
        t.Advance(0.2f);
        Assert.Equal("Open", receiver.CurrentStateName);
    }

    sealed class Counter : Component
    {
        public int Total;
        /// <summary>
        /// Private and called only by name from the JSON below, so renaming it breaks the test
        /// without a compile error.
        /// </summary>
        void Add(int amount) => Total += amount;
    }

    [Fact]
    public void CallMethodCallsAComponentMethodByNameWithItsArgument()
    {
        using var t = new TestWorld();
        // The JSON finds the component under this registered name, not under the class name
        // Counter.
        ComponentRegistry.Register<Counter>("TestCounter");
        var obj = t.Create("Hero");
        var counter = obj.AddComponent<Counter>();
        // Built by hand because the fixture's Add creates its own object, and the machine has to
        // sit beside the Counter.
        var m = obj.AddComponent<Machine>();
        m.Load(Parse("""
            { "states": [ { "name": "A", "actions": [
                { "type": "CallMethod", "fields": { "component": "TestCounter", "method": "Add", "argument": "Int", "intArgument": 5 } },
                { "type": "CallMethod", "fields": { "method": "Subtract", "argument": "Int", "intArgument": 1 } } ] } ] }
            """));
        t.Step();

        Assert.Equal(5, counter.Total);
        // The second action names no component, so the message speaks of any component. The
        // missing method is logged, not thrown out of Step.
        Assert.True(t.Log.Contains("any component of \"Hero\" has no method \"Subtract\""));
    }

    [Fact]
    public void PrefActionsWriteAndReadBack()
    {
        using var t = new TestWorld();
        // The four actions run in list order within the first frame, so both writes come before
        // the reads that fill "level" and "who".
        var m = Run(t, """
            { "variables": [ { "name": "level", "kind": "int" }, { "name": "who", "kind": "string" } ],
              "states": [ { "name": "A", "actions": [
                { "type": "SetIntPref", "fields": { "key": "MainLevelKeyVarriable_Part1Level1Key", "value": 3 } },
                { "type": "SetStringPref", "fields": { "key": "Name", "value": "Игрок" } },
                { "type": "GetIntPref", "fields": { "key": "MainLevelKeyVarriable_Part1Level1Key", "store": { "var": "level" } } },
                { "type": "GetStringPref", "fields": { "key": "Name", "store": { "var": "who" } } } ] } ] }
            """);

        Assert.Equal(3, m.Variables.GetInt("level")!.Value);
        Assert.Equal("Игрок", m.Variables.GetString("who")!.Value);
        // Read directly from Prefs, to show that the value reached the store and not just the
        // machine's variable.
        Assert.Equal(3, Prefs.GetInt("MainLevelKeyVarriable_Part1Level1Key"));
    }

    [Fact]
    public void AMenuMachineInASceneDrivesTheUi()
    {
        using var t = new TestWorld();
        // The scene file refers to components by these type names, so they are registered before
        // LoadInto reads it.
        ComponentRegistry.Register<Machine>("Machine");
        ComponentRegistry.Register<UiText>("UiText");
        ComponentRegistry.Register<UiButton>("UiButton");
        string file = Path.Combine(t.DataDir, "Menu.json");
        File.WriteAllText(file, """
            { "objects": [
                { "id": "canvas", "name": "Canvas" },
                { "id": "play", "name": "Play", "parent": "canvas", "components": [ { "type": "UiButton" } ] },
                { "id": "title", "name": "Title", "parent": "canvas", "components": [ { "type": "UiText" } ] },
                { "id": "menu", "name": "Menu", "components": [ { "type": "Machine", "fields": { "MachineName": "FSM", "Data": {
                    "states": [
                      { "name": "Idle", "actions": [
                          { "type": "SetUiText", "fields": { "target": { "object": "Canvas/Title" }, "text": "Главное меню" } },
                          { "type": "ButtonEvent", "fields": { "target": { "object": "Canvas/Play" }, "sendEvent": { "event": "PLAY" } } } ],
                        "transitions": { "PLAY": "Playing" } },
                      { "name": "Playing", "actions": [ { "type": "ShowPanel", "fields": { "target": { "object": "Canvas" }, "visible": false } } ] } ] } } } ] }
            ] }
            """);

        var objects = SceneFiles.LoadInto(t.World, file);
        // Found by the MachineName field of the component; the inline machine data has no name of
        // its own.
        var machine = Machine.Find(objects.Single(o => o.Name == "Menu"), "FSM")!;
        var button = objects.Single(o => o.Name == "Play").GetComponent<UiButton>()!;
        // Enters Idle, which sets the title and starts ButtonEvent; the click must come after this
        // step.
        t.Step();
        Assert.Equal("Главное меню", objects.Single(o => o.Name == "Title").GetComponent<UiText>()!.text);

        button.Click();
        Assert.Equal("Idle", machine.CurrentStateName);   // a click from outside waits for the update
        t.Step();
        Assert.Equal("Playing", machine.CurrentStateName);
        // ShowPanel targets the Canvas itself, so its own active flag is checked, not that of a
        // child.
        Assert.False(objects.Single(o => o.Name == "Canvas").ActiveSelf);
    }
}
