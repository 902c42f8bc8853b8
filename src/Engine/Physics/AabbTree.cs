using System.Numerics;

namespace Engine.Physics;

/// <summary>Receives the items whose boxes a tree query touches.</summary>
internal interface IBoxVisitor<T>
{
    void Visit(T item);
}

/// <summary>Receives the items whose boxes a ray touches; returns how far the ray still needs to go.</summary>
internal interface IRayVisitor<T>
{
    float Visit(T item, float maxDistance);
}

/// <summary>
/// A dynamic bounding-volume tree: every item sits in a leaf whose box is its own box grown
/// by <see cref="Margin"/>, so small moves cost nothing, and inner nodes hold the union of
/// their children. Insertion picks the sibling that adds the least surface area and rotations
/// keep the tree balanced, so a query touches O(log n) nodes. A leaf's index is its proxy id
/// and stays the same for the item's whole stay in the tree.
/// </summary>
internal sealed class AabbTree<T> where T : class
{
    const int None = -1;

    struct Node
    {
        public Aabb Box;
        public T? Item;
        public int Parent;      // next free node while the node is unused
        public int Left;
        public int Right;
        public int Height;      // 0 for a leaf, -1 for a free node

        public readonly bool IsLeaf => Left == None;
    }

    Node[] _nodes = new Node[16];
    int _root = None;
    int _free = None;
    int _used;
    int[] _stack = new int[64];
    (int Index, float Entry)[] _rayStack = new (int, float)[64];

    public AabbTree(float margin) => Margin = margin;

    /// <summary>How far each leaf's box reaches beyond its item's box.</summary>
    public float Margin { get; }

    public int Count { get; private set; }

    public int Add(in Aabb box, T item)
    {
        int leaf = Allocate();
        ref var node = ref _nodes[leaf];
        node.Box = box.Expanded(Margin);
        node.Item = item;
        node.Height = 0;
        InsertLeaf(leaf);
        Count++;
        return leaf;
    }

    public void Remove(int proxy)
    {
        RemoveLeaf(proxy);
        Release(proxy);
        Count--;
    }

    /// <summary>Updates a leaf for the item's new box; false when the old leaf box still held it.</summary>
    public bool Move(int proxy, in Aabb box)
    {
        if (_nodes[proxy].Box.Contains(box)) return false;
        RemoveLeaf(proxy);
        _nodes[proxy].Box = box.Expanded(Margin);
        InsertLeaf(proxy);
        return true;
    }

    public void Query<TVisitor>(in Aabb box, ref TVisitor visitor) where TVisitor : struct, IBoxVisitor<T>
    {
        if (_root == None) return;
        int top = 0;
        _stack[top++] = _root;
        while (top > 0)
        {
            int index = _stack[--top];
            ref var node = ref _nodes[index];
            if (!node.Box.Overlaps(box)) continue;
            if (node.IsLeaf) visitor.Visit(node.Item!);
            else Push(ref top, node.Left, node.Right);
        }
    }

