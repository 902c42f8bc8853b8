using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh. Paths are planned at once, so right after a
/// destination is set <see cref="pathPending"/> is false and <see cref="remainingDistance"/> is
/// the new path's length. The agent moves and turns its transform at step 7 of the frame, keeps
/// a little apart from other agents and never leaves the mesh; moving the transform by hand
/// moves the agent there (onto the nearest walkable point).
/// </summary>
[SceneComponent]
public sealed class NavMeshAgent : Component
{
    /// <summary>Top speed, metres per second.</summary>
    public float speed = 3.5f;

    /// <summary>Turning speed, degrees per second.</summary>
    public float angularSpeed = 120f;

    /// <summary>Metres per second squared; 0 or less reaches any speed at once.</summary>
    public float acceleration = 8f;

    /// <summary>The agent halts this far (along the path) from its destination.</summary>
    public float stoppingDistance;

    /// <summary>Slow down on the approach so the agent halts at the stopping distance instead of braking hard.</summary>
    public bool autoBraking = true;

    /// <summary>Size used to keep agents apart. The mesh itself is built for one radius (<see cref="NavMeshBuildSettings.AgentRadius"/>).</summary>
    public float radius = 0.5f;
    public float height = 2f;

    /// <summary>Write the agent's position to the transform each frame. When off, <see cref="nextPosition"/> is simulated alone.</summary>
    public bool updatePosition = true;

    /// <summary>Turn the transform (yaw) toward the way the agent walks.</summary>
    public bool updateRotation = true;

    /// <summary>The areas this agent may walk, one bit per area.</summary>
    public int areaMask = NavMesh.AllAreas;

    /// <summary>How far from the mesh a destination or a warp target may be; it is moved onto the mesh.</summary>
    public float sampleDistance = 5f;

    NavMeshSystem? _system;
    int _meshVersion = -1;
    int _node = -1;                   // cell the agent stands on; -1 when it is not on the mesh
    Vector3 _position;
    Vector3 _written;
    bool _placed;                     // has taken its place from the transform once
    readonly List<Vector3> _corners = [];
    float[] _tail = [];               // path length from each corner to the end
    int _next;                        // corner being walked to
    bool _hasPath;
    NavMeshPathStatus _status = NavMeshPathStatus.PathInvalid;
    Vector3 _destination;
    bool _hasDestination;
    bool _stopped;
    float _currentSpeed;
    Vector3 _velocity;

    // ---- state -------------------------------------------------------------------------------

    /// <summary>The destination on the mesh; the agent's own position when it has none. Setting it calls <see cref="SetDestination"/>.</summary>
    public Vector3 destination
    {
        get
        {
            Sync();
            return _hasDestination ? _destination : _position;
        }
        set => SetDestination(value);
    }

    /// <summary>Always false: paths are computed inside the call that asks for them.</summary>
    public bool pathPending => false;

    public bool hasPath
    {
        get
        {
            Sync();
            return _hasPath;
        }
    }

    public NavMeshPathStatus pathStatus => _hasPath ? _status : NavMeshPathStatus.PathInvalid;

