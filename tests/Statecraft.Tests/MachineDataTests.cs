/*
 * Covers reading machine data and the errors it can raise, in two stages. Parse checks what the
 * JSON alone can show, such as types, fields, variables and transition targets, and reports all
 * the problems in one MachineDataException. Load then checks against the running world, meaning
 * the shared globals and the objects in the scene, and must change nothing when it fails. The
 * remaining tests cover machines set up through Data, data embedded in a scene, and files in the
 * assets folder.
 */
using System.Text.Json;
using Engine;
using Engine.Testing;
using static Statecraft.Tests.MachineFixture;

namespace Statecraft.Tests;

public class MachineDataTests
{
    /// <summary>A machine with one state "A" holding <paramref name="action"/>; extra root members go first.</summary>
    static string OneAction(string action, string extra = "") => $$"""
        { {{extra}}
          "variables": [ { "name": "title", "kind": "string" }, { "name": "count", "kind": "int" } ],
          "states": [ { "name": "A", "actions": [ {{action}} ], "transitions": { "GO": "A" } } ] }
        """;

    /// <summary>
    /// Each row pairs bad JSON with a piece of the expected message. Rows that begin with
    /// "test.json:" also pin the file name and the full place; the others pin just the end of the
    /// place and the reason, so that wording can change in fewer rows.
    /// </summary>
    public static TheoryData<string, string> BadData => new()
    {
        { OneAction("""{ "type": "Nope" }"""),
          "test.json: state \"A\", action 0 (Nope): unknown action type \"Nope\"" },
        { OneAction("""{ "type": "Wait", "fields": { "tme": 1 } }"""),
          "test.json: state \"A\", action 0 (Wait), field \"tme\": Wait has no field \"tme\"" },
        { OneAction("""{ "type": "Wait", "fields": { "time": "soon" } }"""),
          "field \"time\": expected a number, {\"var\": name}, {\"global\": name} or {\"none\": true} for a float, found \"soon\"" },
        { OneAction("""{ "type": "Wait", "fields": { "time": { "var": "title" } } }"""),
          "field \"time\": the variable \"title\" is a string, the field needs a float" },
        { OneAction("""{ "type": "Wait", "fields": { "time": { "event": "GO" } } }"""),
          "field \"time\": the field is a float variable, not an event field" },
        { OneAction("""{ "type": "Wait", "fields": { "finishEvent": "GO" } }"""),
          "field \"finishEvent\": an event field takes {\"event\": name}, found \"GO\"" },
        { OneAction("""{ "type": "Wait", "fields": { "realTime": 1 } }"""),
          "field \"realTime\": expected a bool, found 1" },
        { OneAction("""{ "type": "SetInt", "fields": { "variable": { "var": "ghost" } } }"""),
          "field \"variable\": there is no variable \"ghost\" in this machine" },
        { OneAction("""{ "type": "SetInt", "fields": { "variable": { "global": "g" } } }, { "type": "SetFloat", "fields": { "variable": { "global": "g" } } }"""),
          "action 1 (SetFloat), field \"variable\": the global \"g\" is an int, the field needs a float" },
        { OneAction("""{ "type": "Probe", "fields": { "target": "self" } }"""),
          "field \"target\": an owner-or-object field takes \"owner\"" },
        { OneAction("""{ "type": "Wait" }""", "\"globalTransitions\": { \"RESET\": \"Nowhere\" },"),
          "test.json: the global transition on \"RESET\" goes to the missing state \"Nowhere\"" },
        { """{ "states": [ { "name": "A", "transitions": { "GO": "B" } } ] }""",
          "test.json: state \"A\": the transition on \"GO\" goes to the missing state \"B\"" },
        { """{ "start": "Intro", "states": [ { "name": "A" } ] }""",
          "test.json: the start state \"Intro\" is not one of the states" },
        { """{ "states": [ { "name": "A" }, { "name": "A" } ] }""",
          "test.json: two states are named \"A\"" },
        { """{ "states": [] }""",
          "test.json: \"states\" must be a list of at least one state" },
        { """{ "variables": [ { "name": "x", "kind": "double" } ], "states": [ { "name": "A" } ] }""",
          "variable \"x\" has kind \"double\"; the kinds are float, int, bool, string, object, vector3, asset, array" },
        { """{ "variables": [ { "name": "x", "kind": "int", "value": 1.5 } ], "states": [ { "name": "A" } ] }""",
          "variable \"x\": expected an integer for an int, found 1.5" },
        { """{ "variables": [ { "name": "xs", "kind": "array", "of": "int", "value": [1, "two"] } ], "states": [ { "name": "A" } ] }""",
          "variable \"xs\", element 1: expected an integer for an int, found \"two\"" },
        { """{ "states": [ { "name": "A", "actoins": [] } ] }""",
          "state \"A\": the state has an unknown member \"actoins\"" },
        { "{ \"states\": [ { \"name\": \"A\" } ",
          "test.json: malformed JSON at line 1" },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void BadMachineDataIsRefusedWithItsPlace(string json, string expected)
    {
        var ex = Assert.Throws<MachineDataException>(() => Parse(json));
        // Contains, not Equal: the rows give fragments, and the message may hold more around them.
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void EveryProblemIsReportedAtOnce()
    {
        var ex = Assert.Throws<MachineDataException>(() => Parse("""
            { "states": [
                { "name": "A", "actions": [ { "type": "Nope" }, { "type": "Wait", "fields": { "tme": 1 } } ], "transitions": { "GO": "B" } }
            ] }
            """));
        Assert.Equal(3, ex.Problems.Count);
        // The unknown action type is at index 0 and the unknown field "tme" at index 1. The third
        // problem, the transition to the missing state B, belongs to no action, so its index is
        // null.
        Assert.Equal([0, 1, null], ex.Problems.Select(p => p.ActionIndex));
    }

    [Fact]
    public void AMachineThatFailsToBuildChangesNothing()
    {
        using var t = new TestWorld();
        // Puts a float under the name that the first action below uses as an int.
        Machine.Globals.AddFloat("score");
        var m = t.Create("Hero").AddComponent<Machine>();
        // Parse accepts this data: the clash over "score" and the missing object show up only
        // against live globals and a scene, so the exception is expected from Load.
        var data = Parse("""
            { "states": [ { "name": "A", "actions": [
                { "type": "SetInt", "fields": { "variable": { "global": "score" } } },
                { "type": "SetInt", "fields": { "variable": { "global": "fresh" } } },
                { "type": "Probe", "fields": { "target": { "object": "Canvas/Missing" } } }
            ] } ] }
            """);

        var ex = Assert.Throws<MachineDataException>(() => m.Load(data));

        // Both problems are in the one exception, so Load does not stop at the first.
        Assert.Contains("test.json: the global \"score\" already holds a float; this machine uses it as an int", ex.Message);
        Assert.Contains("test.json: state \"A\", action 2 (Probe), field \"target\": the field names the object \"Canvas/Missing\", which is not in the scene", ex.Message);
        Assert.False(m.IsLoaded);
        // The second action alone is valid and would have brought the global "fresh" into being.
        // Its absence shows that a failed Load leaves no new globals behind.
        Assert.Null(Machine.Globals.Find("fresh"));
        // Stepping a machine that failed to load must neither throw nor enter a state.
        t.Step(2);
        Assert.Null(m.CurrentStateName);
    }

    [Fact]
    public void ASceneMachineWithBadDataLogsOnceAndDoesNotRun()
    {
        using var t = new TestWorld();
        var obj = t.Create("Hero");
        t.World.BeginBatch();
        var m = obj.AddComponent<Machine>();
        // Data is assigned before the batch ends and Load is not called, so the missing object
        // "Ghost" has no caller to throw to and is reported in the log.
        m.Data = Parse("""{ "states": [ { "name": "A", "actions": [ { "type": "Probe", "fields": { "target": { "object": "Ghost" } } } ] } ] }""");
        t.World.EndBatch();
        t.Step(2);

        // Single fails on a second match too, so the two steps above also prove that the message
        // is not repeated each frame.
        Assert.Single(t.Log.Messages, l => l.Contains("the machine on \"Hero\" was not loaded"));
        Assert.Null(m.CurrentStateName);
    }

    [Fact]
    public void SceneFieldReadsInlineDataAndNamesTheScenePlaceOfAProblem()
    {
        // The file and JSON path given here are expected at the front of the error message further
        // down.
        var context = new SceneReadContext("Scenes/Menu.json", "$.objects[0].components[0].fields.Data");
        var good = new MachineData();
        ((ISceneFieldValue)good).ReadScene(Element("""{ "name": "Menu", "states": [ { "name": "Idle" } ] }"""), context);
        // The data has no "start" member, so the start state falls back to "Idle", the one state
        // in the list.
        Assert.Equal(("Menu", "Idle"), (good.Name, good.StartState));

        // The same mistake as the first BadData row, but read as a scene field it surfaces as a
        // SceneFormatException placed by scene file and path instead of "test.json".
        var ex = Assert.Throws<SceneFormatException>(() => ((ISceneFieldValue)new MachineData())
            .ReadScene(Element("""{ "states": [ { "name": "Idle", "actions": [ { "type": "Nope" } ] } ] }"""), context));
        Assert.Equal("Scenes/Menu.json", ex.File);
        Assert.Contains("Scenes/Menu.json at $.objects[0].components[0].fields.Data: state \"Idle\", action 0 (Nope): unknown action type \"Nope\"", ex.Message);
    }

    [Fact]
    public void MachineFilesLoadByPathInTheAssetsFolder()
    {
        // A fresh folder name per run keeps the test clear of leftovers from earlier runs.
        string root = Path.Combine(Path.GetTempPath(), "statecraft-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Machines"));
        string? previous = null;
        // Reading Root throws when no assets folder is in use. In that case previous stays null
        // and there is nothing to put back at the end.
        try { previous = Assets.Root; }
        catch (InvalidOperationException) { }   // no assets folder where the tests run
        try
        {
            File.WriteAllText(Path.Combine(root, "Machines", "Menu.json"), """{ "name": "Menu", "states": [ { "name": "Idle" } ] }""");
            // Changes the assets root for all code in the process, so the finally block has to
            // restore it.
            Assets.Use(root);
            Assert.Equal("Menu", MachineData.Load("Machines/Menu.json").Name);
            var ex = Assert.Throws<MachineDataException>(() => MachineData.Load("Machines/Gone.json"));
            Assert.Contains("Machines/Gone.json: the machine file does not exist", ex.Message);
        }
        finally
        {
            // The old root goes back before the temporary folder is deleted, so Assets does not
            // point at a missing folder when there was an earlier one.
            if (previous is not null) Assets.Use(previous);
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Clone makes the element independent of its JsonDocument, which no caller keeps hold of.
    /// </summary>
    static JsonElement Element(string json) => JsonDocument.Parse(json).RootElement.Clone();
}
