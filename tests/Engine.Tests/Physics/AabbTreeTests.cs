/*
 * Tests a bounding-box tree against a plain list that holds the same items. The first test applies
 * 3000 random adds, moves and removals to both, then compares the tree's answers to box and ray
 * queries with a search of the list. Leaf boxes are larger than item boxes, so an answer must hold
 * every true hit and nothing outside a slightly grown box. The second test pins the edge cases of
 * a single box against a ray.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests;

public class AabbTreeTests
{
    sealed class Item(int id)
    {
        public readonly int Id = id;
        /// <summary>
        /// The exact box, which the expected results are worked out from; the tree works with a
        /// larger leaf box.
        /// </summary>
        public Aabb Box;
        public int Proxy;
    }

    struct Gather(List<Item> into) : IBoxVisitor<Item>
    {
        public void Visit(Item item) => into.Add(item);
    }

    struct RayGather(List<Item> into) : IRayVisitor<Item>
    {
        public float Visit(Item item, float maxDistance)
        {
            into.Add(item);
            // Returning the limit unchanged keeps the ray at full length, so items behind this one
            // are visited too.
            return maxDistance;
        }
    }

    [Fact]
    public void Queries_find_exactly_the_overlapping_items_through_adds_moves_and_removals_and_the_tree_stays_balanced()
    {
        var rng = new RandomSource(11);
        var tree = new AabbTree<Item>(margin: 0.1f);
        var live = new List<Item>();

        Aabb RandomBox()
        {
            var c = new Vector3(rng.Range(-50f, 50f), rng.Range(-50f, 50f), rng.Range(-50f, 50f));
            return Aabb.Around(c, new Vector3(rng.Range(0.1f, 3f), rng.Range(0.1f, 3f), rng.Range(0.1f, 3f)));
        }

        for (int round = 0; round < 3000; round++)
        {
            // Below 50 items only adds happen. After that about half the rounds add, a quarter
            // move and a quarter remove, so the list grows to roughly 800.
            int action = live.Count < 50 ? 0 : rng.Range(0, 4);
            if (action <= 1)
            {
                var item = new Item(round) { Box = RandomBox() };
                item.Proxy = tree.Add(item.Box, item);
                live.Add(item);
            }
            else if (action == 2)
            {
                var item = live[rng.Range(0, live.Count)];
                item.Box = rng.Value < 0.5f
                    ? new Aabb(item.Box.Min + new Vector3(0.05f), item.Box.Max + new Vector3(0.05f))   // stays in its leaf
                    : RandomBox();
                tree.Move(item.Proxy, item.Box);
            }
            else
            {
                int index = rng.Range(0, live.Count);
                tree.Remove(live[index].Proxy);
                live.RemoveAt(index);
            }
        }

        Assert.Equal(live.Count, tree.Count);
        // With 800 items log2 is about 9.6, rounded up to 10, so a height of up to 21 passes; a
        // chain would be hundreds high.
        Assert.InRange(tree.Height, 1, 2 * (int)MathF.Ceiling(MathF.Log2(live.Count)) + 1);

        var found = new List<Item>();
        for (int q = 0; q < 300; q++)
        {
            var box = RandomBox().Expanded(5f);
            found.Clear();
            var visitor = new Gather(found);
            tree.Query(box, ref visitor);
            // The tree may also report items whose leaf box (their box grown by the margin, and left
            // in place by small moves) touches the query, never fewer.
            var must = live.Where(i => i.Box.Overlaps(box)).Select(i => i.Id).ToHashSet();
            // A box shifted by 0.05 twice inside its leaf of margin 0.1 ends up 0.2 from the
            // leaf's far side, hence the growth by twice the margin.
            var may = live.Where(i => i.Box.Expanded(0.2f).Overlaps(box)).Select(i => i.Id).ToHashSet();
            var got = found.Select(i => i.Id).ToHashSet();
            // Equal counts show that no item was reported twice.
            Assert.Equal(found.Count, got.Count);
            Assert.Superset(must, got);
            Assert.Subset(may, got);

            var origin = new Vector3(rng.Range(-60f, 60f), rng.Range(-60f, 60f), rng.Range(-60f, 60f));
            var direction = Vector3.Normalize(new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f)));
            found.Clear();
            var rays = new RayGather(found);
            tree.RayCast(origin, direction, 80f, ref rays);
            var inverse = Aabb.InverseDirection(direction);
            var crossed = live.Where(i => i.Box.RayOverlaps(origin, inverse, 80f)).Select(i => i.Id).ToHashSet();
            var nearlyCrossed = live.Where(i => i.Box.Expanded(0.2f).RayOverlaps(origin, inverse, 80f)).Select(i => i.Id).ToHashSet();
            var visited = found.Select(i => i.Id).ToHashSet();
            Assert.Superset(crossed, visited);
            Assert.Subset(nearlyCrossed, visited);
        }
    }

    [Fact]
    public void A_ray_along_an_axis_meets_the_boxes_it_passes_through_and_no_others()
    {
        var box = new Aabb(new Vector3(-1f), new Vector3(1f));
        var inverse = Aabb.InverseDirection(new Vector3(0f, -1f, 0f));
        Assert.True(box.RayEntry(new Vector3(0.5f, 5f, -0.5f), inverse, 10f, out float entry));
        // From y = 5 down to the box's top at y = 1 is 4, which is also why a ray of 3.9 misses
        // below.
        Assert.Equal(4f, entry);
        // The origin lies on two side planes of the box and the ray runs parallel to them;
        // touching counts as overlap.
        Assert.True(box.RayOverlaps(new Vector3(-1f, 5f, -1f), inverse, 10f));   // along the lower edge
        Assert.False(box.RayOverlaps(new Vector3(1.01f, 5f, 0f), inverse, 10f));
        Assert.False(box.RayOverlaps(new Vector3(0f, 5f, -1.01f), inverse, 10f));
        Assert.False(box.RayOverlaps(new Vector3(0f, 5f, 0f), inverse, 3.9f));
        Assert.False(box.RayOverlaps(new Vector3(0f, -1.5f, 0f), inverse, 10f));   // below, heading away
        Assert.True(box.RayOverlaps(new Vector3(0f, 0f, 0f), inverse, 10f));       // starting inside
    }
}
