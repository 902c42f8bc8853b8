using System.Reflection;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>
/// Makes a JSON object of a record out of its fields instead of its properties: public
/// fields and fields marked <see cref="SerializedAttribute"/>, base class fields first, each
/// class's in declaration order. Properties are left out: records are plain data, and a
/// property is often computed from the fields.
/// </summary>
static class RecordFields
{
    public static void Apply(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;

        typeInfo.Properties.Clear();
        foreach (FieldInfo field in SavedFields(typeInfo.Type))
        {
            JsonPropertyInfo property = typeInfo.CreateJsonPropertyInfo(field.FieldType, field.Name);
            property.Get = field.GetValue;
            property.Set = field.SetValue;
            typeInfo.Properties.Add(property);
        }

        // A record may keep its parameterless constructor private; its field initialisers still
        // give the defaults that members missing from the text keep.
        if (typeInfo.CreateObject is null && !typeInfo.Type.IsAbstract && !typeInfo.Type.IsInterface
            && typeInfo.Type.GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            Type type = typeInfo.Type;
            typeInfo.CreateObject = () => Activator.CreateInstance(type, nonPublic: true)!;
        }
    }

    /// <summary>The fields a record saves, in the order they are written.</summary>
    public static IEnumerable<FieldInfo> SavedFields(Type type)
    {
        var chain = new Stack<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Push(t);

        foreach (Type t in chain)
        {
            // Metadata order is declaration order; reflection alone does not promise it.
            IEnumerable<FieldInfo> declared = t
                .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken);
            foreach (FieldInfo field in declared)
                if (IsSaved(field)) yield return field;
        }
    }

    static bool IsSaved(FieldInfo field)
    {
        // Readonly fields are fixed at construction, so a record cannot be read back into them.
        if (field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute))) return false;
        return field.IsPublic || field.IsDefined(typeof(SerializedAttribute));
    }
}
