using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Builds the walkable mesh from world-space volumes. Steps:
/// 1. every walkable volume puts a floor at its top in each grid column whose centre it covers;
/// 2. a floor is dropped where any volume (walkable or obstacle) is buried in it or rises above
///    a step within an agent's height over it;
/// 3. floors closer than the agent radius to a place an agent cannot stand are eroded;
/// 4. what is left is merged into rectangles joined by portals, and the islands are numbered.
/// </summary>
internal static class NavMeshBuilder
{
    const float MergeGap = 0.05f;    // floors closer than this in one column are one floor
    const float Buried = 0.02f;      // a volume this far above and below a floor has buried it
    const int MaxRegionSide = 16;    // cells; keeps portals short so path costs stay honest

    struct Floor
    {
        public float Y;
        public int Area;
        public bool Dropped;
    }

    public static NavMeshData Build(IReadOnlyList<NavVolume> walkables, IReadOnlyList<NavVolume> obstacles, NavMeshBuildSettings s)
    {
        s.Validate();
        if (walkables.Count == 0) return NavMeshData.Empty(s);

        float cs = s.CellSize;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (var w in walkables)
        {
            minX = MathF.Min(minX, w.MinX); maxX = MathF.Max(maxX, w.MaxX);
            minZ = MathF.Min(minZ, w.MinZ); maxZ = MathF.Max(maxZ, w.MaxZ);
        }
        // One spare column on every side, so the mesh edge is always next to an empty column.
        float ox = MathF.Floor(minX / cs) * cs - cs, oz = MathF.Floor(minZ / cs) * cs - cs;
        int width = (int)MathF.Ceiling((maxX - ox) / cs) + 1, depth = (int)MathF.Ceiling((maxZ - oz) / cs) + 1;
        long columns = (long)width * depth;
        if (columns > s.MaxCells)
            throw new InvalidOperationException(
                $"the walkable area ({maxX - minX:0.#} m by {maxZ - minZ:0.#} m) needs {columns} cells of {cs} m, "
                + $"more than the {s.MaxCells} allowed; use bigger cells or a smaller area");

        var grid = new Grid(ox, oz, width, depth, cs);
        var (floorStart, floors) = FindFloors(grid, walkables);
        DropCoveredFloors(grid, floorStart, floors, walkables, obstacles, s);
        var open = Compact(grid, floorStart, floors, s, null);
        var eroded = Erode(open, s);
        var mesh = Compact(grid, open.ColumnStart, ToFloors(open), s, eroded);
        return WithRegions(mesh, s);
    }

    readonly record struct Grid(float OriginX, float OriginZ, int Width, int Depth, float Cell)
    {
        public (int X0, int Z0, int X1, int Z1) Range(in NavVolume v) => (
            Math.Max(0, (int)MathF.Floor((v.MinX - OriginX) / Cell)),
            Math.Max(0, (int)MathF.Floor((v.MinZ - OriginZ) / Cell)),
            Math.Min(Width - 1, (int)MathF.Floor((v.MaxX - OriginX) / Cell)),
            Math.Min(Depth - 1, (int)MathF.Floor((v.MaxZ - OriginZ) / Cell)));

        public float X(int cx) => OriginX + (cx + 0.5f) * Cell;
        public float Z(int cz) => OriginZ + (cz + 0.5f) * Cell;
    }

    // ---- 1. floors ---------------------------------------------------------------------------

    static (int[] Start, Floor[] Floors) FindFloors(Grid g, IReadOnlyList<NavVolume> walkables)
    {
        var column = new List<int>();
        var found = new List<Floor>();
        foreach (var w in walkables)
        {
            var (x0, z0, x1, z1) = g.Range(w);
            for (int cz = z0; cz <= z1; cz++)
                for (int cx = x0; cx <= x1; cx++)
                    if (w.VerticalSpan(g.X(cx), g.Z(cz), out _, out float top))
                    {
                        column.Add(cz * g.Width + cx);
                        found.Add(new Floor { Y = top, Area = w.Area });
                    }
        }

        // Counting sort by column, then by height within each column.
        int columns = g.Width * g.Depth;
        var start = new int[columns + 1];
        foreach (int c in column) start[c + 1]++;
        for (int c = 0; c < columns; c++) start[c + 1] += start[c];
        var floors = new Floor[found.Count];
        var fill = (int[])start.Clone();
        for (int i = 0; i < found.Count; i++) floors[fill[column[i]]++] = found[i];
        for (int c = 0; c < columns; c++)
        {
            int a = start[c], b = start[c + 1];
            if (b - a < 2) continue;
            Array.Sort(floors, a, b - a, FloorByHeight.Instance);
            for (int i = a; i + 1 < b; i++)
                if (floors[i + 1].Y - floors[i].Y < MergeGap) floors[i].Dropped = true; // the higher one stands for both
        }
        return (start, floors);
    }

