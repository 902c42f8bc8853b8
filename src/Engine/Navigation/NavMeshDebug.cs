using System.Numerics;
using Engine.Rendering;

namespace Engine.Navigation;

/// <summary>Draws the navigation mesh and the agents' paths as debug lines for the overlay.</summary>
public static class NavMeshDebug
{
    static readonly Color PathColor = Color.Yellow, TargetColor = Color.Red, MeshColor = new(0f, 0.8f, 0.8f, 0.6f);

    /// <summary>Each agent's path on from where it stands, and a post at its destination.</summary>
    public static void DrawPaths(NavMeshSystem system, float duration = 0f)
    {
        var lines = system.World.GetOrAddSystem<DebugLines>();
        foreach (var agent in system.Agents)
        {
            if (!agent.hasPath) continue;
            var corners = agent.path.corners;
            for (int i = 1; i < corners.Length; i++) lines.Add(corners[i - 1], corners[i], PathColor, duration);
            var target = agent.destination;
            lines.Add(target, target + new Vector3(0f, 2f, 0f), TargetColor, duration);
        }
    }

    /// <summary>The outline of every region of the mesh, a hair above the floor.</summary>
    public static void DrawMesh(NavMeshSystem system, float duration = 0f)
    {
        var lines = system.World.GetOrAddSystem<DebugLines>();
        foreach (var r in system.Mesh.Regions)
        {
            float y = r.Max.Y + 0.02f;
            var a = new Vector3(r.Min.X, y, r.Min.Z);
            var b = new Vector3(r.Max.X, y, r.Min.Z);
            var c = new Vector3(r.Max.X, y, r.Max.Z);
            var d = new Vector3(r.Min.X, y, r.Max.Z);
            lines.Add(a, b, MeshColor, duration);
            lines.Add(b, c, MeshColor, duration);
            lines.Add(c, d, MeshColor, duration);
            lines.Add(d, a, MeshColor, duration);
        }
    }
}
