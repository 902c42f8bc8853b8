using System.Numerics;
using Engine.Rendering;

namespace Engine.Navigation;

/// <summary>
/// The navigation of one world: builds the walkable mesh from the <see cref="NavWalkable"/> and
/// <see cref="NavObstacle"/> markers when a scene loads (or on <see cref="Rebuild"/>, or on first
/// use), answers path and sampling queries, and moves the agents at step 7 of the frame.
/// </summary>
public sealed class NavMeshSystem : EngineSystem
{
    readonly List<NavMeshAgent> _agents = [];
    readonly AgentSeparation _separation = new();
    NavMeshData? _mesh;

    /// <summary>Used when the scene has no <see cref="NavMeshSettings"/>.</summary>
    public NavMeshBuildSettings Settings { get; set; } = new();

    /// <summary>How far from the mesh the ends of a path query may lie; they are moved onto it.</summary>
    public float EndpointDistance { get; set; } = 2f;

    /// <summary>The current mesh, built now if it has not been yet.</summary>
    public NavMeshData Mesh => _mesh ?? Rebuild();

    /// <summary>Counts builds, so agents can tell when to find their place again.</summary>
    public int MeshVersion { get; private set; }

    /// <summary>The walkable cells, for a debug overlay.</summary>
    public IReadOnlyList<NavMeshCell> Cells => Mesh.Cells;

    /// <summary>Draw every agent's path and destination as debug lines each frame.</summary>
    public bool DrawPaths
    {
        get => _drawPaths;
        set
        {
            // The lines' system is added now: adding one while the systems step is not allowed.
            if (value) World.GetOrAddSystem<DebugLines>();
            _drawPaths = value;
        }
    }

    bool _drawPaths;

    /// <summary>The enabled agents, in the order they were enabled.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    public override void SceneLoaded(string sceneName) => Rebuild();

    /// <summary>
    /// Builds the mesh again from the markers now in the world; agents find their place on the
    /// new mesh and plan their paths again. A bad marker or setting is logged and leaves an empty mesh.
    /// </summary>
    public NavMeshData Rebuild()
    {
        NavMeshData mesh;
        try
        {
            var settings = Settings;
            var own = World.FindFirst<NavMeshSettings>();
            if (own is not null && own.Enabled)
            {
                settings = own.ToBuildSettings(Settings);
                try { settings.Validate(); }
                catch (ArgumentException ex) { throw new ArgumentException($"NavMeshSettings on \"{own.Name}\": {ex.Message}", ex); }
            }
            var walkables = new List<NavVolume>();
            foreach (var w in World.FindAll<NavWalkable>())
                if (w.Enabled) walkables.Add(w.ToVolume());
            var obstacles = new List<NavVolume>();
            foreach (var o in World.FindAll<NavObstacle>())
                if (o.Enabled) obstacles.Add(o.ToVolume());
            mesh = NavMeshBuilder.Build(walkables, obstacles, settings);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Log.Error($"navigation mesh not built: {ex.Message}");
            mesh = NavMeshData.Empty(Settings);
        }
        _mesh = mesh;
        MeshVersion++;
        return mesh;
    }

    /// <summary>Uses a mesh built elsewhere (tests, tools).</summary>
    internal void Use(NavMeshData mesh)
    {
        _mesh = mesh;
        MeshVersion++;
    }

    // ---- queries -----------------------------------------------------------------------------

    /// <summary>
    /// Plans a path between two points (each moved onto the mesh within <see cref="EndpointDistance"/>).
    /// True for a complete path and for a partial one to the nearest point that can be reached;
    /// false, with an invalid path, when either end is off the mesh.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        var mesh = Mesh;
        if (!mesh.Sample(from, EndpointDistance, areaMask, out var start, out int startNode)) return false;
        if (!mesh.Sample(to, EndpointDistance, areaMask, out var goal, out int goalNode)) return false;
        path.status = mesh.Pathfinder.Find(start, startNode, goal, goalNode, areaMask, path.Points);
        return true;
    }

    /// <summary>The walkable point nearest to <paramref name="point"/>, no further than <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        var mesh = Mesh;
        if (mesh.Sample(point, maxDistance, areaMask, out var found, out int node))
        {
            hit = new NavMeshHit { position = found, distance = Vector3.Distance(point, found), mask = 1 << mesh.NodeArea[node], hit = true };
            return true;
        }
        hit = new NavMeshHit { position = new Vector3(float.PositiveInfinity), distance = float.PositiveInfinity };
        return false;
    }

    /// <summary>
    /// Walks the mesh in a straight line from <paramref name="source"/> towards <paramref name="target"/>.
    /// True when the way leaves the mesh (or the source is not on it), with the last walkable point in the hit.
    /// </summary>
    public bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit, int areaMask)
    {
        var mesh = Mesh;
        int node = mesh.IsEmpty ? -1 : mesh.Locate(source, areaMask);
        if (node < 0)
        {
            hit = new NavMeshHit { position = source, distance = 0f, hit = true };
            return true;
        }
        var from = new Vector3(source.X, mesh.NodeY[node], source.Z);
        bool blocked = mesh.Raycast(node, from, target, areaMask, out var end, out int endNode);
        hit = new NavMeshHit
        {
            position = end,
            distance = Vector3.Distance(from, end),
            mask = 1 << mesh.NodeArea[endNode],
            hit = blocked,
        };
        return blocked;
    }

    // ---- agents ------------------------------------------------------------------------------

    internal void Register(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);

    /// <summary>Step 7: every agent follows its path, then agents that stand too close are eased apart.</summary>
    public override void FrameStep(float deltaTime)
    {
        if (_agents.Count == 0) return;
        _ = Mesh;
        // A destroyed agent leaves the list at the end of the frame; until then it stands still.
        for (int i = 0; i < _agents.Count; i++)
            if (_agents[i].IsActiveAndEnabled) _agents[i].Move(deltaTime);
        if (deltaTime > 0f) _separation.Apply(_agents, deltaTime);
        for (int i = 0; i < _agents.Count; i++)
            if (_agents[i].IsActiveAndEnabled) _agents[i].WriteTransform(deltaTime);
        if (_drawPaths) NavMeshDebug.DrawPaths(this);
    }
}
