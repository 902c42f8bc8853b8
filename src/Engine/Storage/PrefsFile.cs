using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The prefs file format: one JSON object with up to three sections, each mapping key to value,
/// <code>{ "ints": { "k": 1 }, "floats": { "k2": 0.5 }, "strings": { "k3": "текст" } }</code>
/// A key lives in exactly one section. Floats that JSON cannot hold are written as the strings
/// "NaN", "Infinity" and "-Infinity". Anything else is a damaged file.
/// </summary>
internal static class PrefsFile
{
    const string Ints = "ints", Floats = "floats", Strings = "strings";

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII text readable in the file instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>Writes the values (boxed int, float or string) in key order, so equal prefs give equal files.</summary>
    public static void Write(Stream stream, IReadOnlyDictionary<string, object> values)
    {
        using var writer = new Utf8JsonWriter(stream, WriterOptions);
        writer.WriteStartObject();
        WriteSection<int>(writer, Ints, values, (w, v) => w.WriteNumberValue(v));
        WriteSection<float>(writer, Floats, values, WriteFloat);
        WriteSection<string>(writer, Strings, values, (w, v) => w.WriteStringValue(v));
        writer.WriteEndObject();
    }

    /// <summary>Reads a whole file's bytes; throws <see cref="InvalidDataException"/> saying what is wrong and where.</summary>
    public static Dictionary<string, object> Read(ReadOnlyMemory<byte> utf8)
    {
        // A hand-edited file may start with a byte order mark; the reader does not expect one.
        if (utf8.Span.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, ReaderOptions);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException("malformed JSON: " + ex.Message, ex);
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"$: expected an object, found {Describe(root)}");

            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            var seenSections = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty section in root.EnumerateObject())
            {
                Func<JsonElement, object?> read = section.Name switch
                {
                    Ints => e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : null,
                    Floats => e => ReadFloat(e),
                    Strings => e => e.ValueKind == JsonValueKind.String ? e.GetString() : null,
                    _ => throw new InvalidDataException($"$: unknown member '{section.Name}' (expected \"{Ints}\", \"{Floats}\" or \"{Strings}\")"),
                };
                if (!seenSections.Add(section.Name))
                    throw new InvalidDataException($"$: member '{section.Name}' appears twice");
                ReadSection(section, read, values);
            }
            return values;
        }
    }

    static void ReadSection(JsonProperty section, Func<JsonElement, object?> read, Dictionary<string, object> values)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"$.{section.Name}: expected an object, found {Describe(section.Value)}");

        foreach (JsonProperty entry in section.Value.EnumerateObject())
        {
            string where = $"$.{section.Name}['{entry.Name}']";
            object value = read(entry.Value)
                ?? throw new InvalidDataException($"{where}: expected {Expected(section.Name)}, found {Describe(entry.Value)}");
            if (!values.TryAdd(entry.Name, value))
                throw new InvalidDataException($"{where}: the key '{entry.Name}' is stored twice");
        }
    }

    static object? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
            return e.TryGetSingle(out float f) && float.IsFinite(f) ? f : null;
        if (e.ValueKind == JsonValueKind.String)
        {
            return e.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
        }
        return null;
    }

    static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
            writer.WriteNumberValue(value); // shortest text that parses back to the same float
        else
            writer.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    static void WriteSection<T>(Utf8JsonWriter writer, string name, IReadOnlyDictionary<string, object> values,
        Action<Utf8JsonWriter, T> writeValue)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in values.Where(p => p.Value is T).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.WritePropertyName(key);
            writeValue(writer, (T)value);
        }
        writer.WriteEndObject();
    }

    static string Expected(string section) => section switch
    {
        Ints => "a whole number from -2147483648 to 2147483647",
        Floats => "a number that fits a 32-bit float, or \"NaN\", \"Infinity\", \"-Infinity\"",
        _ => "a string",
    };

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the string " + JsonSerializer.Serialize(e.GetString()),
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };
}
