using System.Numerics;
using Engine.Navigation;
using Engine.Testing;

namespace Engine.Tests.Navigation;

/// <summary>
/// The small map of the navigation tests: a 20 m square floor (top at y = 0) split by a wall
/// along z from -6 to 6 at x = 0, and a 6 m island at x = 30 that nothing connects to.
/// </summary>
static class NavTestMap
{
    public const float WallEnd = 6f;      // the wall runs from z = -6 to z = 6
    public const float Radius = 0.5f;
    public static readonly Vector3 West = new(-5f, 0f, 0f);
    public static readonly Vector3 East = new(5f, 0f, 0f);
    public static readonly Vector3 Island = new(30f, 0f, 0f);

    public static NavMeshSystem Build(TestWorld t)
    {
        Floor(t, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Floor(t, "Island", new Vector3(30f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        var wall = t.Create("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 0f);
        wall.AddComponent<NavObstacle>().size = new Vector3(1f, 2f, 2f * WallEnd);
        var system = t.World.GetOrAddSystem<NavMeshSystem>();
        system.Rebuild();
        return system;
    }

    public static SceneObject Floor(TestWorld t, string name, Vector3 position, Vector3 scale)
    {
        var o = t.Create(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<NavWalkable>();
        return o;
    }

    public static NavMeshAgent Agent(TestWorld t, Vector3 at, string name = "Agent")
    {
        var o = t.Create(name);
        o.Transform.Position = at;
        return o.AddComponent<NavMeshAgent>();
    }

    public static float Length(IReadOnlyList<Vector3> corners)
    {
        float sum = 0f;
        for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    /// <summary>Distance in x and z from a point to the wall (0 inside it).</summary>
    public static float DistanceToWall(Vector3 p)
    {
        float dx = MathF.Max(0f, MathF.Abs(p.X) - 0.5f), dz = MathF.Max(0f, MathF.Abs(p.Z) - WallEnd);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
