using System.Numerics;

namespace Engine;

/// <summary>
/// Copies of templates: an object in a world (with its children) or a prefab. A copy starts in
/// the template's active state and its hooks run as for any new object: Awake and OnEnable
/// inside the call when it is active (after the whole copy exists), Start on the next frame.
/// </summary>
public static class Objects
{
    /// <summary>
    /// Copies the object and its children. With a parent, the copy keeps the template's local
    /// position, rotation and scale under it; without, the template's world pose.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        Copy(template, new RootPlacement(parent, null, null));

    /// <summary>Copies the object and its children, its root at this world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Copy(template, new RootPlacement(parent, position, rotation));

    /// <summary>Builds the prefab's objects in the parent's world (the current world without one).</summary>
    public static SceneObject Instantiate(Prefab prefab, Transform? parent = null) =>
        Build(prefab, new RootPlacement(parent, null, null));

    public static SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(prefab, new RootPlacement(parent, position, rotation));

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component =>
        Matching(template, Instantiate(ObjectOf(template), parent));

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        Matching(template, Instantiate(ObjectOf(template), position, rotation, parent));

    static SceneObject Copy(SceneObject template, RootPlacement placement)
    {
        if (Live.IsNone(template)) throw new ArgumentException("the template object is none or destroyed", nameof(template));
        CheckParent(placement.Parent, template.World);
        return new ObjectCopier().Copy(template, placement);
    }

    static SceneObject Build(Prefab prefab, RootPlacement placement)
    {
        if (Live.IsNone(prefab)) throw new ArgumentException("the prefab is none or destroyed", nameof(prefab));
        var world = placement.Parent?.SceneObject.World ?? World.Current;
        CheckParent(placement.Parent, world);
        using (BuildBatch.Open(world)) return prefab.Plan.Build(world, placement)[prefab.Plan.RootIndex];
    }

    static void CheckParent(Transform? parent, World world)
    {
        if (parent is null) return;
        if (parent.SceneObject.IsDestroyed) throw new ArgumentException("the parent is destroyed", nameof(parent));
        if (parent.SceneObject.World != world) throw new ArgumentException("the parent is in another world", nameof(parent));
    }

    static SceneObject ObjectOf(Component template) =>
        Live.IsNone(template) ? throw new ArgumentException("the template component is none or destroyed", nameof(template)) : template.SceneObject;

    // The copy's components are made in the template's order, so the same position finds the twin.
    static T Matching<T>(T template, SceneObject copy) where T : Component
    {
        var live = template.SceneObject.Components.Where(c => !c.IsDestroyed).ToList();
        return (T)copy.Components[live.IndexOf(template)];
    }
}
