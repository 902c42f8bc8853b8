using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Queries and settings of the current world's 2D physics (<see cref="PhysicsWorld2D"/>), in the
/// x/y plane. The same rules as <see cref="Physics"/>: casts default to every layer except
/// "Ignore Raycast", overlaps to every layer, triggers are reported unless told otherwise, and a
/// cast never reports a collider that contains its start point.
/// </summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = Physics.IgnoreRaycastLayer;
    public const int DefaultRaycastLayers = Physics.DefaultRaycastLayers;
    public const int AllLayers = Physics.AllLayers;

    static PhysicsWorld2D Current => World.Current.GetOrAddSystem<PhysicsWorld2D>();

    public static Vector2 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => Current.QueriesHitTriggers;
        set => Current.QueriesHitTriggers = value;
    }

    public static bool AutoSyncTransforms
    {
        get => Current.AutoSyncTransforms;
        set => Current.AutoSyncTransforms = value;
    }

    public static void SyncTransforms() => Current.SyncTransforms();

    /// <summary>The nearest hit along the ray; reads as false when nothing was hit.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Current.Raycast(origin, direction, distance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var world = Current;
        world.RaycastAll(origin, direction, world.HitBuffer, distance, layerMask, triggers);
        return world.HitBuffer.ToArray();
    }

    /// <summary>The hit nearest to start on the segment from start to end.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var along = end - start;
        return Current.Raycast(start, along, along.Length(), layerMask, triggers);
    }

    /// <summary>The earliest-made collider that touches or overlaps the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var world = Current;
        return world.OverlapCircle(point, radius, world.OverlapBuffer, layerMask, triggers) > 0 ? world.OverlapBuffer[0] : null;
    }

    /// <summary>The colliders that touch or overlap the circle, in the order the colliders were made.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var world = Current;
        world.OverlapCircle(point, radius, world.OverlapBuffer, layerMask, triggers);
        return world.OverlapBuffer.ToArray();
    }

    /// <summary>Like <see cref="OverlapCircleAll"/>, the first ones that fit in <paramref name="results"/>; returns how many.</summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var world = Current;
        int count = Math.Min(results.Length, world.OverlapCircle(point, radius, world.OverlapBuffer, layerMask, triggers));
        world.OverlapBuffer.CopyTo(0, results, 0, count);
        return count;
    }
}
