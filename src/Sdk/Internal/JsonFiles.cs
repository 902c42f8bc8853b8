using System.Text.Encodings.Web;
using System.Text.Json;

namespace Sdk;

/// <summary>Reading and writing the stand-ins' own data files (cloud data, caches) as JSON objects of values.</summary>
internal static class JsonFiles
{
    static readonly JsonWriterOptions Writer = new()
    {
        Indented = true,
        // Keeps Russian and other text readable in the files.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The object's members; an absent file is an empty object.</summary>
    /// <exception cref="InvalidDataException">The file is not a JSON object; the message names it.</exception>
    public static Dictionary<string, JsonElement> ReadObject(string path)
    {
        if (!File.Exists(path)) return new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{path}: $: expected an object, found {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}");
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject()) values[member.Name] = member.Value.Clone();
            return values;
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{path}: malformed JSON at line {ex.LineNumber + 1}, position {ex.BytePositionInLine + 1}", ex);
        }
    }

    public static void WriteObject(string path, IEnumerable<KeyValuePair<string, JsonElement>> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, Writer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                writer.WritePropertyName(key);
                value.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        AtomicFile.WriteAllBytes(path, buffer.ToArray());
    }

    /// <summary>The element as compact JSON text, non-ASCII text kept as it is.</summary>
    public static string Compact(JsonElement value)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Writer.Encoder }))
            value.WriteTo(writer);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A value as a JSON element: strings as JSON strings, anything else as the engine's JSON of it.</summary>
    public static JsonElement ToElement(object value)
    {
        string json = value is string s ? JsonSerializer.Serialize(s) : Engine.Json.ToJson(value);
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.Clone();
    }
}
