using System.Numerics;

namespace Engine.Rendering;

public enum GizmoKind { Line, WireSphere, WireCube, Sphere, Cube }

/// <summary>One editor marker: a line from A to B, or a shape centred at A with size B (radius in B.X for spheres).</summary>
public readonly record struct Gizmo(GizmoKind Kind, Vector3 A, Vector3 B, Color Color);

/// <summary>
/// Editor markers drawn by components' OnDrawGizmos. Calls are recorded only while
/// <see cref="Collect"/> runs the world's gizmo hooks; at any other time they do nothing.
/// </summary>
public static class Gizmos
{
    [ThreadStatic] static List<Gizmo>? _recording;

    public static Color Color { get; set; } = Color.White;

    /// <summary>Runs every OnDrawGizmos of the world and returns what they drew.</summary>
    public static List<Gizmo> Collect(World world)
    {
        var list = new List<Gizmo>();
        var previous = _recording;
        var color = Color;
        _recording = list;
        try { world.DrawGizmos(); }
        finally
        {
            _recording = previous;
            Color = color;
        }
        return list;
    }

    public static void DrawLine(Vector3 from, Vector3 to) => Record(GizmoKind.Line, from, to);
    public static void DrawRay(Vector3 from, Vector3 direction) => Record(GizmoKind.Line, from, from + direction);
    public static void DrawWireSphere(Vector3 center, float radius) => Record(GizmoKind.WireSphere, center, new Vector3(radius));
    public static void DrawSphere(Vector3 center, float radius) => Record(GizmoKind.Sphere, center, new Vector3(radius));
    public static void DrawWireCube(Vector3 center, Vector3 size) => Record(GizmoKind.WireCube, center, size);
    public static void DrawCube(Vector3 center, Vector3 size) => Record(GizmoKind.Cube, center, size);

    static void Record(GizmoKind kind, Vector3 a, Vector3 b) => _recording?.Add(new Gizmo(kind, a, b, Color));
}
