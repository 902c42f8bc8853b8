using System.Text.Json;
using Engine;

namespace Sdk.Backend;

/// <summary>One loaded cloud value; read it as the text it was saved as, or as a record.</summary>
public sealed class CloudItem
{
    internal CloudItem(string key, JsonElement value)
    {
        Key = key;
        Json = JsonFiles.Compact(value);
        _text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
    }

    readonly string? _text;

    public string Key { get; }

    /// <summary>The value as compact JSON text (a saved string is a JSON string here).</summary>
    public string Json { get; }

    /// <summary>A saved string as it was saved; any other value as its JSON text.</summary>
    public string GetAsString() => _text ?? Json;

    /// <summary>Reads the value with the engine's JSON reader (public and marked fields of <typeparamref name="T"/>).</summary>
    /// <exception cref="JsonFormatException">The value does not fit <typeparamref name="T"/>.</exception>
    public T? GetAs<T>() => Engine.Json.FromJson<T>(Json);

    public override string ToString() => $"{Key} = {Json}";
}
