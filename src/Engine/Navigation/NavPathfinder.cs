using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Plans paths over one mesh: A* over the regions, entering each at most once, at the point of
/// the shared edge nearest the straight way on to the goal; then the string-pulling funnel over
/// the corridor of regions found, and dropping corners that a straight walk over the mesh skips.
/// Holds its scratch arrays between queries; main thread only.
/// </summary>
internal sealed class NavPathfinder
{
    /// <summary>What the search knows of one region; kept together so a look at a region costs one cache line.</summary>
    struct Entry
    {
        public float G;         // cost of the best way found into the region
        public int Via;         // portal of that way; -1 for the start region
        public Vector3 At;      // where that way enters the region
        public int Seen;        // generation in which the above were set
        public int Done;        // generation in which the region was expanded
    }

    /// <summary>
    /// The straight distance left counts this much over the way so far: the search heads for the
    /// goal instead of fanning out, for paths at most this factor longer (usually within 1%).
    /// </summary>
    const float HeuristicWeight = 1.2f;

    readonly NavMeshData _m;
    readonly Entry[] _e;
    readonly NavHeap _open = new();
    readonly List<int> _chain = [];      // portals from the start region to the goal region
    readonly List<Vector2> _left = [], _right = [];
    readonly List<float> _heights = [];
    int _generation;