    /// <summary>Length of the rest of the path from where the agent stands; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            Sync();
            return Remaining;
        }
    }

    /// <summary>Metres per second over the last frame.</summary>
    public Vector3 velocity => _velocity;

    /// <summary>Where the agent would go at top speed along its path; zero when it has none or is stopped.</summary>
    public Vector3 desiredVelocity
    {
        get
        {
            Sync();
            if (!_hasPath || _stopped || Remaining <= stoppingDistance) return Vector3.Zero;
            var to = _corners[_next] - _position;
            return to.LengthSquared() > 1e-12f ? Vector3.Normalize(to) * speed : Vector3.Zero;
        }
    }

    /// <summary>A stopped agent stands still but keeps its path and still takes new destinations.</summary>
    public bool isStopped
    {
        get => _stopped;
        set
        {
            _stopped = value;
            if (value)
            {
                _currentSpeed = 0f;
                _velocity = Vector3.Zero;
            }
        }
    }

    public bool isOnNavMesh
    {
        get
        {
            Sync();
            return _node >= 0;
        }
    }

    /// <summary>The agent's simulated position (on the mesh).</summary>
    public Vector3 nextPosition
    {
        get
        {
            Sync();
            return _position;
        }
    }

    /// <summary>The corner the agent is walking to; its position when it has no path.</summary>
    public Vector3 steeringTarget
    {
        get
        {
            Sync();
            return _hasPath ? _corners[_next] : _position;
        }
    }

    /// <summary>A copy of the rest of the path, from where the agent stands.</summary>
    public NavMeshPath path
    {
        get
        {
            Sync();
            var copy = new NavMeshPath();
            if (!_hasPath) return copy;
            copy.Points.Add(_position);
            for (int i = _next; i < _corners.Count; i++) copy.Points.Add(_corners[i]);
            copy.status = _status;
            return copy;
        }
    }

    internal bool OnMesh => _node >= 0 && IsActiveAndEnabled;

    float Remaining => _hasPath ? Vector3.Distance(_position, _corners[_next]) + _tail[_next] : 0f;

    // ---- commands ----------------------------------------------------------------------------

    /// <summary>
    /// Plans a path to the walkable point nearest <paramref name="target"/> and follows it.
    /// False, changing nothing, when the target is not finite, no walkable point lies within
    /// <see cref="sampleDistance"/> of it, the agent is disabled or it is not on the mesh.
    /// An unreachable target gives a partial path, and true.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsFinite(target) || !IsActiveAndEnabled) return false;
        Sync();
        if (_node < 0) return false;
        var mesh = _system!.Mesh;
        if (!mesh.Sample(target, sampleDistance, areaMask, out var onMesh, out int goalNode)) return false;
        _destination = onMesh;
        _hasDestination = true;
        Plan(mesh, goalNode);
        return true;
    }

    /// <summary>Drops the path; the agent halts where it is.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _corners.Clear();
        _next = 0;
        _currentSpeed = 0f;
        _velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at the walkable point nearest <paramref name="position"/> at once, without a path. False when there is none within <see cref="sampleDistance"/>.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsFinite(position) || !IsActiveAndEnabled) return false;
        Sync();
        var mesh = _system!.Mesh;
        if (!mesh.Sample(position, sampleDistance, areaMask, out var onMesh, out int node)) return false;
        _position = onMesh;
        _node = node;
        ResetPath();
        _hasDestination = false;
        if (updatePosition) Write();
        return true;
    }

    /// <summary>Plans a path from the agent to <paramref name="target"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!IsFinite(target) || !IsActiveAndEnabled) return false;
        Sync();
        if (_node < 0) return false;
        var mesh = _system!.Mesh;
        if (!mesh.Sample(target, sampleDistance, areaMask, out var onMesh, out int goalNode)) return false;
        path.status = mesh.Pathfinder.Find(_position, _node, onMesh, goalNode, areaMask, path.Points);
        return true;
    }

    // ---- hooks -------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        _system = World.GetOrAddSystem<NavMeshSystem>();
        _system.Register(this);
        _meshVersion = -1;  // find the place on the mesh on first use
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        ResetPath();
        _hasDestination = false;
    }

    // ---- stepping (called by the system) -----------------------------------------------------

    /// <summary>Follows the path for one frame.</summary>
    internal void Move(float dt)
    {
        Sync();
        if (_node < 0 || !_hasPath || _stopped || dt <= 0f)
        {
            if (dt > 0f) { _currentSpeed = 0f; _velocity = Vector3.Zero; }
            return;
        }

        float toStop = Remaining - stoppingDistance;
        if (toStop <= 1e-4f)
        {
            _currentSpeed = 0f;
            _velocity = Vector3.Zero;
            return;
        }

        float wanted = speed;
        if (autoBraking && acceleration > 0f) wanted = MathF.Min(wanted, MathF.Sqrt(2f * acceleration * toStop));
        _currentSpeed = acceleration > 0f ? Mathx.MoveTowards(_currentSpeed, wanted, acceleration * dt) : wanted;
        float travel = MathF.Min(_currentSpeed * dt, toStop);
        var before = _position;
        if (!Advance(travel)) Replan();
        _velocity = (_position - before) / dt;
    }

    /// <summary>A push from the separation pass; the agent slides along the mesh edge rather than leave it.</summary>
    internal void Nudge(Vector3 offset)
    {
        if (_node < 0) return;
        if (StepTo(_position + offset)) return;
        if (offset.X != 0f && StepTo(_position + new Vector3(offset.X, 0f, 0f))) return;
        if (offset.Z != 0f) StepTo(_position + new Vector3(0f, 0f, offset.Z));
    }

    internal void WriteTransform(float dt)
    {
        if (_node < 0) return;
        if (updateRotation && dt > 0f)
        {
            var flat = new Vector2(_velocity.X, _velocity.Z);
            if (flat.LengthSquared() > 1e-8f)
            {
                var forward = Transform.Forward;
                float yaw = MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
                float goal = MathF.Atan2(flat.X, flat.Y) * Mathx.Rad2Deg;
                float turned = Mathx.MoveTowardsAngle(yaw, goal, angularSpeed * dt);
                Transform.Rotation = Engine.Rotation.Euler(0f, turned, 0f);
            }
        }
        if (updatePosition) Write();
    }

    void Write()
    {
        if (Transform.Position != _position) Transform.Position = _position;
        _written = Transform.Position;
    }

    // ---- inside ------------------------------------------------------------------------------

    /// <summary>
    /// Brings the agent up to date with the world: the mesh it stands on (after a rebuild it
    /// finds its place again) and a transform moved by hand.
    /// </summary>
    void Sync()
    {
        _system ??= World.GetOrAddSystem<NavMeshSystem>();
        var mesh = _system.Mesh;
        bool rebuilt = _meshVersion != _system.MeshVersion;
        bool moved = _placed && updatePosition && Transform.Position != _written;
        if (!rebuilt && !moved) return;
        _meshVersion = _system.MeshVersion;

        var from = _placed && !updatePosition ? _position : Transform.Position;
        _placed = true;
        _written = Transform.Position;
        if (!mesh.Sample(from, sampleDistance, areaMask, out _position, out _node))
        {
            _position = from;
            _node = -1;
            ResetPath();
            return;
        }
        if (!_hasPath) return;
        // Moved off the path, or the mesh under it changed: plan again from here.
        if (mesh.Sample(_destination, sampleDistance, areaMask, out var goal, out int goalNode))
        {
            _destination = goal;
            Plan(mesh, goalNode);
        }
        else ResetPath();
    }

    void Plan(NavMeshData mesh, int goalNode)
    {
        _status = mesh.Pathfinder.Find(_position, _node, _destination, goalNode, areaMask, _corners);
        int n = _corners.Count;
        if (_tail.Length < n) _tail = new float[Math.Max(n, _tail.Length * 2)];
        _tail[n - 1] = 0f;
        for (int i = n - 2; i >= 0; i--) _tail[i] = _tail[i + 1] + Vector3.Distance(_corners[i], _corners[i + 1]);
        _next = n > 1 ? 1 : 0;
        _hasPath = true;
    }

    void Replan()
    {
        var mesh = _system!.Mesh;
        int goalNode = mesh.Locate(_destination, areaMask);
        if (goalNode < 0 && !mesh.Sample(_destination, sampleDistance, areaMask, out _destination, out goalNode))
        {
            ResetPath();
            return;
        }
        Plan(mesh, goalNode);
    }

    /// <summary>Walks <paramref name="distance"/> along the corners; false when the mesh stopped the agent on the way.</summary>
    bool Advance(float distance)
    {
        int last = _corners.Count - 1;
        while (distance > 0f)
        {
            var corner = _corners[_next];
            float d = Vector3.Distance(_position, corner);
            if (d <= distance)
            {
                if (!StepTo(corner)) return false;
                distance -= d;
                if (_next == last) break;
                _next++;
            }
            else
            {
                if (!StepTo(_position + (corner - _position) * (distance / d))) return false;
                break;
            }
        }
        return true;
    }

    /// <summary>Moves in a straight line over walkable cells; stops at the mesh edge and returns false there.</summary>
    bool StepTo(Vector3 target)
    {
        var mesh = _system!.Mesh;
        bool blocked = mesh.Raycast(_node, _position, target, areaMask, out var reached, out int node);
        _node = node;
        _position = blocked ? reached : new Vector3(target.X, mesh.NodeY[node], target.Z);
        return !blocked;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
