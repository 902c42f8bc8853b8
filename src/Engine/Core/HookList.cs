namespace Engine;

/// <summary>
/// Components that override one per-frame hook, kept in loop order: objects in creation
/// order, then components in the order they were added. Additions made while the list is
/// being walked wait until the next walk.
/// </summary>
internal sealed class HookList
{
    readonly List<Component> _items = [];
    readonly List<Component> _pending = [];
    bool _hasDead;

    public int Count => _items.Count + _pending.Count;

    public void Add(Component c) => _pending.Add(c);

    public void MarkDead() => _hasDead = true;

    /// <summary>The list to walk this time, with pending additions merged in order.</summary>
    public List<Component> Items()
    {
        if (_pending.Count > 0)
        {
            foreach (var c in _pending)
            {
                int i = _items.BinarySearch(c, OrderComparer.Instance);
                _items.Insert(i < 0 ? ~i : i, c);
            }
            _pending.Clear();
        }
        return _items;
    }

    public void RemoveDestroyed()
    {
        if (!_hasDead) return;
        _items.RemoveAll(static c => c.IsDestroyed);
        _pending.RemoveAll(static c => c.IsDestroyed);
        _hasDead = false;
    }

    sealed class OrderComparer : IComparer<Component>
    {
        public static readonly OrderComparer Instance = new();
        public int Compare(Component? a, Component? b) => a!.Order.CompareTo(b!.Order);
    }
}
