using System.Numerics;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Desktop;

/// <summary>
/// The capsule primitive, which raylib does not make: radius 0.5, two units tall along Y, built
/// as an engine mesh (clockwise front faces) so it goes up through the ordinary mesh path.
/// </summary>
internal static class CapsuleMesh
{
    public static Mesh Build(int slices = 24, int capRings = 8)
    {
        const float radius = 0.5f, halfBody = 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        // Rings from the top pole to the bottom pole; the two middle rings bound the cylinder.
        var rings = new List<(float Y, float R, float NormalY, float NormalR)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * (1 - (float)i / capRings);   // 90 degrees (pole) down to 0 (equator)
            rings.Add((halfBody + radius * MathF.Sin(a), radius * MathF.Cos(a), MathF.Sin(a), MathF.Cos(a)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 * i / capRings;                // 0 (equator) down to -90 degrees (pole)
            rings.Add((-halfBody + radius * MathF.Sin(a), radius * MathF.Cos(a), MathF.Sin(a), MathF.Cos(a)));
        }
        foreach (var ring in rings)
        {
            for (int s = 0; s <= slices; s++)
            {
                float yaw = MathF.Tau * s / slices;
                var around = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
                vertices.Add(around * ring.R + new Vector3(0, ring.Y, 0));
                normals.Add(Vector3.Normalize(around * ring.NormalR + new Vector3(0, ring.NormalY, 0)));
            }
        }
        var triangles = new List<int>();
        int row = slices + 1;
        for (int r = 0; r < rings.Count - 1; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                // Seen from outside, yaw grows to the left and rings go down: a, d, b is clockwise.
                triangles.AddRange([a, d, b, a, c, d]);
            }
        }
        return new Mesh("Capsule") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray(), Normals = normals.ToArray() };
    }
}
