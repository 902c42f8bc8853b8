using System.Numerics;

namespace Engine.Navigation;

/// <summary>One walkable cell of the mesh, for drawing: its centre on the floor and its area.</summary>
public readonly record struct NavMeshCell(Vector3 Center, int Area);

/// <summary>
/// One rectangle of the mesh, for drawing: the corners of its floor in x and z, its lowest and
/// highest floor height, its area and the island of connected regions it belongs to.
/// </summary>
public readonly record struct NavMeshRegion(Vector3 Min, Vector3 Max, int Area, int Island);

/// <summary>A rectangle of walkable cells; a path is planned over these and their shared edges.</summary>
internal struct NavRegion
{
    public int X0, Z0, X1, Z1;      // inclusive cell range
    public int Area;
    public int Island;
    public float MinY, MaxY;
    public int PortalStart, PortalCount;
}

/// <summary>An edge shared by two regions: a segment on a cell boundary, crossed from one into the other.</summary>
internal struct NavPortal
{
    public int A, B;
    public Vector2 P0, P1;          // ends in x and z
    public Vector3 Mid;
}

/// <summary>A portal seen from one of its regions, kept beside that region's other links for the search.</summary>
internal struct NavLink
{
    public int Portal;
    public int Into;
    public int IntoArea;
    public Vector2 P0, P1;
    public float Y;
}

/// <summary>
/// The built walkable mesh. The truth is a grid of square cells in x and z; each column holds
/// the floor heights found in it (several for stacked floors). Walkable cells are merged into
/// rectangles (regions) joined by portals, which is what paths are searched over.
/// </summary>
public sealed class NavMeshData
{
    internal readonly float Cell, OriginX, OriginZ, Step, Head;
    internal readonly int Width, Depth;
    internal readonly int[] ColumnStart;   // nodes of column c are ColumnStart[c] .. ColumnStart[c + 1] - 1, by height
    internal readonly float[] NodeY;
    internal readonly int[] NodeColumn;
    internal readonly byte[] NodeArea;
    internal readonly int[] NodeRegion;
    internal readonly NavRegion[] RegionList;
    internal readonly NavPortal[] PortalList;
    internal readonly int[] RegionPortals;  // portal ids, by region
    internal readonly NavLink[] Links;      // the same, as links, by region (PortalStart, PortalCount)
    NavMeshCell[]? _cells;
    NavMeshRegion[]? _regions;
    NavPathfinder? _pathfinder;

    internal NavMeshData(NavMeshBuildSettings settings, float originX, float originZ, int width, int depth,
        int[] columnStart, float[] nodeY, int[] nodeColumn, byte[] nodeArea, int[] nodeRegion,
        NavRegion[] regions, NavPortal[] portals, int[] regionPortals)
    {
        Settings = settings;
        Cell = settings.CellSize;
        Step = settings.MaxStepHeight;
        Head = settings.AgentHeight;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        ColumnStart = columnStart;
        NodeY = nodeY;
        NodeColumn = nodeColumn;
        NodeArea = nodeArea;
        NodeRegion = nodeRegion;
        RegionList = regions;
        PortalList = portals;
        RegionPortals = regionPortals;
        Links = new NavLink[regionPortals.Length];
        for (int r = 0; r < regions.Length; r++)
            for (int i = regions[r].PortalStart, end = i + regions[r].PortalCount; i < end; i++)
            {
                ref var p = ref portals[regionPortals[i]];
                int into = p.A == r ? p.B : p.A;
                Links[i] = new NavLink { Portal = regionPortals[i], Into = into, IntoArea = regions[into].Area, P0 = p.P0, P1 = p.P1, Y = p.Mid.Y };
            }
    }

    internal static NavMeshData Empty(NavMeshBuildSettings settings) =>
        new(settings, 0f, 0f, 0, 0, [0], [], [], [], [], [], [], []);

    public NavMeshBuildSettings Settings { get; }
    public float CellSize => Cell;
    public int CellCount => NodeY.Length;
    public bool IsEmpty => NodeY.Length == 0;

    /// <summary>Every walkable cell (made on first use).</summary>
    public IReadOnlyList<NavMeshCell> Cells => _cells ??= MakeCells();

    /// <summary>The rectangles paths are searched over (made on first use).</summary>
    public IReadOnlyList<NavMeshRegion> Regions => _regions ??= MakeRegions();

    internal NavPathfinder Pathfinder => _pathfinder ??= new NavPathfinder(this);

