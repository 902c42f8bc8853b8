using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Scene objects, components, transforms and the engine's binary assets (textures, meshes, clips)
/// are references, not plain data: a record field that holds one is written as null and read back
/// as none (any other stored value is refused). Whoever owns the record binds such fields again (a scene file, a graph's per-agent
/// bindings). Assets that are data themselves (graph nodes, canvases) keep their own contracts.
/// </summary>
internal sealed class EngineObjectConverter : JsonConverterFactory
{
    public override bool CanConvert(Type type) =>
        typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)
        || typeof(Transform).IsAssignableFrom(type)
        || typeof(Rendering.Texture2D).IsAssignableFrom(type) || typeof(Rendering.Mesh).IsAssignableFrom(type)
        || typeof(Audio.AudioClip).IsAssignableFrom(type);

    public override JsonConverter CreateConverter(Type type, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(NullReference<>).MakeGenericType(type))!;

    sealed class NullReference<T> : JsonConverter<T> where T : class
    {
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            throw new JsonException($"a {typeToConvert.Name} is a reference and cannot be stored in a record; only null is allowed");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteNullValue();
    }
}
