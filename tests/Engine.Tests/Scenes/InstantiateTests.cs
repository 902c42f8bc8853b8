/*
 * Checks Objects.Instantiate on live objects and on prefabs. The main risk is references: those
 * inside the copied tree must move to the copy's parts, while those leading out must stay as they
 * are. Template builds one tree with both kinds, and SceneTestProbe logs its fields during Awake,
 * so the SceneTestLog entries show what was already wired when the hooks ran. The log is static,
 * so tests clear it after building a template to leave just the copy's entries.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class InstantiateTests : IDisposable
{
    readonly SceneTestAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>Tank (probe) with a child Turret (probe), and an outside object Base (probe).</summary>
    (SceneObject Tank, SceneObject Turret, SceneObject Base) Template()
    {
        var tank = _assets.T.Create("Tank");
        var turret = _assets.T.Create("Turret");
        turret.Transform.SetParent(tank.Transform);
        turret.Transform.LocalPosition = new Vector3(0, 1, 0);
        var outside = _assets.T.Create("Base");
        var turretProbe = turret.AddComponent<SceneTestProbe>();
        var baseProbe = outside.AddComponent<SceneTestProbe>();
        var probe = tank.AddComponent<SceneTestProbe>();
        probe.speed = 4;
        probe.target = turret;
        probe.muzzle = turret.Transform;
        probe.other = baseProbe;
        probe.group = [turret, outside];
        probe.numbers = [1, 2];
        probe.stats = new SceneTestStats { hp = 9, buddy = turret };
        probe.notCopied = () => { };
        turretProbe.other = probe;
        // A disabled component still gets Awake but no Start, which the first test relies on.
        turretProbe.Enabled = false;
        return (tank, turret, outside);
    }

    [Fact]
    public void A_copy_points_inside_at_its_own_parts_and_outside_at_the_same_objects()
    {
        var (tank, turret, outside) = Template();
        // Lets the originals run Start now, so that the later Step logs Start for the copy alone.
        _assets.T.Step();
        SceneTestLog.Events.Clear();

        // Instantiating a component copies its whole object tree and returns the matching
        // component of the copy.
        var copy = Objects.Instantiate(tank.GetComponent<SceneTestProbe>()!, new Vector3(5, 0, 0), Quaternion.Identity);

        var copyTank = copy.SceneObject;
        Assert.NotSame(tank, copyTank);
        var copyTurret = copyTank.Transform.GetChild(0).SceneObject;
        Assert.Equal("Turret", copyTurret.Name);
        // The given position replaces the root's; the turret keeps its local (0, 1, 0), giving (5,
        // 1, 0).
        MathAssert.Near(new Vector3(5, 1, 0), copyTurret.Transform.Position);

        Assert.Equal(4, copy.speed);
        Assert.Same(copyTurret, copy.target);
        Assert.Same(copyTurret.Transform, copy.muzzle);
        Assert.Same(outside.GetComponent<SceneTestProbe>(), copy.other);
        Assert.Equal([copyTurret, outside], copy.group);
        Assert.Equal([1, 2], copy.numbers);
        // Lists and plain data objects must be new instances, or a change to the copy would also
        // change the template.
        Assert.NotSame(tank.GetComponent<SceneTestProbe>()!.numbers, copy.numbers);
        Assert.NotSame(tank.GetComponent<SceneTestProbe>()!.stats, copy.stats);
        Assert.Equal(9, copy.stats.hp);
        Assert.Same(copyTurret, copy.stats.buddy);
        Assert.Null(copy.notCopied); // not a field a file could set: the new component keeps its own default

        var copyTurretProbe = copyTurret.GetComponent<SceneTestProbe>()!;
        Assert.Same(copy, copyTurretProbe.other);
        Assert.False(copyTurretProbe.Enabled);

        // Hooks as for new objects: Awake inside the call, after the whole copy exists, root first; Start next frame.
        Assert.Equal(["Tank speed=4 target=Turret/1 other=Base", "Turret speed=0 target=/ other=Tank"], SceneTestLog.Of("Awake"));
        Assert.Empty(SceneTestLog.Of("Start"));
        _assets.T.Step();
        Assert.Equal(["Tank"], SceneTestLog.Of("Start")); // the disabled turret probe does not start
        Assert.Equal(turret.Transform, tank.Transform.GetChild(0)); // the template is untouched
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_copy_that_wakes_when_activated()
    {
        var (tank, _, _) = Template();
        // Done before the copy, so the copy starts inactive. The template's own Awake entries are
        // cleared on the next line.
        tank.SetActive(false);
        SceneTestLog.Events.Clear();
        var parent = _assets.T.Create("Parent");
        parent.Transform.Position = new Vector3(0, 0, 10);

        var copy = Objects.Instantiate(tank, parent.Transform);

        Assert.False(copy.ActiveSelf);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // With only a parent given, the local position (0, 0, 0) is kept, so the copy sits exactly
        // at the parent.
        MathAssert.Near(new Vector3(0, 0, 10), copy.Transform.Position);
        Assert.Empty(SceneTestLog.Of("Awake"));

        copy.SetActive(true);
        Assert.Equal(["Tank speed=4 target=Turret/1 other=Base", "Turret speed=0 target=/ other=Tank"], SceneTestLog.Of("Awake"));
        // Waking the copy must not activate the template.
        Assert.True(tank.GetComponent<SceneTestProbe>()!.Enabled && !tank.ActiveSelf);
    }

    [Fact]
    public void A_prefab_builds_a_fresh_copy_each_time()
    {
        _assets.Write("Prefabs/SceneTestEnemy.json", """
            { "objects": [
              { "id": "enemy", "name": "Enemy", "tag": "Team2", "position": [0, 0, 1], "components": [ { "type": "SceneTestProbe", "fields": {
                  "target": { "object": "eyes" }, "numbers": [1, 2], "machine": { "states": ["Patrol"] } } } ] },
              { "id": "eyes", "name": "Eyes", "parent": "enemy", "position": [0, 2, 0] }
            ] }
            """);
        var prefab = AssetDatabase.Load<Prefab>("Prefabs/SceneTestEnemy.json");
        Assert.Same(prefab, AssetDatabase.Load<Prefab>("Prefabs/SceneTestEnemy.json"));
        // The prefab takes the name of its root object, not of the file, which would be
        // SceneTestEnemy.
        Assert.Equal("Enemy", prefab.Name);

        var first = Objects.Instantiate(prefab, new Vector3(3, 0, 0), Rotation.Euler(0, 90, 0));
        var parent = _assets.T.Create("Spawner");
        parent.Transform.Position = new Vector3(0, 5, 0);
        var second = Objects.Instantiate(prefab, parent.Transform);

        var a = first.GetComponent<SceneTestProbe>()!;
        var b = second.GetComponent<SceneTestProbe>()!;
        Assert.Same(first.Transform.GetChild(0).SceneObject, a.target);
        Assert.Same(second.Transform.GetChild(0).SceneObject, b.target);
        Assert.NotSame(a.numbers, b.numbers);
        Assert.NotSame(a.machine, b.machine);
        Assert.Equal(["Patrol"], b.machine!.States);
        Assert.Equal("Team2", second.Tag);
        // The position passed in replaces the file's (0, 0, 1) instead of adding to it: the eyes
        // are 2 above (3, 0, 0), and the yaw does not move a point on the vertical axis.
        MathAssert.Near(new Vector3(3, 2, 0), first.Transform.GetChild(0).Position);
        MathAssert.Near(new Vector3(0, 5, 1), second.Transform.Position); // the file's root position, under the parent
        // Two entries for two copies: loading the prefab wakes nothing. Eyes/0 means the child has
        // no components. This check has to come before the third copy, which would add another
        // entry.
        Assert.Equal(["Enemy speed=0 target=Eyes/0 other=", "Enemy speed=0 target=Eyes/0 other="], SceneTestLog.Of("Awake"));

        // Copying an object built from a file reads its self-reading values again.
        var third = Objects.Instantiate(first);
        var c = third.GetComponent<SceneTestProbe>()!;
        Assert.NotSame(a.machine, c.machine);
        Assert.Equal(["Patrol"], c.machine!.States);
    }
}