    sealed class FloorByHeight : IComparer<Floor>
    {
        public static readonly FloorByHeight Instance = new();
        public int Compare(Floor a, Floor b) => a.Y.CompareTo(b.Y);
    }

    // ---- 2. covered floors -------------------------------------------------------------------

    static void DropCoveredFloors(Grid g, int[] start, Floor[] floors, IReadOnlyList<NavVolume> walkables,
        IReadOnlyList<NavVolume> obstacles, NavMeshBuildSettings s)
    {
        foreach (var v in walkables) Cover(v);
        foreach (var v in obstacles) Cover(v);

        void Cover(in NavVolume v)
        {
            var (x0, z0, x1, z1) = g.Range(v);
            for (int cz = z0; cz <= z1; cz++)
                for (int cx = x0; cx <= x1; cx++)
                {
                    int c = cz * g.Width + cx;
                    if (start[c] == start[c + 1]) continue;
                    if (!v.VerticalSpan(g.X(cx), g.Z(cz), out float low, out float high)) continue;
                    for (int i = start[c]; i < start[c + 1]; i++)
                    {
                        ref var f = ref floors[i];
                        if (f.Dropped) continue;
                        // Something standing on or through the floor that is too tall to step onto and starts below head height.
                        bool rises = high > f.Y + Buried && low < f.Y + s.AgentHeight
                                     && (high > f.Y + s.MaxStepHeight || low < f.Y - Buried);
                        if (rises) f.Dropped = true;
                    }
                }
        }
    }

    // ---- 3. erosion --------------------------------------------------------------------------

    /// <summary>Marks the floors within the agent radius of a place where that floor does not go on.</summary>
    static bool[] Erode(NavMeshData open, NavMeshBuildSettings s)
    {
        var eroded = new bool[open.NodeY.Length];
        if (s.AgentRadius <= 0f) return eroded;

        // A missing column's centre is half a cell beyond the real edge: reach that much further.
        float reach = s.AgentRadius + open.Cell * 0.5f;
        int k = (int)MathF.Ceiling(reach / open.Cell);
        var disc = new List<(int, int)>();
        for (int dz = -k; dz <= k; dz++)
            for (int dx = -k; dx <= k; dx++)
                if ((dx * dx + dz * dz) * open.Cell * open.Cell < reach * reach) disc.Add((dx, dz));

        ReadOnlySpan<(int X, int Z)> sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        for (int n = 0; n < open.NodeY.Length; n++)
        {
            int c = open.NodeColumn[n], cx = c % open.Width, cz = c / open.Width;
            foreach (var (sx, sz) in sides)
            {
                if (open.Neighbour(n, sx, sz) >= 0) continue;
                foreach (var (dx, dz) in disc)
                {
                    int x = cx + sx + dx, z = cz + sz + dz;
                    if (!open.InGrid(x, z)) continue;
                    int col = z * open.Width + x;
                    for (int m = open.ColumnStart[col]; m < open.ColumnStart[col + 1]; m++)
                        if (MathF.Abs(open.NodeY[m] - open.NodeY[n]) <= s.AgentHeight) eroded[m] = true;
                }
            }
        }
        return eroded;
    }

    static Floor[] ToFloors(NavMeshData mesh)
    {
        var floors = new Floor[mesh.NodeY.Length];
        for (int n = 0; n < floors.Length; n++) floors[n] = new Floor { Y = mesh.NodeY[n], Area = mesh.NodeArea[n] };
        return floors;
    }

