using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<RaycastHit> _hitBuffer = [];
    readonly List<Collider> _overlapBuffer = [];

    /// <summary>
    /// The nearest collider along the ray within maxDistance, on the mask's layers. Colliders
    /// that contain the origin are not reported; equal distances go to the earlier-made collider.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (!CastSetup(origin, ref direction, maxDistance)) return false;
        var visitor = new NearestHit(origin, direction, Filter(layerMask, triggers));
        _tree.RayCast(origin, direction, maxDistance, ref visitor);
        if (visitor.Best is null) return false;
        hit = new RaycastHit(visitor.Best, origin + direction * visitor.Distance, visitor.Normal, visitor.Distance);
        return true;
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        if (!CastSetup(origin, ref direction, maxDistance)) return 0;
        var visitor = new AllHits(origin, direction, Filter(layerMask, triggers), results);
        _tree.RayCast(origin, direction, maxDistance, ref visitor);
        results.Sort(static (a, b) =>
        {
            int c = a.distance.CompareTo(b.distance);
            return c != 0 ? c : a.collider.Serial.CompareTo(b.collider.Serial);
        });
        return results.Count;
    }

    /// <summary>
    /// The colliders that touch or overlap the sphere, on the mask's layers, in the order the
    /// colliders were made, into <paramref name="results"/> (cleared first); returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        if (!IsFinite(center) || !(radius >= 0f) || float.IsPositiveInfinity(radius)) return 0;
        SyncForQuery();
        var visitor = new SphereOverlap(center, radius, Filter(layerMask, triggers), results);
        _tree.Query(Aabb.Around(center, new Vector3(radius)), ref visitor);
        results.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
        return results.Count;
    }

    // Shared buffers of the static front; never handed out.
    internal List<RaycastHit> HitBuffer => _hitBuffer;
    internal List<Collider> OverlapBuffer => _overlapBuffer;

    bool CastSetup(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        direction = direction.Normalized();
        if (direction == Vector3.Zero || !IsFinite(origin) || !(maxDistance >= 0f)) return false;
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

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    readonly struct QueryFilter(int layerMask, bool triggers)
    {
        public bool Accepts(Collider c) =>
            (triggers || !c.isTrigger) && (layerMask & (1 << c.SceneObject.Layer)) != 0 && c.IsActiveAndEnabled;
    }

    struct NearestHit(Vector3 origin, Vector3 direction, QueryFilter filter) : IRayVisitor<Collider>
    {
        public Collider? Best;
        public float Distance;
        public Vector3 Normal;

        public float Visit(Collider c, float maxDistance)
        {
            // The shape test first: most leaves a ray passes are near misses, and the filter reads the object.
            if (!ShapeQueries.Raycast(c.Shape, origin, direction, maxDistance, out float t, out var n) || !filter.Accepts(c))
                return maxDistance;
            if (Best is null || t < Distance || (t == Distance && c.Serial < Best.Serial))
            {
                Best = c;
                Distance = t;
                Normal = n;
            }
            return Distance;
        }
    }

    readonly struct AllHits(Vector3 origin, Vector3 direction, QueryFilter filter, List<RaycastHit> into) : IRayVisitor<Collider>
    {
        public float Visit(Collider c, float maxDistance)
        {
            if (ShapeQueries.Raycast(c.Shape, origin, direction, maxDistance, out float t, out var n) && filter.Accepts(c))
                into.Add(new RaycastHit(c, origin + direction * t, n, t));
            return maxDistance;
        }
    }

    readonly struct SphereOverlap(Vector3 center, float radius, QueryFilter filter, List<Collider> into) : IBoxVisitor<Collider>
    {
        public void Visit(Collider c)
        {
            if (ShapeQueries.OverlapsSphere(c.Shape, center, radius) && filter.Accepts(c)) into.Add(c);
        }
    }
}
