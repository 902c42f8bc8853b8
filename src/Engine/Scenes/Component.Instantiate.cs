/*
 * Lets component code create copies without naming Objects: each overload passes its arguments on
 * unchanged and returns the result, so copying behaviour is changed in Objects, not here.
 */
using System.Numerics;

namespace Engine;

// Shortcuts so component code writes Instantiate(...) as it writes Destroy(...).
public abstract partial class Component
{
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) => Objects.Instantiate(template, parent);

    /// <summary>
    /// Position and rotation come as a pair here; to keep the template's own pose, use the overload
    /// without them.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Objects.Instantiate(template, position, rotation, parent);

    public static SceneObject Instantiate(Prefab prefab, Transform? parent = null) => Objects.Instantiate(prefab, parent);

    public static SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Objects.Instantiate(prefab, position, rotation, parent);

    /// <summary>
    /// T is inferred from the template, so the caller gets the component back under its static type
    /// without a cast.
    /// </summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component => Objects.Instantiate(template, parent);

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        Objects.Instantiate(template, position, rotation, parent);
}
