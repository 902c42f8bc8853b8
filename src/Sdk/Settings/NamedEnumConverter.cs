using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sdk.Settings;

/// <summary>
/// Settings name enum values by their names ("Success", "worker"), in any letter case; numbers
/// are refused because they say nothing to the person editing the file.
/// </summary>
internal sealed class NamedEnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(NamedEnumConverter<>).MakeGenericType(typeToConvert))!;
}

internal sealed class NamedEnumConverter<T> : JsonConverter<T> where T : struct, Enum
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        string? text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        if (text is not null && !char.IsDigit(text.FirstOrDefault()) && !text.StartsWith('-')
            && Enum.TryParse(text, ignoreCase: true, out T value) && Enum.IsDefined(value))
            return value;
        string found = text is null ? reader.TokenType.ToString().ToLowerInvariant() : $"\"{text}\"";
        throw new JsonException($"expected one of {string.Join(", ", Enum.GetNames<T>().Select(n => $"\"{n}\""))}, found {found}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());
}