    /// <summary>A mesh of the floors not dropped (nor eroded), without regions yet.</summary>
    static NavMeshData Compact(Grid g, int[] start, Floor[] floors, NavMeshBuildSettings s, bool[]? eroded)
    {
        int columns = g.Width * g.Depth;
        var columnStart = new int[columns + 1];
        int count = 0;
        for (int c = 0; c < columns; c++)
        {
            columnStart[c] = count;
            for (int i = start[c]; i < start[c + 1]; i++)
                if (!floors[i].Dropped && (eroded is null || !eroded[i])) count++;
        }
        columnStart[columns] = count;

        var y = new float[count];
        var column = new int[count];
        var area = new byte[count];
        int n = 0;
        for (int c = 0; c < columns; c++)
            for (int i = start[c]; i < start[c + 1]; i++)
            {
                if (floors[i].Dropped || (eroded is not null && eroded[i])) continue;
                y[n] = floors[i].Y;
                column[n] = c;
                area[n] = (byte)floors[i].Area;
                n++;
            }
        var region = new int[count];
        Array.Fill(region, -1);
        return new NavMeshData(s, g.OriginX, g.OriginZ, g.Width, g.Depth, columnStart, y, column, area, region, [], [], []);
    }

    // ---- 4. regions, portals, islands --------------------------------------------------------

    static NavMeshData WithRegions(NavMeshData m, NavMeshBuildSettings s)
    {
        var region = m.NodeRegion;
        var regions = new List<NavRegion>();
        var block = new int[MaxRegionSide, MaxRegionSide];   // [row, column] of the rectangle being grown
        var edge = new int[MaxRegionSide];

        for (int c = 0; c < m.Width * m.Depth; c++)
            for (int n = m.ColumnStart[c]; n < m.ColumnStart[c + 1]; n++)
            {
                if (region[n] >= 0) continue;
                int id = regions.Count, area = m.NodeArea[n];
                block[0, 0] = n;
                region[n] = id;
                int w = 1, h = 1;
                // Grow a column, then a row, in turn: squarish rectangles keep regions few and portals short.
                for (bool grew = true; grew;)
                {
                    grew = false;
                    if (w < MaxRegionSide && Grow(m, block, edge, h, w - 1, 1, 0, area))
                    {
                        for (int i = 0; i < h; i++) { block[i, w] = edge[i]; region[edge[i]] = id; }
                        w++;
                        grew = true;
                    }
                    if (h < MaxRegionSide && Grow(m, block, edge, w, h - 1, 0, 1, area))
                    {
                        for (int i = 0; i < w; i++) { block[h, i] = edge[i]; region[edge[i]] = id; }
                        h++;
                        grew = true;
                    }
                }

                float minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
                for (int z = 0; z < h; z++)
                    for (int x = 0; x < w; x++)
                    {
                        minY = MathF.Min(minY, m.NodeY[block[z, x]]);
                        maxY = MathF.Max(maxY, m.NodeY[block[z, x]]);
                    }
                int cx = c % m.Width, cz = c / m.Width;
                regions.Add(new NavRegion
                {
                    X0 = cx, Z0 = cz, X1 = cx + w - 1, Z1 = cz + h - 1,
                    Area = area, MinY = minY, MaxY = maxY, Island = -1,
                });
            }

        var regionArray = regions.ToArray();
        var (portals, regionPortals) = FindPortals(m, regionArray);
        NumberIslands(regionArray, portals, regionPortals);
        return new NavMeshData(s, m.OriginX, m.OriginZ, m.Width, m.Depth, m.ColumnStart, m.NodeY, m.NodeColumn,
            m.NodeArea, region, regionArray, portals, regionPortals);
    }

    /// <summary>
    /// The next column (dx = 1) or row (dz = 1) beside the rectangle's last one (<paramref name="last"/>),
    /// <paramref name="count"/> cells long, into <paramref name="edge"/>; false unless every cell is
    /// free, of the same area, and joined to its neighbours in the line and to the rectangle.
    /// </summary>
    static bool Grow(NavMeshData m, int[,] block, int[] edge, int count, int last, int dx, int dz, int area)
    {
        for (int i = 0; i < count; i++)
        {
            int from = dx == 1 ? block[i, last] : block[last, i];
            int e = m.Neighbour(from, dx, dz);
            if (e < 0 || m.NodeRegion[e] >= 0 || m.NodeArea[e] != area) return false;
            if (i > 0 && m.Neighbour(edge[i - 1], dz, dx) != e) return false;
            edge[i] = e;
        }
        return true;
    }

