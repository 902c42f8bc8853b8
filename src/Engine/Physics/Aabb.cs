using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>An axis-aligned box given by its corners: the broad phase's currency.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public static Aabb Around(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    public readonly Aabb Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    public readonly bool Contains(in Aabb inner) =>
        Min.X <= inner.Min.X && Min.Y <= inner.Min.Y && Min.Z <= inner.Min.Z &&
        Max.X >= inner.Max.X && Max.Y >= inner.Max.Y && Max.Z >= inner.Max.Z;

    public readonly bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>Surface area: the cost measure that keeps the tree's boxes tight.</summary>
    public readonly float Area
    {
        get
        {
            var d = Max - Min;
            return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
        }
    }

    /// <summary>
    /// Where the ray origin + t * direction enters the box, for t in [0, maxT], given
    /// <see cref="InverseDirection"/> of the direction. False when it misses.
    /// </summary>
    /// <remarks>
    /// Kept out of line on purpose: profile-guided compilation inlines it three times into the
    /// tree walk, and that walk measured three times slower than with the call (the query
    /// benchmark: about 1.8 against 0.6 µs per ray).
    /// </remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public readonly bool RayEntry(Vector3 origin, Vector3 inverseDirection, float maxT, out float entry)
    {
        var t1 = (Min - origin) * inverseDirection;
        var t2 = (Max - origin) * inverseDirection;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        entry = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxT));
        return entry <= exit;
    }

    public readonly bool RayOverlaps(Vector3 origin, Vector3 inverseDirection, float maxT) =>
        RayEntry(origin, inverseDirection, maxT, out _);

    /// <summary>
    /// 1 / direction, with a huge finite value for a zero component: the slab test then never
    /// meets 0 * infinity (NaN), and a ray parallel to a slab outside it still misses. Such a ray
    /// counts as drifting toward +axis, so one lying exactly in a box's upper face plane may be
    /// missed; tree boxes stand a margin beyond every shape, so no real hit is lost that way.
    /// </summary>
    public static Vector3 InverseDirection(Vector3 direction) =>
        new(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));

    static float Inverse(float d) => MathF.Abs(d) < 1e-20f ? (d < 0f ? -1e20f : 1e20f) : 1f / d;
}
