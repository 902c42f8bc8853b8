/*
 * Keeps the colliders and bodies of the 2D world and holds the collider shapes and the tree in
 * step with their transforms. Adding, syncing and refreshing all go through Rebuild, which updates
 * a collider, its sync slot and its tree entry together. Queries sync only what may have changed,
 * while a step syncs in full, then simulates and reports contacts.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Physics;

/// <summary>
/// The 2D physics of one world, in the x/y plane, apart from the 3D physics: 2D colliders
/// meet only 2D colliders. Same rules as <see cref="PhysicsWorld"/>; <see cref="Physics2D"/> is
/// its static front.
/// </summary>
public sealed partial class PhysicsWorld2D : EngineSystem
{
    public const float ContactOffset = 0.01f;
    const float TreeMargin = 0.1f;

    readonly List<Collider2D> _colliders = [];
    /// <summary>
    /// Runs parallel to _colliders: slot i holds the transform and version that collider i was last
    /// built from, so a scan for moves need not touch the colliders.
    /// </summary>
    SyncSlot[] _slots = new SyncSlot[64];
    /// <summary>
    /// Colliders added since the last step; queries check these for staleness even when no
    /// transform has moved.
    /// </summary>
    readonly List<Collider2D> _fresh = [];
    int _syncedBodyStamp;
    readonly AabbTree<Collider2D> _tree = new(TreeMargin);
    readonly List<Rigidbody2D> _bodies = [];

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);
    public bool QueriesHitTriggers { get; set; } = true;
    public int SolverIterations { get; set; } = 4;

    /// <summary>As <see cref="PhysicsWorld.AutoSyncTransforms"/>.</summary>
    public bool AutoSyncTransforms { get; set; } = true;

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    /// <summary>
    /// Goes up whenever a body joins or leaves, which makes the next automatic query sync do a full
    /// pass.
    /// </summary>
    internal int BodyStamp { get; private set; }

    internal void Add(Collider2D collider)
    {
        if (collider.ListIndex >= 0) return;
        collider.ListIndex = _colliders.Count;
        _colliders.Add(collider);
        // Must come before Rebuild, which writes the new slot. The 65th collider grows the array
        // from 64 to 128.
        if (_slots.Length < _colliders.Count) Array.Resize(ref _slots, _slots.Length * 2);
        _fresh.Add(collider);
        Rebuild(collider);
    }

    internal void Remove(Collider2D collider)
    {
        int index = collider.ListIndex;
        if (index < 0) return;
        int last = _colliders.Count - 1;
        // The last collider fills the gap, so removal shifts nothing: taking A from [A, B, C]
        // leaves [C, B]. Its ListIndex and slot must move with it, or later rebuilds would write
        // to the wrong slot.
        if (index != last)
        {
            _colliders[index] = _colliders[last];
            _colliders[index].ListIndex = index;
            _slots[index] = _slots[last];
        }
        _colliders.RemoveAt(last);
        // Drops the reference to the transform, so the unused slot does not keep it alive.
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

    internal void AddBody(Rigidbody2D body)
    {
        if (body.InWorld) return;
        body.InWorld = true;
        _bodies.Add(body);
        BodyStamp++;
    }

    internal void RemoveBody(Rigidbody2D body)
    {
        if (!body.InWorld) return;
        body.InWorld = false;
        _bodies.Remove(body);
        BodyStamp++;
    }

    public void SyncTransforms() => SyncAll();

    /// <summary>
    /// Starts at -1 so that the first query scans the slots even if the change count is still 0.
    /// </summary>
    long _syncedTransformChanges = -1;

    // As the 3D world's: every moved transform, and the fields of colliders that moved or joined since the last step.
    internal void SyncForQuery()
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
        // Runs even when nothing moved, because a new collider's fields may have been edited after
        // it was added.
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

    internal void Refresh(Collider2D collider)
    {
        if (collider.IsStale(BodyStamp)) Rebuild(collider);
    }

    /// <summary>
    /// A collider outside the list is rebuilt but gets no slot or tree entry. For a listed one, a
    /// shape adds or moves its entry, and losing the shape removes it; Proxy is -1 while there is
    /// none.
    /// </summary>
    void Rebuild(Collider2D collider)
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

    public override void FixedStep(float deltaTime)
    {
        // A zero step would divide by zero when a kinematic body's velocity is worked out.
        if (deltaTime <= 0f) return;
        Simulate(deltaTime);
        UpdateContacts();
    }

    readonly record struct SyncSlot(Transform Transform, int Version);
}
