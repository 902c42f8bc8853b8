using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Physics;

/// <summary>
/// The 3D physics of one world: its colliders and bodies, the queries against them and the
/// fixed-step simulation with its contact hooks. Colliders and bodies join when enabled and
/// leave when disabled or destroyed; <see cref="Physics"/> is the static front for the current
/// world's instance (<c>world.GetOrAddSystem&lt;PhysicsWorld&gt;()</c>).
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>Solids closer than this count as touching, so a body resting on a floor stays in contact.</summary>
    public const float ContactOffset = 0.01f;

    // How far a leaf box reaches beyond its collider: moves smaller than this leave the tree alone.
    const float TreeMargin = 0.1f;

    readonly List<Collider> _colliders = [];
    SyncSlot[] _slots = new SyncSlot[64];   // beside _colliders: what the sync before a query reads
    readonly List<Collider> _fresh = [];     // joined since the last step: their fields are watched too
    int _syncedBodyStamp;
    readonly AabbTree<Collider> _tree = new(TreeMargin);
    readonly List<Rigidbody> _bodies = [];

    /// <summary>Acceleration of every dynamic body that uses gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries asked to <see cref="QueryTriggers.UseGlobal"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// On (the default), every query first finds the colliders whose transform changed (moved,
    /// turned, scaled or re-parented) since the last sync and brings them up to date, so it sees
    /// where things are right now. Shape fields (center, size, radius, height, direction) are
    /// read then for colliders that moved or joined the world since the last physics step; a
    /// field changed on any other collider reaches queries at the next step or
    /// <see cref="SyncTransforms"/>, because reading every collider's fields before every query
    /// would cost more than the query. Off, queries see the colliders as of the last step,
    /// <see cref="SyncTransforms"/> or enabling: for code that syncs once before many queries.
    /// </summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Rounds of pushing bodies apart per step; more settle stacks better.</summary>
    public int SolverIterations { get; set; } = 4;

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    // Changes whenever a body joins or leaves, so colliders find their body again.
    internal int BodyStamp { get; private set; }

    internal void Add(Collider collider)
    {
        if (collider.ListIndex >= 0) return;
        collider.ListIndex = _colliders.Count;
        _colliders.Add(collider);
        if (_slots.Length < _colliders.Count) Array.Resize(ref _slots, _slots.Length * 2);
        _fresh.Add(collider);
        Rebuild(collider);
    }

    internal void Remove(Collider collider)
    {
        int index = collider.ListIndex;
        if (index < 0) return;
        int last = _colliders.Count - 1;
        if (index != last)
        {
            _colliders[index] = _colliders[last];
            _colliders[index].ListIndex = index;
            _slots[index] = _slots[last];
        }
        _colliders.RemoveAt(last);
        _slots[last] = default;
        collider.ListIndex = -1;
        _fresh.Remove(collider);
        if (collider.Proxy >= 0)
        {
            _tree.Remove(collider.Proxy);
            collider.Proxy = -1;
        }
        _contacts.Forget(collider);
    }

    internal void AddBody(Rigidbody body)
    {
        if (body.InWorld) return;
        body.InWorld = true;
        _bodies.Add(body);
        BodyStamp++;
    }

    internal void RemoveBody(Rigidbody body)
    {
        if (!body.InWorld) return;
        body.InWorld = false;
        _bodies.Remove(body);
        BodyStamp++;
    }

    /// <summary>Brings every collider up to date with its transform, its fields and its body.</summary>
    public void SyncTransforms() => SyncAll();

    // The world's transform-change count at the last scan of the colliders' transforms.
    long _syncedTransformChanges = -1;

    /// <summary>
    /// Queries call this first. It finds every moved transform, but reads the shape fields only
    /// of colliders that moved or joined since the last step: reading every collider's fields
    /// before every query would cost more than the query. The step reads them all.
    /// </summary>
    void SyncForQuery()
    {
        if (!AutoSyncTransforms) return;
        if (_syncedBodyStamp != BodyStamp)
        {
            SyncAll();
            return;
        }
        // Nothing in the world moved since the last scan: every slot is still current.
        long moves = World.TransformChanges;
        if (moves != _syncedTransformChanges)
        {
            var slots = _slots.AsSpan(0, _colliders.Count);
            for (int i = 0; i < slots.Length; i++)
                if (slots[i].Transform.Version != slots[i].Version) Rebuild(_colliders[i]);
            _syncedTransformChanges = moves;
        }
        foreach (var collider in CollectionsMarshal.AsSpan(_fresh))
            if (collider.IsStale(BodyStamp)) Rebuild(collider);
    }

    internal void SyncAll()
    {
        int stamp = BodyStamp;
        foreach (var collider in CollectionsMarshal.AsSpan(_colliders))
            if (collider.IsStale(stamp)) Rebuild(collider);
        _syncedBodyStamp = stamp;
    }

    /// <summary>Brings one collider up to date (it need not be in the world).</summary>
    internal void Refresh(Collider collider)
    {
        if (collider.IsStale(BodyStamp)) Rebuild(collider);
    }

    void Rebuild(Collider collider)
    {
        collider.Rebuild(BodyStamp);
        if (collider.ListIndex < 0) return;
        _slots[collider.ListIndex] = new SyncSlot(collider.SyncedTransform, collider.SyncedVersion);
        if (collider.HasShape)
        {
            if (collider.Proxy < 0) collider.Proxy = _tree.Add(collider.Shape.Bounds, collider);
            else _tree.Move(collider.Proxy, collider.Shape.Bounds);
        }
        else if (collider.Proxy >= 0)
        {
            _tree.Remove(collider.Proxy);
            collider.Proxy = -1;
        }
    }

    /// <summary>Step 4 of the frame: move the bodies, then report the contacts.</summary>
    public override void FixedStep(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        Simulate(deltaTime);
        UpdateContacts();
    }

    internal int TreeHeight => _tree.Height;

    readonly record struct SyncSlot(Transform Transform, int Version);
}