    NavMeshCell[] MakeCells()
    {
        var cells = new NavMeshCell[NodeY.Length];
        for (int n = 0; n < cells.Length; n++)
        {
            int c = NodeColumn[n];
            cells[n] = new NavMeshCell(new Vector3(CenterX(c % Width), NodeY[n], CenterZ(c / Width)), NodeArea[n]);
        }
        return cells;
    }

    NavMeshRegion[] MakeRegions()
    {
        var list = new NavMeshRegion[RegionList.Length];
        for (int i = 0; i < list.Length; i++)
        {
            ref var r = ref RegionList[i];
            list[i] = new NavMeshRegion(
                new Vector3(OriginX + r.X0 * Cell, r.MinY, OriginZ + r.Z0 * Cell),
                new Vector3(OriginX + (r.X1 + 1) * Cell, r.MaxY, OriginZ + (r.Z1 + 1) * Cell),
                r.Area, r.Island);
        }
        return list;
    }

    // ---- cells -------------------------------------------------------------------------------

    internal float CenterX(int cx) => OriginX + (cx + 0.5f) * Cell;
    internal float CenterZ(int cz) => OriginZ + (cz + 0.5f) * Cell;
    internal int CellX(float x) => (int)MathF.Floor((x - OriginX) / Cell);
    internal int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / Cell);
    internal bool InGrid(int cx, int cz) => (uint)cx < (uint)Width && (uint)cz < (uint)Depth;

    internal static bool InMask(int area, int mask) => (mask & (1 << area)) != 0;

    /// <summary>The node of column (cx, cz) nearest to height y within the tolerance, or -1.</summary>
    internal int NodeAt(int cx, int cz, float y, float tolerance, int mask = NavMesh.AllAreas)
    {
        if (!InGrid(cx, cz)) return -1;
        int c = cz * Width + cx, best = -1;
        float bestDy = tolerance;
        for (int n = ColumnStart[c], end = ColumnStart[c + 1]; n < end; n++)
        {
            float dy = MathF.Abs(NodeY[n] - y);
            if (dy <= bestDy && InMask(NodeArea[n], mask)) { best = n; bestDy = dy; }
        }
        return best;
    }

    /// <summary>
    /// The node under a point: the floor nearest its height within a step (or, failing that, half
    /// the agent height) in its column, or in the column next to it when the point lies on their
    /// shared edge (paths run along edges and bend at cell corners).
    /// </summary>
    internal int Locate(Vector3 p, int mask = NavMesh.AllAreas)
    {
        int cx = CellX(p.X), cz = CellZ(p.Z);
        float fx = (p.X - OriginX) / Cell - cx, fz = (p.Z - OriginZ) / Cell - cz;
        const float edge = 1e-3f;
        int dxEdge = fx < edge ? -1 : fx > 1f - edge ? 1 : 0;
        int dzEdge = fz < edge ? -1 : fz > 1f - edge ? 1 : 0;
        foreach (float tolerance in (ReadOnlySpan<float>)[Step, Head * 0.5f])
        {
            int n = NodeAt(cx, cz, p.Y, tolerance, mask);
            if (n < 0 && dxEdge != 0) n = NodeAt(cx + dxEdge, cz, p.Y, tolerance, mask);
            if (n < 0 && dzEdge != 0) n = NodeAt(cx, cz + dzEdge, p.Y, tolerance, mask);
            if (n < 0 && dxEdge != 0 && dzEdge != 0) n = NodeAt(cx + dxEdge, cz + dzEdge, p.Y, tolerance, mask);
            if (n >= 0) return n;
        }
        return -1;
    }

    /// <summary>The node next to <paramref name="node"/> one cell over that an agent can step to, or -1.</summary>
    internal int Neighbour(int node, int dx, int dz)
    {
        int c = NodeColumn[node];
        return NodeAt(c % Width + dx, c / Width + dz, NodeY[node], Step);
    }

    /// <summary>Floor height at (x, z) on the floor nearest <paramref name="nearY"/>; <paramref name="nearY"/> itself when there is none.</summary>
    internal float HeightNear(float x, float z, float nearY)
    {
        int n = NodeAt(CellX(x), CellZ(z), nearY, Step);
        return n >= 0 ? NodeY[n] : nearY;
    }

    /// <summary>Moves a point into the square of a cell (a point already in it stays), so it maps back to that cell.</summary>
    internal Vector3 ClampIntoCell(Vector3 p, int node)
    {
        int c = NodeColumn[node], cx = c % Width, cz = c / Width;
        return new Vector3(ClampInto(p.X, OriginX + cx * Cell, cx, true), NodeY[node], ClampInto(p.Z, OriginZ + cz * Cell, cz, false));
    }

    float ClampInto(float v, float low, int index, bool alongX)
    {
        float inset = Cell * 1e-3f;
        float q = Math.Clamp(v, low, low + Cell - inset);
        // Rounding can put a point on the low edge into the cell below: pull it in a hair then.
        if ((alongX ? CellX(q) : CellZ(q)) != index) q = Math.Clamp(v, low + inset, low + Cell - inset);
        return q;
    }

    // ---- sampling ----------------------------------------------------------------------------

    /// <summary>The walkable point nearest to <paramref name="p"/> (straight-line distance) no further than <paramref name="maxDistance"/>.</summary>
    internal bool Sample(Vector3 p, float maxDistance, int mask, out Vector3 point, out int node)
    {
        point = default;
        node = -1;
        if (IsEmpty || !(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;

        // Quick refusal of points far outside the grid.
        float gx = Math.Clamp(p.X, OriginX, OriginX + Width * Cell), gz = Math.Clamp(p.Z, OriginZ, OriginZ + Depth * Cell);
        float outside = MathF.Sqrt((gx - p.X) * (gx - p.X) + (gz - p.Z) * (gz - p.Z));
        if (outside > maxDistance) return false;

        int px = CellX(p.X), pz = CellZ(p.Z);
        // Rings of columns around the point's column; ring r is at least (r - 1) cells away.
        int first = Math.Max(Math.Max(-px, px - (Width - 1)), Math.Max(-pz, pz - (Depth - 1)));
        first = Math.Max(0, first);
        int last = Math.Max(Math.Max(px, Width - 1 - px), Math.Max(pz, Depth - 1 - pz));
        float best = maxDistance;
        for (int r = first; r <= last; r++)
        {
            if ((r - 1) * Cell > best) break;
            for (int cz = pz - r; cz <= pz + r; cz++)
            {
                if ((uint)cz >= (uint)Depth) continue;
                if (cz == pz - r || cz == pz + r)
                    for (int cx = px - r; cx <= px + r; cx++) SampleColumn(cx, cz, p, mask, ref best, ref point, ref node);
                else
                {
                    SampleColumn(px - r, cz, p, mask, ref best, ref point, ref node);
                    SampleColumn(px + r, cz, p, mask, ref best, ref point, ref node);
                }
            }
        }
        return node >= 0;
    }

    void SampleColumn(int cx, int cz, Vector3 p, int mask, ref float best, ref Vector3 point, ref int node)
    {
        if ((uint)cx >= (uint)Width) return;
        int c = cz * Width + cx;
        for (int n = ColumnStart[c], end = ColumnStart[c + 1]; n < end; n++)
        {
            if (!InMask(NodeArea[n], mask)) continue;
            var q = ClampIntoCell(p, n);
            float d = Vector3.Distance(p, q);
            if (d <= best) { best = d; point = q; node = n; }
        }
    }

    // ---- straight lines ----------------------------------------------------------------------

    /// <summary>
    /// Whether a straight walk from <paramref name="from"/> (on node <paramref name="startNode"/>) to
    /// <paramref name="to"/> stays on walkable cells. Returns false when it does, with
    /// <paramref name="endNode"/> the cell at the end; true when it leaves the mesh, with
    /// <paramref name="hit"/> the last walkable point on the way. Paths bend near cell corners
    /// and may run along cell edges, so a walk along an edge counts as on the mesh when the cells
    /// on one side of it are walkable, and one through a corner when either way round is.
    /// </summary>
    internal bool Raycast(int startNode, Vector3 from, Vector3 to, int mask, out Vector3 hit, out int endNode)
    {
        endNode = startNode;
        hit = from;
        float dx = to.X - from.X, dz = to.Z - from.Z, length = MathF.Sqrt(dx * dx + dz * dz);
        if (length < 1e-6f)
        {
            hit = new Vector3(to.X, NodeY[startNode], to.Z);
            return false;
        }

        // A start on an edge or a corner belongs to every cell round it: try each the walk heads into.
        var ahead = new Vector3(from.X + dx / length * Touch, from.Y, from.Z + dz / length * Touch);
        int cx = CellX(ahead.X), cz = CellZ(ahead.Z);
        float fx = (ahead.X - OriginX) / Cell - cx, fz = (ahead.Z - OriginZ) / Cell - cz;
        int ox = fx < Touch / Cell ? -1 : fx > 1f - Touch / Cell ? 1 : 0;
        int oz = fz < Touch / Cell ? -1 : fz > 1f - Touch / Cell ? 1 : 0;
        float best = -1f;
        for (int i = 0; i < 4; i++)
        {
            int ax = (i & 1) == 0 ? 0 : ox, az = (i & 2) == 0 ? 0 : oz;
            if ((i & 1) != 0 && ox == 0 || (i & 2) != 0 && oz == 0) continue;
            int node = Relocate(startNode, cx + ax, cz + az);
            if (node < 0 || !InMask(NodeArea[node], mask)) continue;
            if (!Walk(node, from, to, mask, out float t, out int end))
            {
                endNode = end;
                hit = new Vector3(to.X, NodeY[end], to.Z);
                return false;
            }
            if (t > best)
            {
                best = t;
                endNode = end;
                hit = ClampIntoCell(new Vector3(from.X + dx * t, 0f, from.Z + dz * t), end);
            }
        }
        return true;
    }

    const float Touch = 1e-4f;  // metres: closer than this to a cell edge counts as on it

    /// <summary>The node of column (cx, cz) one step (straight or diagonal) from <paramref name="node"/>, or -1.</summary>
    int Relocate(int node, int cx, int cz)
    {
        int c = NodeColumn[node];
        int dx = cx - c % Width, dz = cz - c / Width;
        if (dx == 0 && dz == 0) return node;
        if (Math.Abs(dx) > 1 || Math.Abs(dz) > 1) return -1;
        return Diagonal(node, dx, dz);
    }

    /// <summary>One cell over by (dx, dz), going round by either side for a diagonal; -1 when neither way is walkable.</summary>
    int Diagonal(int node, int dx, int dz, int mask = NavMesh.AllAreas)
    {
        if (dz == 0) return Neighbour(node, dx, 0);
        if (dx == 0) return Neighbour(node, 0, dz);
        int via = Neighbour(node, dx, 0);
        int n = via >= 0 && InMask(NodeArea[via], mask) ? Neighbour(via, 0, dz) : -1;
        if (n >= 0) return n;
        via = Neighbour(node, 0, dz);
        return via >= 0 && InMask(NodeArea[via], mask) ? Neighbour(via, dx, 0) : -1;
    }

    /// <summary>
    /// One walk over the cells the segment passes through. A crossing at the very end does not
    /// count; a crossing through a cell corner goes round by whichever side is walkable.
    /// </summary>
    internal bool Walk(int node, Vector3 from, Vector3 to, int mask, out float stoppedAt, out int endNode)
    {
        int column = NodeColumn[node];
        int cx = column % Width, cz = column / Width;
        float dx = to.X - from.X, dz = to.Z - from.Z;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float x0 = OriginX + cx * Cell, z0 = OriginZ + cz * Cell;
        float tMaxX = sx > 0 ? (x0 + Cell - from.X) / dx : sx < 0 ? (x0 - from.X) / dx : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (z0 + Cell - from.Z) / dz : sz < 0 ? (z0 - from.Z) / dz : float.PositiveInfinity;
        float tDeltaX = sx != 0 ? Cell / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? Cell / MathF.Abs(dz) : float.PositiveInfinity;
        float end = 1f - Touch / length, tie = Touch / length;
        int guard = Math.Abs(CellX(to.X) - cx) + Math.Abs(CellZ(to.Z) - cz) + 4;
        while (guard-- > 0)
        {
            float t = MathF.Min(tMaxX, tMaxZ);
            if (!(t < end)) break;
            int next;
            if (MathF.Abs(tMaxX - tMaxZ) <= tie)
            {
                next = Diagonal(node, sx, sz, mask);
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                cx += sx;
                cz += sz;
            }
            else if (tMaxX < tMaxZ)
            {
                tMaxX += tDeltaX;
                cx += sx;
                next = (uint)cx < (uint)Width ? NodeInColumn(cz * Width + cx, NodeY[node]) : -1;
            }
            else
            {
                tMaxZ += tDeltaZ;
                cz += sz;
                next = (uint)cz < (uint)Depth ? NodeInColumn(cz * Width + cx, NodeY[node]) : -1;
            }
            if (next < 0 || !InMask(NodeArea[next], mask))
            {
                stoppedAt = Math.Max(t, 0f);
                endNode = node;
                return true;
            }
            node = next;
        }
        stoppedAt = 1f;
        endNode = node;
        return false;
    }

    /// <summary>The floor of a column an agent at height <paramref name="y"/> can step to, or -1.</summary>
    int NodeInColumn(int column, float y)
    {
        int n = ColumnStart[column], end = ColumnStart[column + 1];
        if (end - n == 1) return MathF.Abs(NodeY[n] - y) <= Step ? n : -1;
        int best = -1;
        float bestDy = Step;
        for (; n < end; n++)
        {
            float dy = MathF.Abs(NodeY[n] - y);
            if (dy <= bestDy) { best = n; bestDy = dy; }
        }
        return best;
    }
}
