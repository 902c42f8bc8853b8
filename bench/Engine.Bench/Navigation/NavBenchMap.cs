using System.Numerics;
using Engine.Navigation;

namespace Engine.Bench.Navigation;

/// <summary>
/// A 100 m by 100 m floor with 200 boxes and pillars on it, the same on every run; the boxes
/// stand square to the axes (as walls and crates of a level mostly do) or turned at random.
/// </summary>
static class NavBenchMap
{
    public const float Half = 50f;

    public static NavMeshSystem Build(World world, bool turned, int seed = 1)
    {
        var floor = new SceneObject("Floor", world);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Transform.LocalScale = new Vector3(2f * Half, 1f, 2f * Half);
        floor.AddComponent<NavWalkable>();

        var rng = new RandomSource(seed);
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("Obstacle " + i, world);
            o.Transform.Position = new Vector3(rng.Range(-Half + 2f, Half - 2f), 1f, rng.Range(-Half + 2f, Half - 2f));
            float yaw = rng.Range(0f, 90f);
            if (turned) o.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
            var obstacle = o.AddComponent<NavObstacle>();
            if (i % 4 == 0)
            {
                obstacle.shape = NavObstacleShape.Cylinder;
                obstacle.radius = rng.Range(0.3f, 1.5f);
            }
            else obstacle.size = new Vector3(rng.Range(0.5f, 6f), 2f, rng.Range(0.5f, 3f));
        }
        var system = world.GetOrAddSystem<NavMeshSystem>();
        system.Rebuild();
        return system;
    }

    public static Vector3 RandomPoint(RandomSource rng) =>
        new(rng.Range(-Half + 1f, Half - 1f), 0f, rng.Range(-Half + 1f, Half - 1f));
}
