using Engine;

namespace Statecraft;

/// <summary>Finds the scene objects machine data names by path.</summary>
internal static class ObjectPaths
{
    /// <summary>
    /// The object at <paramref name="path"/>: a root object's name, then child names joined by '/'
    /// ("Canvas/Menu/Title"). When no root matches, any object with exactly that name. Inactive
    /// objects count; destroyed ones do not. The first match in creation order wins.
    /// </summary>
    public static SceneObject? Find(World world, string path)
    {
        var parts = path.Split('/', 2);
        foreach (var o in world.Objects)
        {
            if (o.IsDestroyed || o.Transform.Parent is not null || o.Name != parts[0]) continue;
            if (parts.Length == 1) return o;
            if (o.Transform.Find(parts[1]) is { } child && !child.SceneObject.IsDestroyed) return child.SceneObject;
        }
        foreach (var o in world.Objects)
            if (!o.IsDestroyed && o.Name == path) return o;
        return null;
    }
}
