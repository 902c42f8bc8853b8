/*
 * Checks how typed values travel through the variable store. An entry's setValue turns a value
 * into a type name and a JSON wrapper text, and getValue needs both to rebuild it.
 * CortexaBlackboard turns a list of entries and scene bindings into a keyed store, while
 * CortexaCanvas edits the entry list itself. The global store is static, so every instance sees
 * the same one and constructing a new instance clears it.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Kestrel;

namespace Game.Tests;

/// <summary>Canvas variables as JSON text, and the agent's store built from them.</summary>
public class BlackboardTests
{
    /// <summary>
    /// The texts are compared exactly. A whole float is written without a decimal point (1f becomes
    /// 1), so the text alone cannot tell int from float and the type name has to decide.
    /// </summary>
    public static TheoryData<object, string, string> Values => new()
    {
        { true, "bool", """{"value":true}""" },
        { 7, "int", """{"value":7}""" },
        { 0.1f, "float", """{"value":0.1}""" },
        { "héllo \"you\"", "string", """{"value":"héllo \"you\""}""" },
        { new Color(1f, 0.5f, 0.25f, 0f), "color", """{"value":{"r":1,"g":0.5,"b":0.25,"a":0}}""" },
        { new Vector3(1f, -2.5f, 3f), "vector3", """{"value":{"x":1,"y":-2.5,"z":3}}""" },
        { new Vector2(0.3f, 4f), "vector2", """{"value":{"x":0.3,"y":4}}""" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_is_stored_as_its_wrapper_text_and_reads_back_as_the_same_type(object value, string typeName, string text)
    {
        var entry = new blackboard { key = "k" };

        entry.setValue(value);

        Assert.Equal(typeName, entry.VariableType);
        Assert.Equal(text, entry.value);
        object? back = entry.getValue();
        Assert.IsType(value.GetType(), back); // an int comes back an int, not a float
        Assert.Equal(value, back);
    }

    [Fact]
    public void Scene_references_are_stored_as_null_and_read_back_as_none()
    {
        using var t = new TestWorld();
        var obj = t.Create("thing");

        var go = new blackboard();
        go.setValue(obj);
        var tr = new blackboard();
        tr.setValue(obj.Transform);

        // The type name is still recorded although the reference is lost, so the entry keeps its
        // kind and a binding can supply the object later.
        Assert.Equal(("gameobject", """{"value":null}"""), (go.VariableType, go.value));
        Assert.Equal(("transform", """{"value":null}"""), (tr.VariableType, tr.value));
        Assert.Null(go.getValue());
        Assert.Null(tr.getValue());
    }

    /// <summary>
    /// Near neighbours of the supported types: double beside float, long and short beside int,
    /// Vector4 beside Vector3. None of them is converted to the nearest type.
    /// </summary>
    public static TheoryData<object?> Unsupported => new() { 2.5, 3L, new Vector4(1, 2, 3, 4), (short)1, null };

    [Theory]
    [MemberData(nameof(Unsupported))]
    public void A_value_of_no_variable_type_leaves_the_entry_unchanged(object? value)
    {
        // Starts from a filled entry, so that clearing it would be noticed as well as overwriting
        // it.
        var entry = new blackboard { key = "k", VariableType = "int", value = """{"value":5}""" };

        entry.setValue(value);

        Assert.Equal(("int", """{"value":5}"""), (entry.VariableType, entry.value));
    }

    /// <summary>
    /// The rows fail in three ways: an unknown or missing type name, text that is absent or broken
    /// JSON, and sound JSON whose value has the wrong shape. 2.5 is not rounded to fit an int.
    /// </summary>
    [Theory]
    [InlineData("Bool", """{"value":true}""")] // type names are case-sensitive
    [InlineData(null, """{"value":true}""")]
    [InlineData("double", """{"value":1}""")]
    [InlineData("int", "")]
    [InlineData("int", null)]
    [InlineData("int", "null")]
    [InlineData("int", "{\"value\":")]
    [InlineData("int", "not json")]
    [InlineData("int", """{"value":"five"}""")]
    [InlineData("int", """{"value":2.5}""")]
    [InlineData("vector3", """{"value":[1,2,3]}""")]
    [InlineData("gameobject", """{"value":{"name":"x"}}""")] // a canvas names no scene object
    public void An_entry_that_does_not_read_as_its_wrapper_reads_as_none(string? type, string? text)
    {
        var entry = new blackboard { key = "k", VariableType = type, value = text };

        Assert.Null(entry.getValue());
    }

    [Fact]
    public void An_agents_store_takes_later_entries_over_earlier_ones_and_the_first_binding_of_a_key()
    {
        using var t = new TestWorld();
        var first = t.Create("first");
        var second = t.Create("second");
        // Covers a repeated key, a key with a binding, one without, and a null key. The scene
        // object entries hold only null as text, so "target" can get its object from nowhere but
        // the bindings.
        var entries = new List<blackboard>
        {
            Entry("speed", 1f),
            Entry("speed", 2f),
            Entry("target", first),
            Entry("unbound", first),
            new() { key = null, VariableType = "int", value = """{"value":1}""" },
        };
        // "other" matches no entry and must not create a key. "target" is bound twice, and here
        // the first wins, whereas among the entries the last wins.
        var bindings = new List<blackboard_go>
        {
            new() { key = "other", value = second },
            new() { key = "target", value = first },
            new() { key = "target", value = second },
        };

        var store = new CortexaBlackboard(entries, bindings);

        Assert.Equal(2f, store.Get("speed"));
        Assert.Same(first, store.Get("target"));
        Assert.True(store.blackboard.ContainsKey("unbound")); // no binding: the text's value, none
        Assert.Null(store.Get("unbound"));
        // Three keys remain from five entries: "speed" counts once and keeps its first place, and
        // the entry with the null key is dropped.
        Assert.Equal(["speed", "target", "unbound"], store.blackboard.Keys);
        // A null key gives null here, where a plain Dictionary lookup would throw.
        Assert.Null(store.Get(null));
        Assert.Null(store.Get("missing"));
    }

    [Fact]
    public void Each_new_store_empties_the_global_store()
    {
        var first = new CortexaBlackboard([], []);
        first.AddGlobal("alarm", true);
        // A global with a null key is ignored, which is why the count below stays at one.
        first.AddGlobal(null, 1);
        Assert.Equal(true, first.GetGlobal("alarm"));
        Assert.Single(CortexaBlackboard.globalBlackboard);

        var second = new CortexaBlackboard();

        Assert.Null(second.GetGlobal("alarm"));
        // The older instance loses its value too, since both read the one static dictionary.
        // Anything put there before a further store is constructed is gone afterwards.
        Assert.Null(first.GetGlobal("alarm"));
        Assert.Empty(CortexaBlackboard.globalBlackboard);
    }

    [Fact]
    public void The_canvas_sets_the_first_entry_of_a_key_appends_new_ones_and_removes_the_first()
    {
        var canvas = new CortexaCanvas();

        canvas.Add("a", 1);
        canvas.Add("b", "text");
        // Goes straight into the list, because canvas.Add would overwrite the existing "a" instead
        // of making a duplicate.
        canvas.blackboard.Add(Entry("a", 9));
        canvas.Add("a", 2);
        canvas.Add("c", 2.5); // a double is no variable type: appended without type or text

        Assert.Equal(["a", "b", "a", "c"], canvas.blackboard.Select(e => e.key));
        // The second Add changed index 0 from 1 to 2, and the duplicate at index 2 still holds 9.
        Assert.Equal(2, canvas.Get("a"));
        Assert.Equal(9, canvas.blackboard[2].getValue());
        Assert.Equal((null, null), (canvas.blackboard[3].VariableType, canvas.blackboard[3].value));
        Assert.Null(canvas.Get("c"));
        Assert.Null(canvas.Get("missing"));

        Assert.True(canvas.Remove("a"));
        // Removing the first "a" uncovers the duplicate, so the key still resolves, now to 9.
        Assert.Equal(9, canvas.Get("a"));
        Assert.False(canvas.Remove("missing"));
    }

    /// <summary>
    /// Goes through setValue so that type name and text always agree; a scene object passed here
    /// ends up with null as its text.
    /// </summary>
    static blackboard Entry(string key, object value)
    {
        var entry = new blackboard { key = key };
        entry.setValue(value);
        return entry;
    }
}
