using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

/// <summary>The objects and components of one build, for references to point at.</summary>
internal sealed class BuildScope(SceneObject[] objects, Component[][] components)
{
    public SceneObject[] Objects { get; } = objects;
    public Component[][] Components { get; } = components;
}

/// <summary>
/// A field value read and checked from a file, ready to be made for one build. Everything that
/// can fail was checked when the plan was read; making a value only assembles it, with the
/// references pointing into that build. Every build gets values of its own.
/// </summary>
internal abstract class ValuePlan
{
    public abstract object? Make(BuildScope scope);
}

/// <summary>A value that is the same for every build: numbers, text, vectors, colours, assets, none.</summary>
internal sealed class ConstantValue(object? value) : ValuePlan
{
    public static readonly ConstantValue None = new(null);

    public override object? Make(BuildScope scope) => value;
}

internal sealed class ObjectReference(int objectIndex, bool asTransform) : ValuePlan
{
    public override object Make(BuildScope scope)
    {
        var o = scope.Objects[objectIndex];
        return asTransform ? o.Transform : o;
    }
}

internal sealed class ComponentReference(int objectIndex, int componentIndex) : ValuePlan
{
    public override object Make(BuildScope scope) => scope.Components[objectIndex][componentIndex];
}

internal sealed class ArrayValue(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object Make(BuildScope scope)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Make(scope), i);
        return array;
    }
}

internal sealed class ListValue(Type listType, ValuePlan[] items) : ValuePlan
{
    public override object Make(BuildScope scope)
    {
        var list = (IList)Activator.CreateInstance(listType, items.Length)!;
        foreach (var item in items) list.Add(item.Make(scope));
        return list;
    }
}

/// <summary>A plain record: made with its parameterless constructor, then the fields the file sets.</summary>
internal sealed class RecordValue(Type type, (FieldInfo Field, ValuePlan Value)[] fields) : ValuePlan
{
    public override object Make(BuildScope scope)
    {
        object record = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var (field, value) in fields) field.SetValue(record, value.Make(scope)); // boxed: a struct is set in place
        return record;
    }
}

/// <summary>
/// A value that reads itself (<see cref="ISceneFieldValue"/>). It is read once while the plan is
/// made, so its errors surface before anything is built; that instance goes to the first build
/// and every later build (or copy) reads the same JSON again.
/// </summary>
internal sealed class SelfReadValue : ValuePlan
{
    static readonly ConditionalWeakTable<object, SelfReadValue> Sources = new();

    readonly Type _type;
    readonly JsonElement _json;
    readonly SceneReadContext _context;
    object? _unused;

    public SelfReadValue(Type type, JsonElement json, SceneReadContext context)
    {
        _type = type;
        _json = json.Clone();
        _context = context;
        _unused = Read();
    }

    public override object Make(BuildScope scope)
    {
        var value = _unused ?? Read();
        _unused = null;
        return value;
    }

    /// <summary>A fresh read of the JSON that <paramref name="value"/> was read from, when it came from a file.</summary>
    public static bool TryReadAgain(object value, out object copy)
    {
        if (Sources.TryGetValue(value, out var source))
        {
            copy = source.Read();
            return true;
        }
        copy = value;
        return false;
    }

    object Read()
    {
        object value = Activator.CreateInstance(_type, nonPublic: true)!;
        try
        {
            ((ISceneFieldValue)value).ReadScene(_json, _context);
        }
        catch (SceneFormatException) { throw; }
        catch (Exception ex)
        {
            throw _context.Error($"{SceneFields.Describe(_type)} could not read its value: {ex.Message}", ex);
        }
        if (!_type.IsValueType) Sources.AddOrUpdate(value, this);
        return value;
    }
}
