using System.Numerics;

namespace Engine;

/// <summary>
/// Quaternion helpers in degrees. The world is left-handed, Y up, +Z forward, +X right.
/// Euler angles (x, y, z) are pitch, yaw and roll: positive yaw turns +Z toward +X, positive
/// pitch looks down, and the rotation applies roll, then pitch, then yaw.
/// </summary>
public static class Rotation
{
    /// <summary>The rotation that applies z about Z, then x about X, then y about Y (degrees).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathx.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathx.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathx.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles of q, each in [0, 360). Looking straight up or down, yaw and roll turn about
    /// the same axis; then roll reads 0 and yaw carries the whole turn.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // A zero quaternion (a default field) stands for no rotation rather than NaN angles.
        if (q.LengthSquared() < 1e-12f) return Vector3.Zero;
        q = Quaternion.Normalize(q);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;

        // Entries of the rotation matrix R = Ry * Rx * Rz whose columns are the rotated axes.
        double r00 = 1 - 2 * (y * y + z * z), r01 = 2 * (x * y - z * w), r02 = 2 * (x * z + y * w);
        double r12 = 2 * (y * z - x * w);
        double r20 = 2 * (x * z - y * w), r21 = 2 * (y * z + x * w), r22 = 1 - 2 * (x * x + y * y);

        double cosPitch = Math.Sqrt(r02 * r02 + r22 * r22);
        double pitch = Math.Atan2(-r12, cosPitch);
        double yaw, roll;
        if (cosPitch < GimbalLockCosine)
        {
            yaw = Math.Atan2(-r20, r00);
            roll = 0;
        }
        else
        {
            yaw = Math.Atan2(r02, r22);
            // Roll from what is left once yaw is undone: well-conditioned even close to
            // straight up, where reading it off R directly divides by a vanishing cosine.
            double sinYaw = Math.Sin(yaw), cosYaw = Math.Cos(yaw);
            roll = Math.Atan2(sinYaw * r21 - cosYaw * r01, cosYaw * r00 - sinYaw * r20);
        }

        return new Vector3(
            Mathx.WrapAngle360((float)(pitch * (180 / Math.PI))),
            Mathx.WrapAngle360((float)(yaw * (180 / Math.PI))),
            Mathx.WrapAngle360((float)(roll * (180 / Math.PI))));
    }

    // Below this the forward axis is vertical to float precision and yaw cannot be told from roll.
    const double GimbalLockCosine = 1e-6;

    /// <summary>A turn of degrees about axis; identity when axis is zero.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 unit = axis.Normalized();
        return unit == Vector3.Zero
            ? Quaternion.Identity
            : Quaternion.CreateFromAxisAngle(unit, degrees * Mathx.Deg2Rad);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The rotation whose +Z is forward and whose +Y leans toward up. Identity when forward is
    /// zero; when forward is parallel to up, the shortest turn from +Z to forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = forward.Normalized();
        if (f == Vector3.Zero) return Quaternion.Identity;

        // Left-handed: up x forward points right.
        Vector3 right = Vector3.Cross(up, f).Normalized();
        if (right == Vector3.Zero) return FromToRotation(Vector3.UnitZ, f);
        Vector3 u = Vector3.Cross(f, right);

        // Rows of a System.Numerics matrix are the images of the basis axes.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>The shortest turn that takes direction from to direction to; identity if either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.Normalized();
        Vector3 b = to.Normalized();
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;

        float dot = Vector3.Dot(a, b);
        if (dot >= 1f - 1e-6f) return Quaternion.Identity;
        if (dot <= -1f + 1e-6f)
        {
            // Half a turn about any axis across a; pick one stably.
            Vector3 axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        // (sin t * n, 1 + cos t) is the half-angle quaternion scaled by 2 cos(t/2).
        Vector3 cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>The angle in degrees of the turn from a to b, 0 to 180.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        Quaternion delta = Quaternion.Inverse(a) * b;
        var axisPart = new Vector3(delta.X, delta.Y, delta.Z);
        // atan2 keeps small angles precise where acos of the dot product rounds them to 0.
        return 2f * MathF.Atan2(axisPart.Length(), MathF.Abs(delta.W)) * Mathx.Rad2Deg;
    }

    /// <summary>Turns from toward to by at most maxDegreesDelta, landing on to exactly.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegreesDelta || angle == 0f) return to;
        return SlerpUnclamped(from, to, maxDegreesDelta / angle);
    }

    /// <summary>Spherical interpolation the short way round; t is clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathx.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>Where q points: +Z rotated by q.</summary>
    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>+X rotated by q.</summary>
    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    /// <summary>+Y rotated by q.</summary>
    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
