/*
 * Feeds broken scene files to the loader and checks that the error gives the file, the JSON path
 * and the problem, and that the world stays unchanged. BadScenes holds the cases and WithFields
 * builds those that concern a single component field. One test method sends every case through the
 * three entry points: SceneFiles.Prepare, World.LoadSceneNow and SceneFiles.LoadInto.
 */
namespace Engine.Tests;

public sealed class SceneErrorTests : IDisposable
{
    readonly SceneTestAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    // Object "a" carries a probe whose fields the cases fill; object "b" carries a marker.
    static string WithFields(string fields) => $$"""
        { "objects": [
          { "id": "a", "components": [ { "type": "SceneTestProbe", "fields": { {{fields}} } } ] },
          { "id": "b", "components": [ { "type": "SceneTestMarker" } ] }
        ] }
        """;

    /// <summary>
    /// Columns are case name, scene text (null writes no file), expected JSON path and a part of
    /// the expected problem. Indexes in the path count from 0.
    /// </summary>
    public static TheoryData<string, string?, string, string> BadScenes => new()
    {
        { "malformed JSON", "{\n  \"objects\": [\n    { \"id\": \"a\", }\n  ]\n}", "$", "malformed JSON at line 3" },
        { "unknown component", """{ "objects": [ { "id": "a" }, { "id": "b", "components": [ { "type": "SceneTestNope" } ] } ] }""",
            "$.objects[1].components[0].type", "unknown component type \"SceneTestNope\"" },
        { "unknown field", WithFields("\"sped\": 1"), "$.objects[0].components[0].fields.sped", "SceneTestProbe has no field \"sped\"" },
        { "wrong kind", WithFields("\"speed\": \"fast\""), "$.objects[0].components[0].fields.speed", "expected a number, found the string \"fast\"" },
        { "wrong kind in a list", WithFields("\"numbers\": [1, 2.5]"), "$.objects[0].components[0].fields.numbers[1]", "expected a whole number for int" },
        { "unknown enum name", WithFields("\"mood\": \"Sleepy\""), "$.objects[0].components[0].fields.mood", "\"Sleepy\" is not a SceneTestMood (one of Calm, Angry)" },
        { "missing reference id", WithFields("\"target\": { \"object\": \"ghost\" }"),
            "$.objects[0].components[0].fields.target.object", "no object has the id \"ghost\"" },
        { "reference to a component that does not fit", WithFields("\"other\": { \"component\": \"b\", \"type\": \"SceneTestMarker\" }"),
            "$.objects[0].components[0].fields.other.type", "a SceneTestMarker component does not fit a field of type SceneTestProbe" },
        { "reference to a component the object lacks", WithFields("\"other\": { \"component\": \"b\", \"type\": \"SceneTestProbe\" }"),
            "$.objects[0].components[0].fields.other", "object \"b\" has no SceneTestProbe component" },
        { "object reference in a component field", WithFields("\"other\": { \"object\": \"b\" }"),
            "$.objects[0].components[0].fields.other", "expected a reference {\"component\"" },
        { "missing asset", WithFields("\"prefab\": { \"asset\": \"Prefabs/SceneTestMissing.json\" }"),
            "$.objects[0].components[0].fields.prefab.asset", "\"Prefabs/SceneTestMissing.json\" cannot be loaded: the file does not exist" },
        { "self-read value", WithFields("\"machine\": { \"states\": [\"Idle\", \"\"] }"),
            "$.objects[0].components[0].fields.machine.states[1]", "a state needs a name" },
        { "duplicate id", """{ "objects": [ { "id": "a" }, { "id": "a" } ] }""", "$.objects[1].id", "the id \"a\" is already used by $.objects[0]" },
        { "unknown parent", """{ "objects": [ { "id": "a", "parent": "z" } ] }""", "$.objects[0].parent", "no object has the id \"z\"" },
        { "parent cycle", """{ "objects": [ { "id": "a", "parent": "b" }, { "id": "b", "parent": "a" } ] }""",
            "$.objects[0].parent", "parent cycle: \"a\" -> \"b\" -> \"a\"" },
        { "unknown layer name", """{ "objects": [ { "id": "a", "layer": "Shootable" } ] }""", "$.objects[0].layer", "unknown layer \"Shootable\"" },
        { "fixed layer renamed", """{ "settings": { "layers": { "2": "Glass" } }, "objects": [] }""",
            "$.settings.layers", "layer 2 is always \"Ignore Raycast\"" },
        { "unknown object member", """{ "objects": [ { "id": "a", "positon": [0, 0, 0] } ] }""", "$.objects[0].positon", "unknown member \"positon\"" },
        { "missing file", null, "$", "the scene file does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void Bad_input_names_file_path_and_problem_and_leaves_the_world_as_it_was(string @case, string? json, string path, string problem)
    {
        var world = _assets.World;
        // The only object in the world; comparing world.Objects with it later reveals both a lost
        // old object and a stray new one.
        var existing = _assets.T.Create("Existing");
        existing.AddComponent<SceneTestProbe>();
        string file = Path.Combine(Assets.PathOf("Scenes"), "SceneTestBad.json");
        if (json is not null) _assets.Scene("SceneTestBad", json);

        var ex = Assert.Throws<SceneFormatException>(() => new SceneFiles().Prepare("SceneTestBad"));
        // The path must match as text, so the expected one is built from the same assets root the
        // loader uses.
        Assert.Equal(file, ex.File);
        Assert.Equal(path, ex.JsonPath);
        Assert.Contains(problem, ex.Problem);
        Assert.Contains($"{file} at {path}: ", ex.Message);

        // Through the world too: the failed load neither unloads the old scene nor builds a part of the new one.
        Assert.False(world.LoadSceneNow("SceneTestBad"), @case);
        Assert.True(_assets.T.Log.Contains(ex.Message));
        Assert.Equal([existing], world.Objects);
        Assert.True(Live.Exists(existing));
        // LoadInto adds to the world directly, so the unchanged list shows that the error came
        // before any object was added.
        Assert.Throws<SceneFormatException>(() => SceneFiles.LoadInto(world, file));
        Assert.Equal([existing], world.Objects);
    }
}
