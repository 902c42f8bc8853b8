/*
 * Answers ray and circle queries against the colliders in the tree. Each query checks its input,
 * syncs moved colliders, then lets the tree hand candidates to a small visitor struct that runs
 * the exact shape test and the filter. The tree works in 3D, so 2D input is placed at z = 0.
 * Methods that fill a list clear it first and sort it at the end, which makes the result
 * independent of the order in which the tree visits.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld2D
{
    readonly List<RaycastHit2D> _hitBuffer = [];
    readonly List<Collider2D> _overlapBuffer = [];

    /// <summary>
    /// Hands out the list itself, not a copy, so results must be used before the next query writes
    /// into the same list.
    /// </summary>
    internal List<RaycastHit2D> HitBuffer => _hitBuffer;
    internal List<Collider2D> OverlapBuffer => _overlapBuffer;

    /// <summary>The nearest collider along the ray; a value without collider when nothing is hit.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = Physics2D.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        if (!CastSetup(origin, ref direction, distance)) return default;
        var visitor = new NearestHit(origin, direction, Filter(layerMask, triggers));
        // The visitor goes by ref because NearestHit keeps its best hit in its own fields; a copy
        // would lose it.
        _tree.RayCast(new Vector3(origin, 0f), new Vector3(direction, 0f), distance, ref visitor);
        return visitor.Best is null
            ? default
            : new RaycastHit2D(visitor.Best, origin + direction * visitor.Distance, visitor.Normal, visitor.Distance);
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity,
        int layerMask = Physics2D.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        // Cleared before the input check, so a rejected cast leaves an empty list rather than old
        // hits.
        results.Clear();
        if (!CastSetup(origin, ref direction, distance)) return 0;
        var visitor = new AllHits(origin, direction, Filter(layerMask, triggers), results);
        _tree.RayCast(new Vector3(origin, 0f), new Vector3(direction, 0f), distance, ref visitor);
        // List.Sort is not stable, so equal distances are settled by Serial to keep the order
        // repeatable.
        results.Sort(static (a, b) =>
        {
            int c = a.distance.CompareTo(b.distance);
            return c != 0 ? c : a.collider!.Serial.CompareTo(b.collider!.Serial);
        });
        return results.Count;
    }

    /// <summary>The colliders that touch or overlap the circle, in the order the colliders were made.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = Physics2D.AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        // Written as !(radius >= 0) so that NaN is refused along with negative values; a radius of
        // 0 is allowed and tests a point.
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !(radius >= 0f) || float.IsPositiveInfinity(radius)) return 0;
        SyncForQuery();
        var visitor = new CircleOverlap(center, radius, Filter(layerMask, triggers), results);
        var reach = new Vector2(radius);
        // The box only narrows the search: centre (2, 1) with radius 0.5 asks for (1.5, 0.5) to
        // (2.5, 1.5), and the visitor then drops colliders that only reach the corners.
        _tree.Query(new Aabb(new Vector3(center - reach, 0f), new Vector3(center + reach, 0f)), ref visitor);
        results.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
        return results.Count;
    }

    /// <summary>
    /// Normalizes the caller's direction in place, so distances along the ray are in world units. A
    /// zero direction, a non-finite origin and a negative or NaN distance are refused before any
    /// syncing; an infinite distance is fine.
    /// </summary>
    bool CastSetup(Vector2 origin, ref Vector2 direction, float distance)
    {
        direction = direction.Normalized();
        if (direction == Vector2.Zero || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !(distance >= 0f)) return false;
        SyncForQuery();
        return true;
    }

    QueryFilter Filter(int layerMask, QueryTriggers triggers) =>
        new(layerMask, triggers switch
        {
            QueryTriggers.Collide => true,
            QueryTriggers.Ignore => false,
            _ => QueriesHitTriggers,
        });

    readonly struct QueryFilter(int layerMask, bool triggers)
    {
        /// <summary>
        /// The mask has one bit per layer: layer 3 gives 1 &lt;&lt; 3 = 8, so a mask of 8 accepts
        /// that layer alone.
        /// </summary>
        public bool Accepts(Collider2D c) =>
            (triggers || !c.isTrigger) && (layerMask & (1 << c.SceneObject.Layer)) != 0 && c.IsActiveAndEnabled;
    }

    struct NearestHit(Vector2 origin, Vector2 direction, QueryFilter filter) : IRayVisitor<Collider2D>
    {
        public Collider2D? Best;
        public float Distance;
        public Vector2 Normal;

        /// <summary>
        /// The returned value is the ray length still worth searching. After a hit at 5 and then
        /// one at 3, later colliders are tested only up to 3. A filtered collider returns the
        /// length unchanged, so it cannot hide what lies behind it.
        /// </summary>
        public float Visit(Collider2D c, float maxDistance)
        {
            if (!Shape2DQueries.Raycast(c.Shape, origin, direction, maxDistance, out float t, out var n) || !filter.Accepts(c))
                return maxDistance;
            // On an exact tie the lower Serial wins, whichever collider the tree visits first.
            if (Best is null || t < Distance || (t == Distance && c.Serial < Best.Serial))
            {
                Best = c;
                Distance = t;
                Normal = n;
            }
            return Distance;
        }
    }

    readonly struct AllHits(Vector2 origin, Vector2 direction, QueryFilter filter, List<RaycastHit2D> into) : IRayVisitor<Collider2D>
    {
        public float Visit(Collider2D c, float maxDistance)
        {
            if (Shape2DQueries.Raycast(c.Shape, origin, direction, maxDistance, out float t, out var n) && filter.Accepts(c))
                into.Add(new RaycastHit2D(c, origin + direction * t, n, t));
            // The length is never shortened, because hits behind the nearest one are wanted too.
            return maxDistance;
        }
    }

    readonly struct CircleOverlap(Vector2 center, float radius, QueryFilter filter, List<Collider2D> into) : IBoxVisitor<Collider2D>
    {
        public void Visit(Collider2D c)
        {
            if (Shape2DQueries.OverlapsCircle(c.Shape, center, radius) && filter.Accepts(c)) into.Add(c);
        }
    }
}
