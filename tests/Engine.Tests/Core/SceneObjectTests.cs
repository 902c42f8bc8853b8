/*
 * Checks scene objects as users of the engine see them: lookup by name, tag and component type,
 * activation through the hierarchy, messages by method name, layer limits and transform
 * conversions. Each test builds a small world, changes it and reads the result back directly,
 * mostly without stepping, because these operations take effect at once. Marked records its enable
 * and disable hooks and the last message it received.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests;

public class SceneObjectTests
{
    /// <summary>
    /// Has no members; it lets a component lookup be made by interface and not only by class.
    /// </summary>
    interface IMarker;

    sealed class Marked : Component, IMarker
    {
        public readonly List<string> Hooks = [];
        public object? Got;
        protected internal override void OnEnable() => Hooks.Add("enable");
        protected internal override void OnDisable() => Hooks.Add("disable");
        /// <summary>
        /// Private on purpose of the message test, which must reach it by name and pass the float
        /// through.
        /// </summary>
        void Hit(float amount) => Got = amount;
        public void Ping() => Got = "ping";
    }

    [Fact]
    public void Find_by_name_and_tag_sees_only_active_objects_in_creation_order()
    {
        using var t = new TestWorld();
        var a = t.Create("x"); a.Tag = "Team1";
        var b = t.Create("x"); b.Tag = "Team1";
        var c = t.Create("y"); c.Tag = "Team1";
        // The first match by creation order is now inactive, so the single lookups must move on to
        // b.
        a.SetActive(false);
        Assert.Same(b, SceneObject.Find("x"));
        Assert.Same(b, SceneObject.FindWithTag("Team1"));
        Assert.Equal([b, c], SceneObject.FindAllWithTag("Team1"));
        // No match gives an empty result and not null.
        Assert.Empty(SceneObject.FindAllWithTag("Nope"));
    }

    [Fact]
    public void Components_are_found_on_children_and_parents_with_the_inactive_choice()
    {
        using var t = new TestWorld();
        var root = t.Create("root");
        var child = t.Create("child");
        child.Transform.SetParent(root.Transform);
        var m = child.AddComponent<Marked>();
        // The search goes down from root, and the component is found through an interface it
        // implements.
        Assert.Same(m, root.GetComponentInChildren<IMarker>());
        Assert.Same(m, child.GetComponentInParent<Marked>());
        child.SetActive(false);
        // An inactive child is skipped by default, although the component itself was never
        // disabled.
        Assert.Null(root.GetComponentInChildren<Marked>());
        Assert.Same(m, root.GetComponentInChildren<Marked>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Marked>(true));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        using var t = new TestWorld();
        var root = t.Create("root");
        var child = t.Create("child");
        child.Transform.SetParent(root.Transform);
        var m = child.AddComponent<Marked>();
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The parent's state changes only ActiveInHierarchy. The child keeps its own flag, which
        // is why reactivating the parent is enough to bring it back.
        Assert.True(child.ActiveSelf);
        root.SetActive(true);
        // The first "enable" comes from AddComponent, the other two entries from switching the
        // parent off and on.
        Assert.Equal(["enable", "disable", "enable"], m.Hooks);
    }

    [Fact]
    public void Messages_reach_private_methods_with_an_argument_and_need_no_receiver()
    {
        using var t = new TestWorld();
        var o = t.Create();
        var m = o.AddComponent<Marked>();
        o.SendMessage("Hit", 2.5f);
        Assert.Equal(2.5f, m.Got);
        o.SendMessage("Ping");
        Assert.Equal("ping", m.Got);
        // No component has this method, and the call must pass without an exception.
        o.SendMessage("Nobody");
        // The text is the object's name and then the component type in brackets; "Object" is the
        // name when Create is given none.
        Assert.Equal("Object (Marked)", m.ToString());
    }

    [Fact]
    public void Layers_are_checked()
    {
        using var t = new TestWorld();
        var o = t.Create();
        // 31 is the highest layer accepted and 32 is rejected, which matches the bits of a 32-bit
        // mask.
        o.Layer = 31;
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
        Assert.Equal("Untagged", o.Tag);
    }

    [Fact]
    public void Transforms_convert_points_and_directions_both_ways_through_the_hierarchy()
    {
        using var t = new TestWorld();
        var parent = t.Create("p").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = t.Create("c").Transform;
        // Keeps the local values instead of the world pose, so the child takes on the parent's
        // position, turn and scale.
        child.SetParent(parent, worldPositionStays: false);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by (1, 2, 3),
        // giving world (3, 2, 3).
        child.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(3, 2, 3), child.Position); // yaw 90: local +Z is world +X, scaled by 2
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        Near(Vector3.UnitX, child.Forward);
        // Directions are turned but not scaled: the result has length 1 although the parent's
        // scale is 2. Yaw 90 takes +X to -Z, so -X becomes +Z.
        Near(Vector3.UnitZ, parent.TransformDirection(-Vector3.UnitX));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));
        Assert.Same(parent, child.Root);
        Assert.True(child.IsChildOf(parent));

        child.SetParent(null); // world pose kept
        Near(new Vector3(3, 2, 3), child.Position);
        // The child's own scale was 1; without a parent it must hold the inherited 2 itself to
        // look the same.
        Near(new Vector3(2, 2, 2), child.LocalScale);
        // A transform cannot be its own parent, as that would make the hierarchy a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));

        // The target lies straight along -Z, half a turn from the +Z forward axis, so yaw reads
        // 180.
        child.LookAt(child.Position + new Vector3(0, 0, -5));
        Assert.Equal(180f, child.EulerAngles.Y, 3);
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
