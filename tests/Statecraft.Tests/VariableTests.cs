/*
 * Checks how a state machine's variables behave once its JSON definition is loaded and run: typed
 * lookup, live binding, the global store and finding machines by name. The first three tests load
 * the same definition, whose single state copies a global into a local and a local into a global,
 * then compare the results with the declared values. Machine.Globals is reached statically rather
 * than through a machine, so each test works inside its own TestWorld, disposed at the end of its
 * scope, and expects no globals left from an earlier one.
 */
using System.Numerics;
using Engine.Testing;
using static Statecraft.Tests.MachineFixture;

namespace Statecraft.Tests;

public class VariableTests
{
    /// <summary>
    /// The values are picked so that effects show: score starts at 3 and the global at 2, so
    /// reading 2 from score proves SetInt ran. isDead has no value, which exercises the default,
    /// and LastScreen is declared nowhere, only named as SetString's target.
    /// </summary>
    const string WithVariables = """
        {
          "name": "Shop",
          "variables": [
            { "name": "score", "kind": "int", "value": 3 },
            { "name": "title", "kind": "string", "value": "Магазин" },
            { "name": "isDead", "kind": "bool" },
            { "name": "speed", "kind": "float", "value": 2.5 },
            { "name": "aim", "kind": "vector3", "value": [1, 2, 3] },
            { "name": "waypoints", "kind": "array", "of": "int", "value": [4, 5] }
          ],
          "globals": [ { "name": "MainGameplayKeyVarriable_LastPartKeyInt", "kind": "int", "value": 2 } ],
          "states": [
            { "name": "A", "actions": [
                { "type": "SetInt", "fields": { "variable": { "var": "score" }, "value": { "global": "MainGameplayKeyVarriable_LastPartKeyInt" } } },
                { "type": "SetString", "fields": { "variable": { "global": "LastScreen" }, "value": { "var": "title" } } }
            ] }
          ]
        }
        """;

    [Fact]
    public void VariablesAreFoundByNameAndKindOnly()
    {
        using var t = new TestWorld();
        var m = Run(t, WithVariables);
        var v = m.Variables;

        Assert.Equal(2, v.GetInt("score")!.Value);           // written by SetInt from the global
        Assert.Equal("Магазин", v.GetString("title")!.Value);
        Assert.False(v.GetBool("isDead")!.Value);
        Assert.Equal(2.5f, v.GetFloat("speed")!.Value);
        Assert.Equal(new Vector3(1, 2, 3), v.GetVector3("aim")!.Value);
        Assert.Equal([4, 5], v.GetArray("waypoints")!.Values.Cast<int>());

        Assert.Null(v.GetString("score"));                   // another kind
        Assert.Null(v.GetBool("speed"));
        Assert.Null(v.GetInt("missing"));

        Assert.Equal(2, Machine.Globals.GetInt("MainGameplayKeyVarriable_LastPartKeyInt")!.Value);
        Assert.Equal("Магазин", Machine.Globals.GetString("LastScreen")!.Value);   // made by the binding, as a string
        Assert.Null(Machine.Globals.GetInt("LastScreen"));
        Assert.Null(Machine.Globals.GetInt("score"));        // locals are not globals
    }

    [Fact]
    public void FieldsReadAndWriteTheBoundVariableItself()
    {
        using var t = new TestWorld();
        var m = Run(t, WithVariables);
        var field = new IntVar();
        // Binding must link to the variable object, not copy its number: 10 written through the
        // field is read from the machine, then 11 written on the machine is read through the
        // field.
        field.Bind(m.Variables.GetInt("score"));

        field.Value = 10;
        Assert.Equal(10, m.Variables.GetInt("score")!.Value);
        m.Variables.GetInt("score")!.Value = 11;
        Assert.Equal(11, field.Value);

        // None differs from a field that is merely unbound: IntVar(5) holds a plain constant and
        // still reports IsNone as false.
        var none = IntVar.None;
        Assert.True(none.IsNone);
        Assert.False(new IntVar(5).IsNone);
        Assert.False(field.IsNone);
    }

    [Fact]
    public void TwoMachinesShareTheGlobalStoreAndAWorldStartsEmpty()
    {
        using (var t = new TestWorld())
        {
            Run(t, WithVariables, "One");
            var second = Add(t, WithVariables, "Two");
            Machine.Globals.GetInt("MainGameplayKeyVarriable_LastPartKeyInt")!.Value = 7;
            // The global becomes 7 before this step, so the second machine's SetInt has to read
            // the live value; score would otherwise show 3 or 2.
            t.Step();

            Assert.Equal(7, second.Variables.GetInt("score")!.Value);   // the declared value did not overwrite the live one
            Assert.Single(Machine.Globals.All, g => g.Name == "LastScreen");
        }
        using (var t = new TestWorld())
        {
            Assert.Equal(0, Machine.Globals.Count);
        }
    }

    [Fact]
    public void MachinesAreFoundOnTheirObjectByName()
    {
        using var t = new TestWorld();
        var obj = t.Create("Agent");
        var first = obj.AddComponent<Machine>();
        first.Load(Parse("""{ "name": "Brain", "states": [ { "name": "A" } ] }"""));
        var second = obj.AddComponent<Machine>();
        // Set before Load, because the test checks that loading keeps a name already present; the
        // first machine has none set and takes "Brain" from its data.
        second.MachineName = "FSM";
        second.Load(Parse("""{ "name": "Ignored", "states": [ { "name": "A" } ] }"""));

        Assert.Same(first, Machine.FindFirst(obj));
        Assert.Same(second, Machine.Find(obj, "FSM"));
        Assert.Same(first, Machine.Find(obj, "Brain"));
        Assert.Null(Machine.Find(obj, "Ignored"));            // the scene's name wins over the data's
        Assert.Null(Machine.Find(t.Create("Empty"), "FSM"));
        Assert.Null(Machine.FindFirst(null));
    }
}
