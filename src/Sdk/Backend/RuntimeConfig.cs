using System.Globalization;
using System.Text.Json;

namespace Sdk.Backend;

/// <summary>
/// One set of remote-configuration values, fixed once made. Each getter returns the default when
/// the key is absent or its value is of another kind: numbers read as numbers (a whole number for
/// the integer getters, so 2.5 is no int), true/false as bools; a string that spells such a value
/// (invariant culture) reads as it too. Strings read any value, a non-string as its JSON text.
/// </summary>
public sealed class RuntimeConfig
{
    readonly IReadOnlyDictionary<string, JsonElement> _values;

    internal RuntimeConfig(IReadOnlyDictionary<string, JsonElement> values, ConfigOrigin origin)
    {
        _values = values;
        Origin = origin;
    }

    internal static RuntimeConfig Empty { get; } = new(new Dictionary<string, JsonElement>(), ConfigOrigin.Default);

    internal IReadOnlyDictionary<string, JsonElement> Values => _values;

    public ConfigOrigin Origin { get; }

    public IReadOnlyCollection<string> Keys => _values.Keys.ToArray();

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool GetBool(string key, bool defaultValue = false)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.String when bool.TryParse(v.GetString(), out bool b) => b,
            _ => defaultValue,
        };
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryLong(key, out long l) && l is >= int.MinValue and <= int.MaxValue ? (int)l : defaultValue;

    public long GetLong(string key, long defaultValue = 0) => TryLong(key, out long l) ? l : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d)) return (float)d;
        if (v.ValueKind == JsonValueKind.String
            && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return (float)d;
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();
    }

    /// <summary>The value's JSON text (for an object: the object); the default when the key is absent.</summary>
    public string GetJson(string key, string defaultValue = "{}") =>
        _values.TryGetValue(key, out var v) ? v.GetRawText() : defaultValue;

    bool TryLong(string key, out long value)
    {
        value = 0;
        if (!_values.TryGetValue(key, out var v)) return false;
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt64(out value)) return true;
            // 3.0 is a whole number too; 2.5 is not.
            if (v.TryGetDouble(out double d) && d == Math.Truncate(d) && d is >= long.MinValue and < long.MaxValue)
            {
                value = (long)d;
                return true;
            }
            return false;
        }
        return v.ValueKind == JsonValueKind.String
            && long.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
