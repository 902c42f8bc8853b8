/*
 * Loads scenes from JSON files and checks that the component fields set there take effect in
 * navigation, animation and audio, and that a bad value is reported with its place. The
 * constructor builds a temporary asset folder and points the global asset state at it; a test then
 * writes its scene file there and reads it by name. xUnit makes a new instance for each test, so
 * this set-up and Dispose surround each one.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Navigation;
using Engine.Testing;
using Engine.Tests.Audio;

namespace Engine.Tests.Navigation;

/// <summary>Markers, agents, animators and sources take their settings from scene files.</summary>
public sealed class SceneDataTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "scene-data-test-" + Guid.NewGuid().ToString("N"));
    readonly TestWorld _t = new();

    public SceneDataTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "Sounds"));
        // 1000 samples of 16 bits take 2000 bytes, and at 1000 Hz they last the 1 s that the
        // clip's length is checked against.
        File.WriteAllBytes(Path.Combine(_root, "Sounds", "shot.wav"), WavFiles.Make(1, 16, 1000, new byte[2000]));
        Assets.Use(_root);
        // The cache is shared by the process and could still hold assets loaded under another
        // root.
        AssetDatabase.ClearCache();
        AudioClip.RegisterAssetLoader();
        // Scene files name components by these strings, so they must be registered before a scene
        // is loaded.
        foreach (var type in new[] { typeof(NavWalkable), typeof(NavObstacle), typeof(NavMeshSettings), typeof(NavMeshAgent),
                     typeof(Animator), typeof(AudioSource), typeof(AudioListener) })
            ComponentRegistry.Register(type, type.Name);
        _t.World.SceneLoader = new SceneFiles();
    }

    public void Dispose()
    {
        // The world goes first, while its assets are still in place; the folder goes last, once
        // the root no longer points at it.
        _t.Dispose();
        AssetDatabase.ClearCache();
        Assets.Reset();
        Directory.Delete(_root, recursive: true);
    }

    const string Arena = """
        { "objects": [
          { "id": "nav", "name": "Navigation", "components": [ { "type": "NavMeshSettings", "fields": { "agentRadius": 0.25 } } ] },
          { "id": "floor", "name": "Floor", "position": [0, -0.5, 0],
            "components": [ { "type": "NavWalkable", "fields": { "size": [20, 1, 20] } } ] },
          { "id": "pillar", "name": "Pillar", "position": [0, 1, 0],
            "components": [ { "type": "NavObstacle", "fields": { "shape": "Cylinder", "radius": 1, "height": 2 } } ] },
          { "id": "guard", "name": "Guard", "position": [-5, 0, 0], "components": [
            { "type": "NavMeshAgent", "fields": { "speed": 6, "stoppingDistance": 0.5, "updateRotation": false } },
            { "type": "Animator", "fields": {
              "parameters": [ { "name": "Alert", "type": "Bool" } ],
              "rules": [ { "parameter": "Alert", "condition": "If", "state": "Run" } ],
              "events": [ { "state": "Run", "time": 0.25, "method": "Shout" } ] } },
            { "type": "AudioSource", "fields": { "clip": { "asset": "Sounds/shot.wav" }, "loop": true, "spatialBlend": 1,
              "rolloffMode": "Custom", "customRolloffCurve": [ { "distance": 0, "volume": 1 }, { "distance": 1, "volume": 0.5 } ] } } ] },
          { "id": "camera", "name": "Camera", "components": [ { "type": "AudioListener" } ] }
        ] }
        """;

    [Fact]
    public void An_arena_from_a_file_walks_animates_and_sounds()
    {
        File.WriteAllText(Path.Combine(_root, "Scenes", "Arena.json"), Arena);

        // No rebuild is asked for after this, so the mesh must be ready once the load returns.
        Assert.True(_t.World.LoadSceneNow("Arena"), string.Join("\n", _t.Log.Messages));

        var guard = _t.World.Find("Guard")!;
        var agent = guard.GetComponent<NavMeshAgent>()!;
        Assert.Equal((6f, 0.5f, false), (agent.speed, agent.stoppingDistance, agent.updateRotation));
        // The pillar of radius 1 and the agent radius 0.25 from the settings: 1.25 m clear of its axis.
        Assert.True(NavMesh.SamplePosition(new Vector3(0.2f, 0f, 0f), out var hit, 3f, NavMesh.AllAreas));
        Assert.InRange(hit.position.Length(), 1.2f, 1.45f);
        // The straight line to the goal crosses the pillar, so a complete path has to lead round
        // it. The status is read before any step runs.
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 0f)));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);

        var animator = guard.GetComponent<Animator>()!;
        animator.SetBool("Alert", true);
        _t.Step();
        Assert.Equal(AnimState.Run, animator.State);
        Assert.False(animator.HasParameter("Walk"));

        var source = guard.GetComponent<AudioSource>()!;
        Assert.Equal("shot", source.clip!.Name);
        Assert.Equal(1f, source.clip.length);
        Assert.True(source.isPlaying);                 // play on awake, on by default
        Assert.Equal(AudioRolloffMode.Custom, source.rolloffMode);
        // 0.75 lies half way between the volumes 1 and 0.5, so 250 must fall at 0.5 on the curve,
        // whose distances run from 0 to 1 and are not metres.
        Assert.Equal(0.75f, source.GetRolloff(250f), 4);
    }

    [Fact]
    public void A_bad_value_names_the_file_the_place_and_the_problem()
    {
        File.WriteAllText(Path.Combine(_root, "Scenes", "Bad.json"), """
            { "objects": [ { "id": "a", "components": [ { "type": "Animator", "fields": {
              "rules": [ { "parameter": "Run", "condition": "Maybe", "state": "Run" } ] } } ] } ] }
            """);

        // Prepare alone reads and checks the file, so no world is needed for the error to show.
        var ex = Assert.Throws<SceneFormatException>(() => new SceneFiles().Prepare("Bad"));

        Assert.Contains("Bad.json", ex.Message);
        Assert.Contains("$.objects[0].components[0].fields.rules[0].condition", ex.Message);
        Assert.Contains("\"Maybe\" is not a AnimatorCondition", ex.Message);
    }
}
