using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Kestrel;

/// <summary>
/// The JSON text of the wrapper records: the engine's record rules (<see cref="Json.Options"/>),
/// with vectors written with the members x, y (, z) as colours are with r, g, b, a, and
/// references to scene objects and transforms written as <c>null</c>. A canvas lives outside
/// every scene, so it cannot name an object of one: "gameobject" variables get their objects
/// from each agent's bindings (<see cref="CortexaManager.listGO"/>), and a "transform" or
/// "gameobject" value read from the text is always none. Any other value there does not fit
/// the wrapper, so the entry reads as none.
/// </summary>
static class BlackboardJson
{
    static readonly JsonSerializerOptions Options = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions(Json.Options);
        options.Converters.Add(new SceneReferenceAsNull<SceneObject>());
        options.Converters.Add(new SceneReferenceAsNull<Transform>());
        options.Converters.Add(new Vector3Members());
        options.Converters.Add(new Vector2Members());
        options.MakeReadOnly();
        return options;
    }

    public static string Write(object wrapper) => JsonSerializer.Serialize(wrapper, wrapper.GetType(), Options);

    /// <summary>False for empty text, <c>null</c>, malformed JSON or JSON that does not fit the wrapper.</summary>
    public static bool TryRead(string? text, Type wrapper, out object? result)
    {
        result = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            result = JsonSerializer.Deserialize(text, wrapper, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return false;
        }
        return result is not null;
    }

    sealed class SceneReferenceAsNull<T> : JsonConverter<T> where T : class
    {
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null
                ? null
                : throw new JsonException($"a canvas variable cannot hold a {typeof(T).Name} of a scene; only null is stored");

        public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options) => writer.WriteNullValue();
    }

    sealed class Vector3Members : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = new Vector3();
            foreach ((string name, float number) in Members(ref reader, options))
            {
                if (name == "x") v.X = number;
                else if (name == "y") v.Y = number;
                else if (name == "z") v.Z = number;
            }
            return v;
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteMember(writer, "x", value.X, options);
            WriteMember(writer, "y", value.Y, options);
            WriteMember(writer, "z", value.Z, options);
            writer.WriteEndObject();
        }
    }

    sealed class Vector2Members : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = new Vector2();
            foreach ((string name, float number) in Members(ref reader, options))
            {
                if (name == "x") v.X = number;
                else if (name == "y") v.Y = number;
            }
            return v;
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteMember(writer, "x", value.X, options);
            WriteMember(writer, "y", value.Y, options);
            writer.WriteEndObject();
        }
    }

    // Floats go through the shared options so they round-trip and NaN or infinity stay readable,
    // exactly as in every other record.
    static void WriteMember(Utf8JsonWriter writer, string name, float number, JsonSerializerOptions options)
    {
        writer.WritePropertyName(name);
        JsonSerializer.Serialize(writer, number, options);
    }

    // Unknown members are skipped, as the engine's records skip them.
    static List<(string, float)> Members(ref Utf8JsonReader reader, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a vector is an object with the members x, y (, z)");
        var members = new List<(string, float)>(3);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString()!;
            reader.Read();
            if (name is "x" or "y" or "z") members.Add((name, JsonSerializer.Deserialize<float>(ref reader, options)));
            else reader.Skip();
        }
        return members;
    }
}
