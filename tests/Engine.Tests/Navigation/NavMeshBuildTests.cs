/*
 * Checks how the navigation mesh is built from the scene: which settings apply, when a build
 * happens and what area it covers. A mesh is made by calling Rebuild, by loading a scene, or on
 * demand when it is first read. The tests set up floors and settings first, then look at the
 * result through NavMeshSystem or by sampling points.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Testing;

namespace Engine.Tests.Navigation;

public class NavMeshBuildTests
{
    [Fact]
    public void Bad_settings_are_logged_with_the_object_and_leave_an_empty_mesh()
    {
        using var t = new TestWorld();
        NavTestMap.Floor(t, "Floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        // A cell size of 0 cannot divide the floor. The build logs the fault with the object's
        // name and leaves an empty mesh, so sampling returns false even with a 10 m reach.
        t.Create("Navigation").AddComponent<NavMeshSettings>().cellSize = 0f;

        var mesh = t.World.GetOrAddSystem<NavMeshSystem>().Rebuild();

        Assert.True(mesh.IsEmpty);
        Assert.True(t.Log.Contains("NavMeshSettings on \"Navigation\": navigation mesh cell size is 0"));
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 10f, NavMesh.AllAreas));
    }

    [Fact]
    public void The_scene_settings_decide_how_far_the_mesh_keeps_from_walls()
    {
        using var t = new TestWorld();
        NavTestMap.Build(t);
        // These settings are added after the map was built, so they count only from the next
        // Rebuild. A radius of 1 moves the mesh edge to about X = -1.5.
        t.Create("Navigation").AddComponent<NavMeshSettings>().agentRadius = 1f;
        t.World.GetSystem<NavMeshSystem>()!.Rebuild();

        Assert.True(NavMesh.SamplePosition(new Vector3(-0.2f, 0f, 0f), out var hit, 3f, NavMesh.AllAreas));
        Assert.InRange(hit.position.X, -1.7f, -1.45f);
    }

    [Fact]
    public void A_scene_load_builds_the_mesh_from_the_new_scene()
    {
        using var t = new TestWorld();
        t.World.SceneLoader = new BuildingLoader(w =>
        {
            var floor = new SceneObject("Floor", w);
            floor.Transform.LocalScale = new Vector3(10f, 1f, 10f);
            // Half the height of 1 puts the top of the floor at Y = 0, where the sample below
            // looks.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<NavWalkable>();
        });

        Assert.True(t.World.LoadSceneNow("Test"));

        var system = t.World.GetSystem<NavMeshSystem>();
        Assert.NotNull(system);
        // Taken before sampling: had the load not built the mesh, the sample would have built it
        // and raised the version.
        int version = system.MeshVersion;
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 0.1f, NavMesh.AllAreas));
        Assert.Equal(version, system.MeshVersion);   // built once, by the load
    }

    [Fact]
    public void Cells_and_regions_cover_the_floor_less_the_radius()
    {
        using var t = new TestWorld();
        NavTestMap.Floor(t, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var system = t.World.GetOrAddSystem<NavMeshSystem>();

        // Nothing here calls Rebuild, so reading Cells has to build the mesh.
        var cells = system.Cells;
        var mesh = system.Mesh;

        // 10 m less 0.5 m each side is 9 m: 36 cells of 0.25 m a side.
        Assert.Equal(36 * 36, cells.Count);
        // The outermost cell centres are half a cell inside the edge, at 4.5 - 0.125 = 4.375.
        Assert.All(cells, c => Assert.True(MathF.Abs(c.Center.X) < 4.5f && MathF.Abs(c.Center.Z) < 4.5f && c.Center.Y == 0f));
        // The regions must add up to 9 * 9 = 81, so a gap or an overlap between them would change
        // the sum.
        float area = mesh.Regions.Sum(r => (r.Max.X - r.Min.X) * (r.Max.Z - r.Min.Z));
        Assert.Equal(81f, area, 3);
        Assert.All(mesh.Regions, r => Assert.Equal(0, r.Island));
    }

    /// <summary>
    /// Returns the same build action for any scene name, so a test can load a scene made in code.
    /// </summary>
    sealed class BuildingLoader(Action<World> build) : ISceneLoader
    {
        public Action<World> Prepare(string sceneName) => build;
    }
}
