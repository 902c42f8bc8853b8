using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace NodeGraph;

/// <summary>
/// Stands in for references in node and canvas fields that a canvas file cannot hold. A canvas
/// is an asset outside every scene, so a scene object, component or transform it refers to
/// is bound at run time (an agent's own object, say) and saved as null. A reference to another
/// asset has no stored form yet, so saving one fails rather than drop it unseen.
/// </summary>
sealed class OutsideReferenceConverter : JsonConverterFactory
{
    public static readonly OutsideReferenceConverter Instance = new();

    public override bool CanConvert(Type type) => IsSceneBound(type) || typeof(Asset).IsAssignableFrom(type);

    static bool IsSceneBound(Type type) =>
        typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || type == typeof(Transform);

    public override JsonConverter CreateConverter(Type type, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Reference<>).MakeGenericType(type), [IsSceneBound(type)])!;

    sealed class Reference<T>(bool sceneBound) : JsonConverter<T> where T : class
    {
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            throw new JsonException(sceneBound
                ? $"a canvas cannot refer to a {typeof(T).Name} of a scene; only null is allowed here"
                : $"a canvas cannot store a reference to a {typeof(T).Name} asset; only null is allowed here");
        }

        public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
        {
            if (!sceneBound && Live.Exists(value))
                throw new JsonException($"a canvas cannot store a reference to the asset '{value}'");
            writer.WriteNullValue();
        }
    }
}
