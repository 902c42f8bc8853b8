using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>What a field's type is to scene and prefab files, and so to copying.</summary>
internal enum FieldKind
{
    Unsupported,
    Bool, Integer, Float, String, Enum,
    Vector2, Vector3, Vector4, Quaternion, Color,
    Array, List,
    SceneObject, Transform, Component, Asset,
    SelfRead, Record,
}

/// <summary>
/// The fields scene files set and copies carry: public instance fields and fields marked
/// <see cref="SerializedAttribute"/>, not readonly, not <see cref="NonSerializedAttribute"/>,
/// the same rule as JSON records. Worked out once per type.
/// </summary>
internal static class SceneFields
{
    static readonly ConcurrentDictionary<Type, FieldKind> Kinds = new();
    static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> ByName = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> Lists = new();

    /// <summary>The saved fields of a component or record type, base class fields first.</summary>
    public static FieldInfo[] Of(Type type) => Lists.GetOrAdd(type, static t =>
        RecordFields.SavedFields(t).Where(f => f.DeclaringType != typeof(Component)).ToArray());

    public static FieldInfo? Find(Type type, string name)
    {
        var table = ByName.GetOrAdd(type, static t =>
        {
            var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in Of(t)) map[f.Name] = f; // a field hidden with "new" gives way to the derived one
            return map;
        });
        return table.GetValueOrDefault(name);
    }

    public static FieldKind KindOf(Type type) => Kinds.GetOrAdd(type, Classify);

    /// <summary>The item type of an array or list type.</summary>
    public static Type ElementOf(Type type) => type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];

    static FieldKind Classify(Type t)
    {
        if (t == typeof(bool)) return FieldKind.Bool;
        if (t == typeof(string)) return FieldKind.String;
        if (t.IsEnum) return FieldKind.Enum;
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return FieldKind.Float;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(byte)) return FieldKind.Integer;
        if (t == typeof(Vector2)) return FieldKind.Vector2;
        if (t == typeof(Vector3)) return FieldKind.Vector3;
        if (t == typeof(Vector4)) return FieldKind.Vector4;
        if (t == typeof(Quaternion)) return FieldKind.Quaternion;
        if (t == typeof(Color)) return FieldKind.Color;
        if (t == typeof(SceneObject)) return FieldKind.SceneObject;
        if (t == typeof(Transform)) return FieldKind.Transform;
        if (typeof(Component).IsAssignableFrom(t)) return FieldKind.Component;
        if (typeof(Asset).IsAssignableFrom(t)) return FieldKind.Asset;
        if (t.IsArray)
            return t.GetArrayRank() == 1 && KindOf(t.GetElementType()!) != FieldKind.Unsupported ? FieldKind.Array : FieldKind.Unsupported;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return KindOf(t.GetGenericArguments()[0]) != FieldKind.Unsupported ? FieldKind.List : FieldKind.Unsupported;
        if (typeof(ISceneFieldValue).IsAssignableFrom(t))
            return t.IsInterface || !Creatable(t) ? FieldKind.Unsupported : FieldKind.SelfRead;
        // An interface field holds a component that implements it.
        if (t.IsInterface) return FieldKind.Component;
        return IsPlainRecord(t) ? FieldKind.Record : FieldKind.Unsupported;
    }

    // Plain data of the game's own: framework types (dictionaries, delegates, tasks), engine
    // objects with a lifetime and abstract types have no one meaning as a file value or a copy.
    static bool IsPlainRecord(Type t) =>
        Creatable(t)
        && !t.IsPrimitive && !t.IsPointer && !t.IsByRef
        && t.Assembly != typeof(object).Assembly
        && !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal)
        && !typeof(Delegate).IsAssignableFrom(t)
        && !typeof(IDestroyable).IsAssignableFrom(t)
        && t != typeof(World) && t != typeof(Routine) && !typeof(EngineSystem).IsAssignableFrom(t);

    static bool Creatable(Type t) =>
        !t.IsAbstract && !t.ContainsGenericParameters
        && (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

    /// <summary>A type name as C# writes it, for messages: List&lt;Vector3&gt;, float[].</summary>
    public static string Describe(Type t)
    {
        if (t.IsArray) return Describe(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            string name = t.Name[..t.Name.IndexOf('`')];
            return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>";
        }
        return Type.GetTypeCode(t) switch
        {
            TypeCode.Boolean => "bool",
            TypeCode.Int32 => "int",
            TypeCode.Int64 => "long",
            TypeCode.Int16 => "short",
            TypeCode.SByte => "sbyte",
            TypeCode.UInt32 => "uint",
            TypeCode.UInt64 => "ulong",
            TypeCode.UInt16 => "ushort",
            TypeCode.Byte => "byte",
            TypeCode.Single => "float",
            TypeCode.Double => "double",
            TypeCode.Decimal => "decimal",
            TypeCode.String => "string",
            _ => t.Name,
        };
    }
}