    /// <summary>
    /// Visits the leaves along origin + t * direction for t up to maxDistance, nearer subtrees
    /// first, and skips whatever lies beyond the distance the visitor returns: a nearest-hit
    /// search stops looking as soon as nothing closer can be found.
    /// </summary>
    public void RayCast<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, ref TVisitor visitor)
        where TVisitor : struct, IRayVisitor<T>
    {
        if (_root == None) return;
        var inverse = Aabb.InverseDirection(direction);
        if (!_nodes[_root].Box.RayEntry(origin, inverse, maxDistance, out float rootEntry)) return;
        int top = 0;
        PushRay(ref top, _root, rootEntry);
        while (top > 0)
        {
            var (index, entry) = _rayStack[--top];
            if (entry > maxDistance) continue;
            ref var node = ref _nodes[index];
            if (node.IsLeaf)
            {
                maxDistance = visitor.Visit(node.Item!, maxDistance);
                continue;
            }
            bool left = _nodes[node.Left].Box.RayEntry(origin, inverse, maxDistance, out float leftEntry);
            bool right = _nodes[node.Right].Box.RayEntry(origin, inverse, maxDistance, out float rightEntry);
            if (left && right)
            {
                // The nearer child goes on top, so it is searched first.
                if (leftEntry <= rightEntry)
                {
                    PushRay(ref top, node.Right, rightEntry);
                    PushRay(ref top, node.Left, leftEntry);
                }
                else
                {
                    PushRay(ref top, node.Left, leftEntry);
                    PushRay(ref top, node.Right, rightEntry);
                }
            }
            else if (left) PushRay(ref top, node.Left, leftEntry);
            else if (right) PushRay(ref top, node.Right, rightEntry);
        }
    }

    void PushRay(ref int top, int index, float entry)
    {
        if (top == _rayStack.Length) Array.Resize(ref _rayStack, _rayStack.Length * 2);
        _rayStack[top++] = (index, entry);
    }

    void Push(ref int top, int left, int right)
    {
        if (top + 2 > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
        _stack[top++] = left;
        _stack[top++] = right;
    }

    // ---- nodes -------------------------------------------------------------------------------

    int Allocate()
    {
        if (_free == None)
        {
            if (_used == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
            return _used++;
        }
        int index = _free;
        _free = _nodes[index].Parent;
        return index;
    }

    void Release(int index)
    {
        _nodes[index] = new Node { Parent = _free, Left = None, Right = None, Height = -1 };
        _free = index;
    }

    void InsertLeaf(int leaf)
    {
        _nodes[leaf].Left = None;
        _nodes[leaf].Right = None;
        if (_root == None)
        {
            _root = leaf;
            _nodes[leaf].Parent = None;
            return;
        }

        var box = _nodes[leaf].Box;
        int sibling = FindSibling(box);

        int oldParent = _nodes[sibling].Parent;
        int parent = Allocate();
        ref var p = ref _nodes[parent];
        p.Parent = oldParent;
        p.Item = null;
        p.Box = Aabb.Union(box, _nodes[sibling].Box);
        p.Height = _nodes[sibling].Height + 1;
        p.Left = sibling;
        p.Right = leaf;
        _nodes[sibling].Parent = parent;
        _nodes[leaf].Parent = parent;
        if (oldParent == None) _root = parent;
        else ReplaceChild(oldParent, sibling, parent);

        Refit(_nodes[leaf].Parent);
    }

    // Descends toward the node that, paired with the new box, grows the tree's area the least.
    int FindSibling(in Aabb box)
    {
        int index = _root;
        while (!_nodes[index].IsLeaf)
        {
            ref var node = ref _nodes[index];
            float area = node.Box.Area;
            float combined = Aabb.Union(node.Box, box).Area;
            float cost = 2f * combined;                   // a new parent right here
            float inherited = 2f * (combined - area);     // what every deeper choice adds above it
            float costLeft = DescentCost(node.Left, box) + inherited;
            float costRight = DescentCost(node.Right, box) + inherited;
            if (cost < costLeft && cost < costRight) break;
            index = costLeft < costRight ? node.Left : node.Right;
        }
        return index;
    }

    float DescentCost(int child, in Aabb box)
    {
        ref var node = ref _nodes[child];
        float union = Aabb.Union(node.Box, box).Area;
        return node.IsLeaf ? union : union - node.Box.Area;
    }

    void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = None;
            return;
        }
        int parent = _nodes[leaf].Parent;
        int grandParent = _nodes[parent].Parent;
        int sibling = _nodes[parent].Left == leaf ? _nodes[parent].Right : _nodes[parent].Left;

        if (grandParent == None)
        {
            _root = sibling;
            _nodes[sibling].Parent = None;
        }
        else
        {
            ReplaceChild(grandParent, parent, sibling);
            _nodes[sibling].Parent = grandParent;
            Refit(grandParent);
        }
        Release(parent);
    }

    void ReplaceChild(int parent, int oldChild, int newChild)
    {
        ref var p = ref _nodes[parent];
        if (p.Left == oldChild) p.Left = newChild;
        else p.Right = newChild;
    }

    // Walks to the root, rebalancing and recomputing boxes and heights.
    void Refit(int index)
    {
        while (index != None)
        {
            index = Balance(index);
            ref var node = ref _nodes[index];
            node.Height = 1 + Math.Max(_nodes[node.Left].Height, _nodes[node.Right].Height);
            node.Box = Aabb.Union(_nodes[node.Left].Box, _nodes[node.Right].Box);
            index = node.Parent;
        }
    }

    // When one subtree of a is more than one level taller, lifts that subtree's root above a.
    int Balance(int a)
    {
        ref var nodeA = ref _nodes[a];
        if (nodeA.IsLeaf || nodeA.Height < 2) return a;
        int b = nodeA.Left, c = nodeA.Right;
        int balance = _nodes[c].Height - _nodes[b].Height;
        if (balance > 1) return Lift(a, c, b, liftedWasRight: true);
        if (balance < -1) return Lift(a, b, c, liftedWasRight: false);
        return a;
    }

    // Node up (a child of a) takes a's place; a keeps its other child and the shorter of up's children.
    int Lift(int a, int up, int stay, bool liftedWasRight)
    {
        ref var nodeA = ref _nodes[a];
        ref var nodeUp = ref _nodes[up];
        int f = nodeUp.Left, g = nodeUp.Right;

        nodeUp.Left = a;
        nodeUp.Parent = nodeA.Parent;
        nodeA.Parent = up;
        if (nodeUp.Parent == None) _root = up;
        else ReplaceChild(nodeUp.Parent, a, up);

        int taller = _nodes[f].Height > _nodes[g].Height ? f : g;
        int shorter = taller == f ? g : f;
        nodeUp.Right = taller;
        if (liftedWasRight) nodeA.Right = shorter;
        else nodeA.Left = shorter;
        _nodes[shorter].Parent = a;

        nodeA.Box = Aabb.Union(_nodes[stay].Box, _nodes[shorter].Box);
        nodeA.Height = 1 + Math.Max(_nodes[stay].Height, _nodes[shorter].Height);
        nodeUp.Box = Aabb.Union(nodeA.Box, _nodes[taller].Box);
        nodeUp.Height = 1 + Math.Max(nodeA.Height, _nodes[taller].Height);
        return up;
    }

    /// <summary>Height of the tree, for tests of its balance.</summary>
    internal int Height => _root == None ? 0 : _nodes[_root].Height;
}
