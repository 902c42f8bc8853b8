using System.Text.Json;

namespace Engine;

/// <summary>Small checked reads of JSON values that report the place and the problem.</summary>
internal static class JsonRead
{
    /// <summary>The kind of a value as a message says it: "a string", "an array"...</summary>
    public static string KindOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => ObjectWith(e),
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    public static SceneFormatException Expected(string what, JsonElement found, SceneReadContext at) =>
        at.Error($"expected {what}, found {KindOf(found)}");

    /// <summary>
    /// The members of an object by name; a member not in <paramref name="allowed"/>, or one
    /// that appears twice, is an error (the JSON reader itself lets both through).
    /// </summary>
    public static Dictionary<string, JsonElement> Members(JsonElement e, SceneReadContext at, params string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected("an object", e, at);
        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var member in e.EnumerateObject())
        {
            if (allowed.Length > 0 && Array.IndexOf(allowed, member.Name) < 0)
                throw at.At(member.Name).Error($"unknown member \"{member.Name}\" (expected {string.Join(", ", allowed.Select(a => '"' + a + '"'))})");
            if (!members.TryAdd(member.Name, member.Value))
                throw at.At(member.Name).Error($"member \"{member.Name}\" appears twice");
        }
        return members;
    }

    public static string String(JsonElement e, SceneReadContext at, bool allowEmpty = false)
    {
        if (e.ValueKind != JsonValueKind.String) throw Expected("a string", e, at);
        string s = e.GetString()!;
        if (!allowEmpty && s.Length == 0) throw at.Error("expected a non-empty string");
        return s;
    }

    public static bool Bool(JsonElement e, SceneReadContext at) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Expected("true or false", e, at),
    };

    /// <summary>A number that fits a float and is finite.</summary>
    public static float Float(JsonElement e, SceneReadContext at)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected("a number", e, at);
        float f = (float)e.GetDouble();
        if (!float.IsFinite(f)) throw at.Error($"the number {e.GetRawText()} is outside the range of a float");
        return f;
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers (or one of the counts given).</summary>
    public static float[] Floats(JsonElement e, SceneReadContext at, string what, params int[] counts)
    {
        if (e.ValueKind != JsonValueKind.Array || !counts.Contains(e.GetArrayLength())) throw Expected(what, e, at);
        var values = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            values[i] = Float(item, at.At(i));
            i++;
        }
        return values;
    }

    static string ObjectWith(JsonElement e)
    {
        var names = e.EnumerateObject().Select(m => '"' + m.Name + '"').Take(4).ToArray();
        return names.Length == 0 ? "an empty object" : $"an object with {string.Join(", ", names)}";
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
