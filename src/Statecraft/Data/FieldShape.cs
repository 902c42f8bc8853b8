using System.Numerics;
using System.Reflection;
using Engine;

namespace Statecraft;

/// <summary>How machine data fills a field: the field kinds the loader understands.</summary>
internal enum FieldForm
{
    /// <summary>A variable field (<see cref="FloatVar"/>, <see cref="ArrayVar"/>...): a literal, a variable or none.</summary>
    Variable,
    Event,
    OwnerOrObject,
    LayerList,
    /// <summary>A plain value the action keeps as it is: number, bool, text, vector, enum, object reference.</summary>
    Plain,
    /// <summary>An array or list of one of the other forms.</summary>
    List,
}

/// <summary>The shape of one settable action field, found once per action type.</summary>
internal sealed class FieldShape
{
    FieldShape(FieldForm form, Type type)
    {
        Form = form;
        Type = type;
    }

    public FieldForm Form { get; }
    public Type Type { get; }

    /// <summary>For a variable field: the kind of variable it binds to.</summary>
    public VariableKind VariableKind { get; private init; }

    /// <summary>For an array field: the element kind its <see cref="ArrayOfAttribute"/> declares, if any.</summary>
    public VariableKind? ElementKind { get; private init; }

    /// <summary>For a list: the shape of one item.</summary>
    public FieldShape? Item { get; private init; }

    static readonly Dictionary<Type, VariableKind> VariableFields = new()
    {
        [typeof(FloatVar)] = VariableKind.Float,
        [typeof(IntVar)] = VariableKind.Int,
        [typeof(BoolVar)] = VariableKind.Bool,
        [typeof(StringVar)] = VariableKind.String,
        [typeof(ObjectVar)] = VariableKind.Object,
        [typeof(Vector3Var)] = VariableKind.Vector3,
        [typeof(AssetVar)] = VariableKind.Asset,
        [typeof(ArrayVar)] = VariableKind.Array,
    };

    /// <summary>The shape of a field of that type, or null when machine data cannot fill it.</summary>
    public static FieldShape? Of(Type type, FieldInfo? field = null)
    {
        if (VariableFields.TryGetValue(type, out var kind))
            return new FieldShape(FieldForm.Variable, type)
            {
                VariableKind = kind,
                ElementKind = field?.GetCustomAttribute<ArrayOfAttribute>()?.ElementKind,
            };
        if (type == typeof(EventField)) return new FieldShape(FieldForm.Event, type);
        if (type == typeof(OwnerOrObject)) return new FieldShape(FieldForm.OwnerOrObject, type);
        if (type == typeof(LayerList)) return new FieldShape(FieldForm.LayerList, type);
        if (IsPlain(type)) return new FieldShape(FieldForm.Plain, type);

        var itemType = type.IsArray && type.GetArrayRank() == 1 ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : null;
        if (itemType is null || itemType.IsArray) return null;
        var item = Of(itemType, field);
        return item is null || item.Form == FieldForm.List ? null : new FieldShape(FieldForm.List, type) { Item = item };
    }

    static bool IsPlain(Type type) =>
        type == typeof(float) || type == typeof(double) || type == typeof(int) || type == typeof(bool)
        || type == typeof(string) || type == typeof(Vector2) || type == typeof(Vector3) || type.IsEnum
        || IsReference(type) || typeof(Asset).IsAssignableFrom(type);

    /// <summary>Types that machine data names by an object reference: scene objects, transforms, components.</summary>
    public static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    /// <summary>What the field takes, in the words of error messages and listings.</summary>
    public string Describe() => Form switch
    {
        FieldForm.Variable when VariableKind == VariableKind.Array && ElementKind is { } e => $"array variable of {VariableKinds.NameOf(e)}",
        FieldForm.Variable => VariableKinds.NameOf(VariableKind) + " variable",
        FieldForm.Event => "event",
        FieldForm.OwnerOrObject => "owner or object",
        FieldForm.LayerList => "list of layer numbers",
        FieldForm.List => "list of " + Item!.Describe(),
        _ => PlainName(Type),
    };

    static string PlainName(Type t) =>
        t == typeof(float) || t == typeof(double) ? "number"
        : t == typeof(int) ? "integer"
        : t == typeof(bool) ? "bool"
        : t == typeof(string) ? "text"
        : t == typeof(Vector2) ? "2D vector"
        : t == typeof(Vector3) ? "3D vector"
        : t.IsEnum ? $"{t.Name} ({string.Join(", ", Enum.GetNames(t))})"
        : t == typeof(SceneObject) ? "scene object"
        : t == typeof(Transform) ? "transform"
        : typeof(Asset).IsAssignableFrom(t) ? "asset " + t.Name
        : "component " + (ComponentRegistry.NameOf(t) ?? t.Name);
}
