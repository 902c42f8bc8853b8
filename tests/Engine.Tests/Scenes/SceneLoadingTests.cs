/*
 * Loads well-formed scenes from JSON files and checks the objects built from them. SceneTestAssets
 * supplies the world, its scene loader and the scratch folder; the tests write files there and
 * load them by name with World.LoadSceneNow, or by full path with SceneFiles.LoadInto. The central
 * rule is order: a file's objects, fields and references exist before the first Awake.
 * SceneTestProbe logs what it sees in Awake, so the exact SceneTestLog text proves it.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class SceneLoadingTests : IDisposable
{
    readonly SceneTestAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Covers the field kinds of SceneTestProbe in one scene. The player comes first and refers to
    /// objects listed after it, so references cannot be resolved in a single pass from top to
    /// bottom. The layer is given once by name and once as the number 8, and both must come out the
    /// same.
    /// </summary>
    const string MainScene = """
        {
          "settings": { "layers": { "8": "Shootable" } },
          "objects": [
            { "id": "player", "name": "Player", "tag": "Player", "layer": "Shootable",
              "position": [1, 2, 3], "rotation": [0, 90, 0],
              "components": [ { "type": "SceneTestProbe", "fields": {
                "speed": 2.5, "count": 3, "flag": true, "label": "Игрок", "mood": "Angry",
                "offset": [1, 2, 3], "turn": [0, 90, 0], "tint": [1, 0, 0], "hexTint": "#00FF0080",
                "numbers": [1, 2, 3], "weights": [0.5],
                "stats": { "hp": 7, "tags": ["a"], "buddy": { "object": "gun" } },
                "range": { "min": 1, "max": 2 },
                "target": { "object": "gun" },
                "muzzle": { "object": "muzzle" },
                "other": { "component": "enemy", "type": "SceneTestProbe" },
                "marker": { "component": "gun", "type": "SceneTestMarker" },
                "group": [ { "object": "gun" }, { "object": "enemy" }, null ],
                "prefab": { "asset": "Prefabs/SceneTestBullet.json" },
                "notes": { "asset": "Notes/readme.txt" },
                "machine": { "states": ["Idle", "Run"] },
                "secret": 42
              } } ] },
            { "id": "gun", "name": "Gun", "parent": "player", "position": [0, 1, 0],
              "components": [ { "type": "SceneTestMarker" } ] },
            { "id": "muzzle", "name": "Muzzle", "parent": "gun", "position": [0, 0, 1] },
            { "id": "enemy", "name": "Enemy", "tag": "Team2", "layer": 8,
              "components": [ { "type": "SceneTestProbe", "enabled": false, "fields": { "speed": 1 } } ] },
            { "id": "hidden", "name": "Hidden", "active": false, "components": [ { "type": "SceneTestProbe" } ] }
          ]
        }
        """;

    const string Bullet = """
        { "objects": [ { "id": "bullet", "name": "Bullet", "components": [ { "type": "SceneTestMarker" } ] } ] }
        """;

    [Fact]
    public void A_scene_builds_its_hierarchy_fields_and_references_before_any_Awake()
    {
        // All three files must be there before the load, since the scene's prefab and notes fields
        // name the other two.
        _assets.Scene("SceneTestMain", MainScene);
        _assets.Write("Prefabs/SceneTestBullet.json", Bullet);
        _assets.Write("Notes/readme.txt", "read me");
        var world = _assets.World;

        Assert.True(world.LoadSceneNow("SceneTestMain"), string.Join("\n", _assets.T.Log.Messages));

        // Every Awake ran after the whole scene existed, per object in file order.
        Assert.Equal(
            ["Player speed=2.5 target=Gun/1 other=Enemy", "Gun marker", "Enemy speed=1 target=/ other="],
            SceneTestLog.Of("Awake"));

        var player = world.Find("Player")!;
        var gun = world.Find("Gun")!;
        var muzzle = world.Find("Muzzle")!;
        var enemy = world.Find("Enemy")!;
        Assert.Same(player.Transform, gun.Transform.Parent);
        Assert.Same(gun.Transform, muzzle.Transform.Parent);
        // The player at (1, 2, 3) plus the gun's (0, 1, 0) gives (1, 3, 3); the muzzle's local (0,
        // 0, 1) then becomes +1 on X, giving (2, 3, 3).
        MathAssert.Near(new Vector3(2, 3, 3), muzzle.Transform.Position); // yaw 90 turns the child's +Z to +X
        Assert.Same(player, SceneObject.FindWithTag("Player"));
        Assert.Same(enemy, SceneObject.FindWithTag("Team2"));

        Assert.Equal(8, player.Layer);
        Assert.Equal(8, enemy.Layer);
        Assert.Equal("Shootable", Layers.NameOf(8));
        Assert.Equal(8, Layers.NameToLayer("Shootable"));
        // 256 | 4 = 260: the unknown name adds no bit and raises no error.
        Assert.Equal((1 << 8) | (1 << 2), Layers.GetMask("Shootable", "Ignore Raycast", "NoSuchLayer"));

        var probe = player.GetComponent<SceneTestProbe>()!;
        Assert.Equal((2.5f, 3, true, "Игрок", SceneTestMood.Angry), (probe.speed, probe.count, probe.flag, probe.label, probe.mood));
        Assert.Equal(new Vector3(1, 2, 3), probe.offset);
        MathAssert.SameRotation(Rotation.Euler(0, 90, 0), probe.turn);
        // Three numbers leave alpha at 1; in the hex form the last pair is alpha, 0x80 = 128.
        Assert.Equal(new Color(1, 0, 0, 1), probe.tint);
        Assert.Equal(Color.FromRgba32(0, 255, 0, 128), probe.hexTint);
        Assert.Equal([1, 2, 3], probe.numbers);
        Assert.Equal([0.5f], probe.weights);
        Assert.Equal((7, "a"), (probe.stats.hp, probe.stats.tags.Single()));
        Assert.Same(gun, probe.stats.buddy);
        Assert.Equal((1f, 2f), (probe.range.min, probe.range.max));
        // secret is private and marked [Serialized]; without the file's value it would still be
        // -1.
        Assert.Equal(42, probe.Secret);

        Assert.Same(gun, probe.target);
        Assert.Same(muzzle.Transform, probe.muzzle);
        Assert.Same(enemy.GetComponent<SceneTestProbe>(), probe.other);
        Assert.Same(gun.GetComponent<SceneTestMarker>(), probe.marker);
        // The null entry keeps its place in the list and is not dropped.
        Assert.Equal([gun, enemy, null], probe.group);
        // The field holds the cached prefab, so a load by path returns the same instance.
        Assert.Same(AssetDatabase.Load<Prefab>("Prefabs/SceneTestBullet.json"), probe.prefab);
        Assert.Equal("read me", probe.notes!.Text);
        Assert.Equal(["Idle", "Run"], probe.machine!.States);

        Assert.False(enemy.GetComponent<SceneTestProbe>()!.Enabled);

        // An inactive object is built but wakes only when activated.
        var hidden = world.Objects.Single(o => o.Name == "Hidden");
        Assert.False(hidden.ActiveSelf);
        Assert.DoesNotContain(SceneTestLog.Of("Awake"), e => e.StartsWith("Hidden"));
        hidden.SetActive(true);
        Assert.Contains(SceneTestLog.Of("Awake"), e => e.StartsWith("Hidden"));
    }

    [Fact]
    public void A_kept_root_survives_the_next_scene_while_the_rest_goes_with_its_OnDestroy()
    {
        // keep makes the Keeper's probe call DontDestroyOnLoad on its object during Awake. Pet
        // does not ask for it and survives only as the Keeper's child; Level has nothing to
        // protect it.
        _assets.Scene("SceneTestFirst", """
            { "objects": [
              { "id": "keeper", "name": "Keeper", "components": [ { "type": "SceneTestProbe", "fields": { "keep": true } } ] },
              { "id": "pet", "name": "Pet", "parent": "keeper", "components": [ { "type": "SceneTestProbe" } ] },
              { "id": "level", "name": "Level", "components": [ { "type": "SceneTestProbe" } ] }
            ] }
            """);
        _assets.Scene("SceneTestSecond", """{ "objects": [ { "id": "fresh", "name": "Fresh" } ] }""");
        var world = _assets.World;
        Assert.True(world.LoadSceneNow("SceneTestFirst"));
        // Taken before the second load, because the test still needs the Level reference after
        // that object has been removed.
        var keeper = world.Find("Keeper")!;
        var level = world.Find("Level")!;
        _assets.T.Step();

        Assert.True(world.LoadSceneNow("SceneTestSecond"));

        Assert.Equal("SceneTestSecond", world.ActiveSceneName);
        // OnDestroy has run by the time LoadSceneNow returns; no further step is needed.
        Assert.Equal(["Level"], SceneTestLog.Of("OnDestroy"));
        Assert.True(level.IsDestroyed);
        Assert.True(Live.Exists(keeper));
        // Kept objects stay ahead of the new scene's objects.
        Assert.Equal(["Keeper", "Pet", "Fresh"], world.Objects.Select(o => o.Name));
    }

    [Fact]
    public void LoadInto_adds_a_file_to_the_world_and_wakes_it_once_all_of_it_exists()
    {
        // Has no components, so it adds nothing to the log; it is here to show that LoadInto keeps
        // what the world already holds.
        var before = _assets.T.Create("Before");
        string file = _assets.Scene("SceneTestExtra", """
            { "objects": [
              { "id": "a", "name": "A", "components": [ { "type": "SceneTestProbe", "fields": {
                  "target": { "object": "b" }, "other": { "component": "b", "type": "SceneTestProbe" } } } ] },
              { "id": "b", "name": "B", "components": [ { "type": "SceneTestMarker" }, { "type": "SceneTestProbe" } ] }
            ] }
            """);

        var added = SceneFiles.LoadInto(_assets.World, file);

        // The returned objects follow file order, and the world appends them in that order after
        // its existing ones.
        Assert.Equal(["A", "B"], added.Select(o => o.Name));
        Assert.Equal([before, .. added], _assets.World.Objects);
        // B/2 counts both of B's components while A wakes, so B was complete by then. B's own
        // components wake in the order the file lists them, marker first.
        Assert.Equal(["A speed=0 target=B/2 other=B", "B marker", "B speed=0 target=/ other="], SceneTestLog.Of("Awake"));
    }
}