    static (NavPortal[], int[]) FindPortals(NavMeshData m, NavRegion[] regions)
    {
        var portals = new List<NavPortal>();
        var byRegion = new List<int>[regions.Length];
        for (int i = 0; i < regions.Length; i++) byRegion[i] = [];

        for (int r = 0; r < regions.Length; r++)
        {
            var reg = regions[r];
            // Only the +x and +z sides: every shared edge is one of those for exactly one of its regions.
            Side(r, reg.X1, reg.Z0, 0, 1, reg.Z1 - reg.Z0 + 1, 1, 0);
            Side(r, reg.X0, reg.Z1, 1, 0, reg.X1 - reg.X0 + 1, 0, 1);
        }

        var flat = new int[portals.Count * 2];
        int at = 0;
        for (int r = 0; r < regions.Length; r++)
        {
            regions[r].PortalStart = at;
            regions[r].PortalCount = byRegion[r].Count;
            foreach (int p in byRegion[r]) flat[at++] = p;
        }
        return (portals.ToArray(), flat);

        // Walks the cells along one side, (x, z) then (x + ax, z + az)..., looking across by (nx, nz).
        void Side(int r, int x, int z, int ax, int az, int length, int nx, int nz)
        {
            int runStart = 0, runRegion = -1;
            float runY = 0f;
            for (int i = 0; i <= length; i++)
            {
                int across = -1;
                float y = 0f;
                if (i < length)
                {
                    int n = NodeOfRegion(m, x + ax * i, z + az * i, r);
                    int o = m.Neighbour(n, nx, nz);
                    if (o >= 0) { across = m.NodeRegion[o]; y = (m.NodeY[n] + m.NodeY[o]) * 0.5f; }
                }
                if (across == runRegion && i < length) { runY += y; continue; }
                if (runRegion >= 0) Add(r, runRegion, x, z, ax, az, nx, nz, runStart, i, runY / (i - runStart));
                runRegion = across;
                runStart = i;
                runY = y;
            }
        }

        void Add(int a, int b, int x, int z, int ax, int az, int nx, int nz, int from, int to, float y)
        {
            // The shared edge lies on the far boundary of the side's cells.
            float ex = m.OriginX + (x + nx) * m.Cell, ez = m.OriginZ + (z + nz) * m.Cell;
            var p0 = new Vector2(ex + ax * from * m.Cell, ez + az * from * m.Cell);
            var p1 = new Vector2(ex + ax * to * m.Cell, ez + az * to * m.Cell);
            var mid = (p0 + p1) * 0.5f;
            int id = portals.Count;
            portals.Add(new NavPortal { A = a, B = b, P0 = p0, P1 = p1, Mid = new Vector3(mid.X, y, mid.Y) });
            byRegion[a].Add(id);
            byRegion[b].Add(id);
        }
    }

    internal static int NodeOfRegion(NavMeshData m, int cx, int cz, int region)
    {
        int c = cz * m.Width + cx;
        for (int n = m.ColumnStart[c]; n < m.ColumnStart[c + 1]; n++)
            if (m.NodeRegion[n] == region) return n;
        throw new InvalidOperationException($"region {region} has no cell at ({cx}, {cz})");
    }

    static void NumberIslands(NavRegion[] regions, NavPortal[] portals, int[] regionPortals)
    {
        var stack = new Stack<int>();
        int island = 0;
        for (int start = 0; start < regions.Length; start++)
        {
            if (regions[start].Island >= 0) continue;
            regions[start].Island = island;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int r = stack.Pop();
                for (int i = 0; i < regions[r].PortalCount; i++)
                {
                    ref var p = ref portals[regionPortals[regions[r].PortalStart + i]];
                    int other = p.A == r ? p.B : p.A;
                    if (regions[other].Island >= 0) continue;
                    regions[other].Island = island;
                    stack.Push(other);
                }
            }
            island++;
        }
    }
}
