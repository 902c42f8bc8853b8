using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>
/// JSON for plain records (prefs payloads, save data, settings). A record is its public fields
/// and its fields marked <see cref="SerializedAttribute"/>, in declaration order with base class
/// fields first; properties are not saved. Output is compact and the same for the same data.
/// Enums are written as their numbers, null references as <c>null</c>, and strings keep
/// non-ASCII text as it is. Reading ignores unknown members and leaves missing ones at the
/// defaults the record's constructor gives.
/// </summary>
public static class Json
{
    /// <summary>
    /// The settings behind <see cref="ToJson"/> and <see cref="FromJson{T}"/>, read-only.
    /// Code that needs more (converters of its own) copies them: <c>new JsonSerializerOptions(Json.Options)</c>.
    /// </summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string ToJson(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>
    /// Reads a record of type T. Empty or blank text and <c>null</c> read as none (default).
    /// </summary>
    /// <exception cref="JsonFormatException">The text is not JSON, or does not fit T.</exception>
    public static T? FromJson<T>(string? text) => (T?)FromJson(text, typeof(T));

    /// <inheritdoc cref="FromJson{T}"/>
    public static object? FromJson(string? text, Type type)
    {
        if (IsNone(text)) return type.IsValueType ? Activator.CreateInstance(type) : null;
        try
        {
            return JsonSerializer.Deserialize(text!, type, Options);
        }
        catch (JsonException e)
        {
            throw Malformed(text!, e);
        }
    }

    static bool IsNone(string? text) =>
        string.IsNullOrWhiteSpace(text) || text.AsSpan().Trim().SequenceEqual("null");

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { RecordFields.Apply } },
            Encoder = LiteralTextEncoder.Instance,
            WriteIndented = false,
            // A NaN or infinite float is saved as "NaN" / "Infinity" rather than failing the whole save.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        options.Converters.Add(new EngineObjectConverter());
        options.MakeReadOnly();
        return options;
    }

    static JsonFormatException Malformed(string text, JsonException e)
    {
        string reason = StripLocation(e.Message);
        if (e.LineNumber is not long line || e.BytePositionInLine is not long bytes)
            return new JsonFormatException(reason, 0, 0, e.Path, e);
        return new JsonFormatException(reason, (int)line + 1, CharPosition(text, line, bytes) + 1, e.Path, e);
    }

    // The reader's messages end with " Path: ... | LineNumber: ... | BytePositionInLine: ...";
    // the exception reports those itself.
    static string StripLocation(string message)
    {
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut];
    }

    // The reader counts bytes of UTF-8; people count characters.
    static int CharPosition(string text, long line, long bytePosition)
    {
        int start = 0;
        for (long i = 0; i < line; i++)
        {
            int next = text.IndexOf('\n', start);
            if (next < 0) return (int)bytePosition;
            start = next + 1;
        }
        int end = text.IndexOf('\n', start);
        ReadOnlySpan<char> lineText = text.AsSpan(start, (end < 0 ? text.Length : end) - start);

        int chars = 0, bytes = 0;
        while (chars < lineText.Length && bytes < bytePosition)
        {
            Rune.DecodeFromUtf16(lineText[chars..], out Rune rune, out int used);
            bytes += rune.Utf8SequenceLength;
            chars += used;
        }
        return chars;
    }
}
