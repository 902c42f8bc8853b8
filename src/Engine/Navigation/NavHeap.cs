/*
 * Keeps the smallest key at index 0 of two parallel arrays, where the children of slot i sit at 2i
 * + 1 and 2i + 2.
 */
namespace Engine.Navigation;

/// <summary>A binary min-heap of (priority, item) for the path search; an item may be in it more than once.</summary>
internal sealed class NavHeap
{
    float[] _keys = new float[256];
    int[] _items = new int[256];

    public int Count { get; private set; }

    /// <summary>
    /// The arrays keep their grown size, so a reused heap need not allocate again.
    /// </summary>
    public void Clear() => Count = 0;

    public void Push(float key, int item)
    {
        if (Count == _keys.Length)
        {
            Array.Resize(ref _keys, Count * 2);
            Array.Resize(ref _items, Count * 2);
        }
        int i = Count++;
        // Larger parents slide down into the gap at i; the new entry is written once, where the
        // gap ends.
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_keys[parent] <= key) break;
            _keys[i] = _keys[parent];
            _items[i] = _items[parent];
            i = parent;
        }
        _keys[i] = key;
        _items[i] = item;
    }

    /// <summary>
    /// Count must be above 0 on entry.
    /// </summary>
    public int Pop()
    {
        int top = _items[0];
        int last = --Count;
        if (last > 0)
        {
            float key = _keys[last];
            int item = _items[last];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= last) break;
                // Lift the smaller child, or it would end up below a larger key.
                if (child + 1 < last && _keys[child + 1] < _keys[child]) child++;
                if (_keys[child] >= key) break;
                _keys[i] = _keys[child];
                _items[i] = _items[child];
                i = child;
            }
            _keys[i] = key;
            _items[i] = item;
        }
        return top;
    }
}