    public NavPathfinder(NavMeshData mesh)
    {
        _m = mesh;
        _e = new Entry[mesh.RegionList.Length];
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with a path from <paramref name="start"/> to <paramref name="goal"/>,
    /// both points on the mesh on the given nodes. A goal that cannot be reached gives the path to
    /// the nearest point that can, and a partial status.
    /// </summary>
    public NavMeshPathStatus Find(Vector3 start, int startNode, Vector3 goal, int goalNode, int mask, List<Vector3> corners)
    {
        corners.Clear();
        var status = NavMeshPathStatus.PathComplete;
        int from = _m.NodeRegion[startNode], to = _m.NodeRegion[goalNode];
        if (_m.RegionList[from].Island != _m.RegionList[to].Island)
        {
            // Unconnected: aim at the point of the start's island nearest the goal.
            (goal, to) = Nearest(goal, mask, _m.RegionList[from].Island, searchedOnly: false);
            status = NavMeshPathStatus.PathPartial;
        }

        corners.Add(start);
        if (from == to || !_m.Raycast(startNode, start, goal, mask, out _, out _))
        {
            // One region, or nothing in the way: a straight line.
            corners.Add(goal);
            return status;
        }

        bool reached = Search(start, from, goal, to, mask);
        if (!reached)
        {
            // The way is shut by the area mask: go as near as the searched regions allow.
            (goal, to) = Nearest(goal, mask, -1, searchedOnly: true);
            status = NavMeshPathStatus.PathPartial;
            if (to == from)
            {
                corners.Add(goal);
                return status;
            }
        }

        _chain.Clear();
        for (int r = to; _e[r].Via >= 0;)
        {
            int q = _e[r].Via;
            _chain.Add(q);
            ref var p = ref _m.PortalList[q];
            r = p.A == r ? p.B : p.A;
        }
        _chain.Reverse();
        Funnel(start, from, goal, corners);
        Straighten(startNode, mask, corners);
        return status;
    }

    // ---- search ------------------------------------------------------------------------------

    /// <summary>True when the goal region was reached; the ways in are then in the entries' Via.</summary>
    bool Search(Vector3 start, int from, Vector3 goal, int to, int mask)
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_e);
            _generation = 1;
        }
        int gen = _generation;
        var e = _e;
        var links = _m.Links;
        var regions = _m.RegionList;
        var goal2 = new Vector2(goal.X, goal.Z);

        _open.Clear();
        e[from] = new Entry { G = 0f, Via = -1, At = start, Seen = gen };
        _open.Push(Vector3.Distance(start, goal), from);

        while (_open.Count > 0)
        {
            int r = _open.Pop();
            ref var here = ref e[r];
            if (here.Done == gen) continue;
            here.Done = gen;
            if (r == to) return true;

            var at = here.At;
            var at2 = new Vector2(at.X, at.Z);
            float g = here.G;
            for (int i = regions[r].PortalStart, end = i + regions[r].PortalCount; i < end; i++)
            {
                ref var link = ref links[i];
                ref var next = ref e[link.Into];
                if (next.Done == gen || !NavMeshData.InMask(link.IntoArea, mask)) continue;
                var x2 = Crossing(at2, goal2, link.P0, link.P1);
                var x = new Vector3(x2.X, link.Y, x2.Y);
                float ng = g + Vector3.Distance(at, x);
                if (next.Seen == gen && next.G <= ng) continue;
                next.Seen = gen;
                next.G = ng;
                next.Via = link.Portal;
                next.At = x;
                // Within the goal region the rest of the way is straight, so its cost is exact.
                _open.Push(ng + (link.Into == to ? 1f : HeuristicWeight) * Vector3.Distance(x, goal), link.Into);
            }
        }
        return false;
    }

    /// <summary>
    /// Where a way from <paramref name="p"/> to <paramref name="g"/> best crosses the edge (a, b):
    /// where the straight line crosses it, else at the end that makes the shorter way.
    /// </summary>
    static Vector2 Crossing(Vector2 p, Vector2 g, Vector2 a, Vector2 b)
    {
        var d = g - p;
        var e = b - a;
        float denom = d.X * e.Y - d.Y * e.X;
        if (MathF.Abs(denom) > 1e-12f)
        {
            var ap = a - p;
            float t = (ap.X * e.Y - ap.Y * e.X) / denom;
            float u = (ap.X * d.Y - ap.Y * d.X) / denom;
            if (t >= 0f && t <= 1f && u >= 0f && u <= 1f) return a + e * u;
        }
        float viaA = Vector2.Distance(p, a) + Vector2.Distance(a, g);
        float viaB = Vector2.Distance(p, b) + Vector2.Distance(b, g);
        return viaA <= viaB ? a : b;
    }

    /// <summary>
    /// The point nearest <paramref name="target"/> over the regions of one island, or over the
    /// regions the last search reached, and its region.
    /// </summary>
    (Vector3 Point, int Region) Nearest(Vector3 target, int mask, int island, bool searchedOnly)
    {
        var regions = _m.RegionList;
        float best = float.PositiveInfinity;
        var point = target;
        int bestRegion = -1;
        for (int r = 0; r < regions.Length; r++)
        {
            ref var reg = ref regions[r];
            if (searchedOnly ? _e[r].Done != _generation : reg.Island != island) continue;
            if (!NavMeshData.InMask(reg.Area, mask)) continue;
            var q = NearestInRegion(target, r);
            float d = Vector3.DistanceSquared(q, target);
            if (d < best) { best = d; point = q; bestRegion = r; }
        }
        return (point, bestRegion);
    }

    Vector3 NearestInRegion(Vector3 p, int region)
    {
        ref var r = ref _m.RegionList[region];
        float cs = _m.Cell, inset = cs * 1e-3f;
        float x = Math.Clamp(p.X, _m.OriginX + r.X0 * cs + inset, _m.OriginX + (r.X1 + 1) * cs - inset);
        float z = Math.Clamp(p.Z, _m.OriginZ + r.Z0 * cs + inset, _m.OriginZ + (r.Z1 + 1) * cs - inset);
        int cx = Math.Clamp(_m.CellX(x), r.X0, r.X1), cz = Math.Clamp(_m.CellZ(z), r.Z0, r.Z1);
        int node = NavMeshBuilder.NodeOfRegion(_m, cx, cz, region);
        return new Vector3(x, _m.NodeY[node], z);
    }

    // ---- funnel ------------------------------------------------------------------------------

    void Funnel(Vector3 start, int fromRegion, Vector3 goal, List<Vector3> corners)
    {
        _left.Clear();
        _right.Clear();
        _heights.Clear();
        var s2 = new Vector2(start.X, start.Z);
        _left.Add(s2);
        _right.Add(s2);
        _heights.Add(start.Y);

        int region = fromRegion;
        foreach (int q in _chain)
        {
            ref var p = ref _m.PortalList[q];
            int into = p.A == region ? p.B : p.A;
            var mid = new Vector2(p.Mid.X, p.Mid.Z);
            // Ends pulled in a little, so no corner sits exactly on a cell corner.
            var along = p.P1 - p.P0;
            float length = along.Length();
            float inset = MathF.Min(_m.Cell * 0.1f, length * 0.5f);
            var unit = length > 0f ? along / length : Vector2.Zero;
            Vector2 a = p.P0 + unit * inset, b = p.P1 - unit * inset;
            // Crossing towards the region entered; its right hand is (d.z, -d.x) in x and z.
            var normal = new Vector2(-along.Y, along.X);
            if (Vector2.Dot(RegionCenter(into) - RegionCenter(region), normal) < 0f) normal = -normal;
            var right = new Vector2(normal.Y, -normal.X);
            bool aIsRight = Vector2.Dot(a - mid, right) > 0f;
            _left.Add(aIsRight ? b : a);
            _right.Add(aIsRight ? a : b);
            _heights.Add(p.Mid.Y);
            region = into;
        }
        var g2 = new Vector2(goal.X, goal.Z);
        _left.Add(g2);
        _right.Add(g2);
        _heights.Add(goal.Y);

        var apex = _left[0];
        var portalLeft = apex;
        var portalRight = apex;
        int leftIndex = 0, rightIndex = 0;
        int count = _left.Count;
        for (int i = 1; i < count; i++)
        {
            var l = _left[i];
            var r = _right[i];

            if (TriArea2(apex, portalRight, r) <= 0f)
            {
                if (Near(apex, portalRight) || TriArea2(apex, portalLeft, r) > 0f)
                {
                    portalRight = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed over the left: the left end is a corner.
                    apex = portalLeft;
                    Emit(apex, leftIndex, count, corners);
                    portalRight = apex;
                    rightIndex = leftIndex;
                    i = leftIndex;
                    continue;
                }
            }

            if (TriArea2(apex, portalLeft, l) >= 0f)
            {
                if (Near(apex, portalLeft) || TriArea2(apex, portalRight, l) < 0f)
                {
                    portalLeft = l;
                    leftIndex = i;
                }
                else
                {
                    apex = portalRight;
                    Emit(apex, rightIndex, count, corners);
                    portalLeft = apex;
                    leftIndex = rightIndex;
                    i = rightIndex;
                    continue;
                }
            }
        }
        if (corners.Count == 0 || Vector3.DistanceSquared(corners[^1], goal) > 1e-8f) corners.Add(goal);
        else corners[^1] = goal;
    }

    /// <summary>
    /// The funnel pulls the path tight only within the corridor of regions the search chose;
    /// where a straight line over the mesh skips corners, drop them.
    /// </summary>
    void Straighten(int startNode, int mask, List<Vector3> corners)
    {
        if (corners.Count <= 2) return;
        int anchor = 0, anchorNode = startNode, kept = 1;
        while (anchor < corners.Count - 1)
        {
            int next = anchor + 1, nextNode = -1;
            for (int j = anchor + 2; j < corners.Count; j++)
            {
                // One walk from the anchor's own cell: cheaper than a full ray, and when it is refused the corner just stays.
                if (_m.Walk(anchorNode, corners[anchor], corners[j], mask, out _, out int end)) break;
                next = j;
                nextNode = end;
            }
            if (nextNode < 0) nextNode = _m.Locate(corners[next], mask);
            corners[kept++] = corners[next];
            if (nextNode < 0)
            {
                // Cannot happen for corners the funnel made; keep the rest as it is.
                for (int j = next + 1; j < corners.Count; j++) corners[kept++] = corners[j];
                break;
            }
            anchor = next;
            anchorNode = nextNode;
        }
        corners.RemoveRange(kept, corners.Count - kept);
    }

    void Emit(Vector2 point, int portalIndex, int count, List<Vector3> corners)
    {
        if (portalIndex == count - 1) return; // the goal, added at the end
        float y = _m.HeightNear(point.X, point.Y, _heights[portalIndex]);
        var corner = new Vector3(point.X, y, point.Y);
        if (Vector3.DistanceSquared(corners[^1], corner) > 1e-8f) corners.Add(corner);
    }

    Vector2 RegionCenter(int region)
    {
        ref var r = ref _m.RegionList[region];
        return new Vector2(_m.OriginX + (r.X0 + r.X1 + 1) * 0.5f * _m.Cell, _m.OriginZ + (r.Z0 + r.Z1 + 1) * 0.5f * _m.Cell);
    }

    // Twice the signed area of (a, b, c) in x and z: positive when c lies to the right of a walk from a to b.
    static float TriArea2(Vector2 a, Vector2 b, Vector2 c)
    {
        float ax = b.X - a.X, ay = b.Y - a.Y, bx = c.X - a.X, by = c.Y - a.Y;
        return bx * ay - ax * by;
    }

    static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;
}
