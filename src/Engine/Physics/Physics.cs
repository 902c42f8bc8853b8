using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// Queries and settings of the current world's 3D physics (<see cref="PhysicsWorld"/>). Casts
/// default to every layer except "Ignore Raycast" (<see cref="DefaultRaycastLayers"/>, -5);
/// overlaps default to every layer. Triggers are reported unless a query or the world's
/// <see cref="QueriesHitTriggers"/> says otherwise. A cast never reports a collider that
/// contains its start point.
/// </summary>
public static class Physics
{
    /// <summary>The mask of layer 2, "Ignore Raycast".</summary>
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;

    /// <summary>Every layer except "Ignore Raycast": -5.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>Every layer: ~0, that is -1.</summary>
    public const int AllLayers = ~0;

    static PhysicsWorld Current => World.Current.GetOrAddSystem<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => Current.QueriesHitTriggers;
        set => Current.QueriesHitTriggers = value;
    }

    /// <summary>Whether queries bring the colliders up to date first (on by default); see <see cref="PhysicsWorld.AutoSyncTransforms"/>.</summary>
    public static bool AutoSyncTransforms
    {
        get => Current.AutoSyncTransforms;
        set => Current.AutoSyncTransforms = value;
    }

    /// <summary>Brings every collider up to date with its transform and fields now.</summary>
    public static void SyncTransforms() => Current.SyncTransforms();

    // ---- ray casts ---------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Current.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit along the ray; equal distances go to the earlier-made collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Current.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Current.Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Current.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var world = Current;
        world.RaycastAll(origin, direction, world.HitBuffer, maxDistance, layerMask, triggers);
        return world.HitBuffer.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>The nearest hits along the ray, nearest first, as many as fit in <paramref name="results"/>; returns how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var world = Current;
        int count = Math.Min(results.Length, world.RaycastAll(ray.Origin, ray.Direction, world.HitBuffer, maxDistance, layerMask, triggers));
        world.HitBuffer.CopyTo(0, results, 0, count);
        return count;
    }

    // ---- line casts --------------------------------------------------------------------------

    /// <summary>True when a collider lies on the segment from start to end (colliders holding start do not count).</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>The hit nearest to start on the segment from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var along = end - start;
        return Current.Raycast(start, along, out hit, along.Length(), layerMask, triggers);
    }

    // ---- overlaps ----------------------------------------------------------------------------

    /// <summary>The colliders that touch or overlap the sphere, in the order the colliders were made.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var world = Current;
        world.OverlapSphere(center, radius, world.OverlapBuffer, layerMask, triggers);
        return world.OverlapBuffer.ToArray();
    }

    /// <summary>Like <see cref="OverlapSphere"/>, the first ones that fit in <paramref name="results"/>; returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var world = Current;
        int count = Math.Min(results.Length, world.OverlapSphere(center, radius, world.OverlapBuffer, layerMask, triggers));
        world.OverlapBuffer.CopyTo(0, results, 0, count);
        return count;
    }

    /// <summary>True when any collider touches or overlaps the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var world = Current;
        return world.OverlapSphere(center, radius, world.OverlapBuffer, layerMask, triggers) > 0;
    }
}
