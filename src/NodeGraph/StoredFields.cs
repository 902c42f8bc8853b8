using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace NodeGraph;

/// <summary>
/// Writes and reads the own data of a node or canvas: the fields the engine's JSON records
/// keep (public ones and those marked <see cref="SerializedAttribute"/>, base class first, in
/// declaration order). The object itself is made by the registry, so its data is poured
/// into it field by field; that also names the field at fault when a value does not fit.
/// </summary>
static class StoredFields
{
    // The engine's record rules for values, plus the stand-in for references a canvas cannot hold.
    public static readonly JsonSerializerOptions Options = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions(Json.Options)
        {
            WriteIndented = true,
            // A misspelt member in a hand-edited file must not vanish on the next save.
            UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        };
        options.Converters.Add(OutsideReferenceConverter.Instance);
        options.MakeReadOnly(populateMissingResolver: false);
        return options;
    }

    /// <summary>The fields of <paramref name="owner"/> as a JSON object, in their stored order.</summary>
    /// <exception cref="JsonException">A field holds something a canvas cannot store.</exception>
    public static JsonObject Write(object owner)
    {
        var result = new JsonObject();
        foreach (JsonPropertyInfo field in FieldsOf(owner.GetType()))
        {
            object? value = field.Get!(owner);
            try
            {
                result[field.Name] = JsonSerializer.SerializeToNode(value, field.PropertyType, Options);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException)
            {
                throw new JsonException($"field '{field.Name}': {e.Message}", e);
            }
        }
        return result;
    }

    /// <summary>Sets the fields named in <paramref name="data"/>; fields it leaves out keep their defaults.</summary>
    /// <returns>None, or what is wrong with the first field that does not fit.</returns>
    public static string? TryRead(object owner, JsonObject data)
    {
        Dictionary<string, JsonPropertyInfo> fields = FieldsOf(owner.GetType()).ToDictionary(f => f.Name, StringComparer.Ordinal);
        foreach ((string name, JsonNode? value) in data)
        {
            if (!fields.TryGetValue(name, out JsonPropertyInfo? field))
                return $"unknown field '{name}' for {owner.GetType().Name}";
            try
            {
                field.Set!(owner, value is null ? NullOf(field.PropertyType) : value.Deserialize(field.PropertyType, Options));
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                string where = e is JsonException { Path: { Length: > 1 } path } ? $" (at {path})" : "";
                return $"field '{name}'{where}: {StripLocation(e.Message)}";
            }
        }
        return null;
    }

    static IEnumerable<JsonPropertyInfo> FieldsOf(Type type) => Json.Options.GetTypeInfo(type).Properties;

    static object? NullOf(Type type) =>
        !type.IsValueType || Nullable.GetUnderlyingType(type) is not null
            ? null
            : throw new JsonException($"null is not a value of {type.Name}");

    // The reader's messages end with their own " Path: ..." suffix; the path is reported separately.
    static string StripLocation(string message)
    {
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut];
    }
}
