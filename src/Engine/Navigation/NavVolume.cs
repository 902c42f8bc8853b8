using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A solid the mesh builder reads: an oriented box or an upright cylinder in world space.
/// The builder only ever asks where a vertical line through a column centre enters and leaves it.
/// </summary>
internal readonly struct NavVolume
{
    readonly Vector3 _center;
    readonly Vector3 _half;          // box half extents, or (radius, half height, radius)
    readonly Quaternion _toLocal;    // inverse rotation of a box
    readonly bool _cylinder;

    public readonly float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
    public readonly int Area;

    NavVolume(Vector3 center, Vector3 half, Quaternion rotation, bool cylinder, int area)
    {
        _center = center;
        _half = Vector3.Abs(half);
        _toLocal = Quaternion.Inverse(Quaternion.Normalize(rotation));
        _cylinder = cylinder;
        Area = area;

        Vector3 extent;
        if (cylinder) extent = _half;
        else
        {
            // World extent of an oriented box: the absolute rotation matrix applied to the half sizes.
            var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation));
            extent = new Vector3(
                MathF.Abs(m.M11) * _half.X + MathF.Abs(m.M21) * _half.Y + MathF.Abs(m.M31) * _half.Z,
                MathF.Abs(m.M12) * _half.X + MathF.Abs(m.M22) * _half.Y + MathF.Abs(m.M32) * _half.Z,
                MathF.Abs(m.M13) * _half.X + MathF.Abs(m.M23) * _half.Y + MathF.Abs(m.M33) * _half.Z);
        }
        MinX = center.X - extent.X; MaxX = center.X + extent.X;
        MinY = center.Y - extent.Y; MaxY = center.Y + extent.Y;
        MinZ = center.Z - extent.Z; MaxZ = center.Z + extent.Z;
    }

    public static NavVolume Box(Vector3 center, Vector3 size, Quaternion rotation, int area = 0) =>
        new(center, size * 0.5f, rotation, false, area);

    public static NavVolume Cylinder(Vector3 center, float radius, float height, int area = 0) =>
        new(center, new Vector3(radius, height * 0.5f, radius), Quaternion.Identity, true, area);

    /// <summary>Where the vertical line through (x, z) is inside the volume: from <paramref name="low"/> up to <paramref name="high"/>.</summary>
    public bool VerticalSpan(float x, float z, out float low, out float high)
    {
        low = high = 0f;
        if (_cylinder)
        {
            float dx = x - _center.X, dz = z - _center.Z;
            if (dx * dx + dz * dz > _half.X * _half.X) return false;
            low = MinY;
            high = MaxY;
            return true;
        }

        // Slab test of the line p(t) = (x, t, z) in the box's own frame.
        var origin = Vector3.Transform(new Vector3(x, 0f, z) - _center, _toLocal);
        var dir = Vector3.Transform(Vector3.UnitY, _toLocal);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        if (!Slab(origin.X, dir.X, _half.X, ref tMin, ref tMax)) return false;
        if (!Slab(origin.Y, dir.Y, _half.Y, ref tMin, ref tMax)) return false;
        if (!Slab(origin.Z, dir.Z, _half.Z, ref tMin, ref tMax)) return false;
        // The line starts at world height 0 with a unit step, so its parameter is the world height.
        low = tMin;
        high = tMax;
        return true;
    }

    static bool Slab(float origin, float dir, float half, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(dir) < 1e-7f) return MathF.Abs(origin) <= half;
        float t0 = (-half - origin) / dir, t1 = (half - origin) / dir;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tMin) tMin = t0;
        if (t1 < tMax) tMax = t1;
        return tMin <= tMax;
    }
}
