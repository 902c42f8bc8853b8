/*
 * Clones a live object tree inside the template's own world. Copy lists the tree, constructs the
 * components, creates and places the objects, fills the fields and attaches the components last.
 * Both the object and component maps are complete before any field is copied, so CopyValue can
 * redirect a reference whichever way it points in the tree. The maps are not cleared, so a second
 * Copy on the same instance would hand out lists and records made by the first.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Deep copy of an object hierarchy for <see cref="Objects.Instantiate(SceneObject, Transform?)"/>.
/// Component fields follow the file rules: what a file could set is copied, other fields keep
/// the new component's own defaults. References into the copied hierarchy go to the copies,
/// references outside it stay, assets are shared.
/// </summary>
internal sealed class ObjectCopier
{
    readonly Dictionary<SceneObject, SceneObject> _objects = [];
    readonly Dictionary<Component, Component> _components = [];
    // Lists and records already copied: shared values stay shared and cycles end.
    readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

    public SceneObject Copy(SceneObject template, RootPlacement placement)
    {
        var world = template.World;
        var originals = new List<SceneObject>();
        Collect(template, originals);

        // Components are made before any object: a constructor that throws leaves the world as it was.
        var components = originals
            .Select(o => o.Components.Where(c => !c.IsDestroyed).Select(c => (Original: c, Copy: Create(c))).ToArray())
            .ToArray();
        // The ToArray calls above fix one instance per component; left lazy, each later loop would
        // construct new ones that this map does not know.
        foreach (var (original, copy) in components.SelectMany(c => c)) _components[original] = copy;

        // Held until the method returns or throws, so attaching the components at the end still
        // falls inside the batch.
        using var batch = BuildBatch.Open(world);
        foreach (var o in originals)
            _objects[o] = new SceneObject(o.Name, world) { Tag = o.Tag, Layer = o.Layer };

        var root = _objects[template].Transform;
        // Under a new parent the template's local pose is reused. Without one, the template's
        // world pose goes onto the root, since the template's own parent is not carried over.
        if (placement.Parent is { } parent)
        {
            root.SetParent(parent, worldPositionStays: false);
            CopyLocalPose(template.Transform, root);
        }
        else
        {
            root.Position = template.Transform.Position;
            root.Rotation = template.Transform.Rotation;
            root.LocalScale = template.Transform.LossyScale;
        }
        // Explicit values come after the default pose and override it separately: a position given
        // alone keeps the rotation set above.
        if (placement.Position is { } position) root.Position = position;
        if (placement.Rotation is { } rotation) root.Rotation = rotation;
        // Skips the root, which Collect puts first and which is already placed. Every copy exists
        // by now, so the parent lookup cannot miss.
        foreach (var o in originals.Skip(1))
        {
            var copy = _objects[o].Transform;
            copy.SetParent(_objects[o.Transform.Parent!.SceneObject].Transform, worldPositionStays: false);
            CopyLocalPose(o.Transform, copy);
        }
        // Done before any component is attached, so AddComponent meets each object with its own
        // active flag already set.
        foreach (var o in originals)
            if (!o.ActiveSelf) _objects[o].SetActive(false);

        foreach (var (original, copy) in components.SelectMany(c => c))
        {
            copy.Enabled = original.Enabled;
            // Unsupported fields are passed over and keep what the new component's constructor
            // gave them.
            foreach (var field in SceneFields.Of(original.GetType()))
                if (SceneFields.KindOf(field.FieldType) != FieldKind.Unsupported)
                    field.SetValue(copy, CopyValue(field.GetValue(original)));
        }
        // Attaching waits until all the fields of all the copies are filled, so no component joins
        // its object half copied. components[i] belongs to originals[i], so the two must keep the
        // same order.
        for (int i = 0; i < originals.Count; i++)
            foreach (var (_, copy) in components[i]) _objects[originals[i]].AddComponent(copy);
        return _objects[template];
    }

    /// <summary>
    /// Adds a parent before its children, which puts the template at index 0. A destroyed child is
    /// left out together with everything below it.
    /// </summary>
    static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.Transform.Children)
            if (!child.SceneObject.IsDestroyed) Collect(child.SceneObject, into);
    }

    static void CopyLocalPose(Transform from, Transform to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }

    /// <summary>
    /// Uses the runtime type, and accepts a non-public parameterless constructor; a type with no
    /// parameterless constructor throws here.
    /// </summary>
    static Component Create(Component original) => (Component)Activator.CreateInstance(original.GetType(), nonPublic: true)!;

    object? CopyValue(object? value)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // The fallback is the original itself, which is how a reference to something outside
            // the tree stays as it was.
            case SceneObject o: return _objects.GetValueOrDefault(o, o);
            // Transforms are found through their object, as _components is filled only from the
            // Components lists.
            case Transform t: return _objects.TryGetValue(t.SceneObject, out var copied) ? copied.Transform : t;
            case Component c: return _components.GetValueOrDefault(c, c);
            case Asset: return value;
        }

        var type = value.GetType();
        switch (SceneFields.KindOf(type))
        {
            case FieldKind.Array:
            {
                if (_copies.TryGetValue(value, out var done)) return done;
                var source = (Array)value;
                var array = Array.CreateInstance(type.GetElementType()!, source.Length);
                // Recorded before the elements are copied, so a record inside the array that
                // points back to it gets this copy instead of recursing without end.
                _copies[value] = array;
                for (int i = 0; i < source.Length; i++) array.SetValue(CopyValue(source.GetValue(i)), i);
                return array;
            }
            case FieldKind.List:
            {
                if (_copies.TryGetValue(value, out var done)) return done;
                var source = (IList)value;
                var list = (IList)Activator.CreateInstance(type, source.Count)!;
                _copies[value] = list;
                foreach (var item in source) list.Add(CopyValue(item));
                return list;
            }
            case FieldKind.SelfRead:
                return CopySelfRead(value);
            case FieldKind.Record:
                return CopyRecord(value, type);
            default:
                // Numbers, enums, vectors, colours: a boxed value is already a copy.
                return value;
        }
    }

    object CopySelfRead(object value)
    {
        // Makes a new box, but any references inside the struct are still shared with the
        // original.
        if (value.GetType().IsValueType) return RuntimeHelpers.GetObjectValue(value);
        if (_copies.TryGetValue(value, out var done)) return done;
        // Read from its file again when it came from one; else the type may copy itself.
        object copy = SelfReadValue.TryReadAgain(value, out var reread) ? reread
            : value is ICloneable cloneable ? cloneable.Clone()
            : value;
        // Stored whichever way it was obtained, so two fields holding the same value also share
        // one result. If the value can be neither read again nor cloned, that result is the
        // original instance.
        _copies[value] = copy;
        return copy;
    }

    object CopyRecord(object value, Type type)
    {
        object copy;
        if (type.IsValueType)
        {
            copy = RuntimeHelpers.GetObjectValue(value); // a new box holding every field
        }
        else
        {
            if (_copies.TryGetValue(value, out var done)) return done;
            copy = Activator.CreateInstance(type, nonPublic: true)!;
            _copies[value] = copy;
        }
        // For a struct, SetValue writes into the box, so copy must stay typed as object.
        // Unsupported fields differ by kind: a struct keeps the original's values from the copied
        // box, a class keeps its constructor's defaults.
        foreach (var field in SceneFields.Of(type))
            if (SceneFields.KindOf(field.FieldType) != FieldKind.Unsupported)
                field.SetValue(copy, CopyValue(field.GetValue(value)));
        return copy;
    }
}
