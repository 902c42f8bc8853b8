namespace Engine;

/// <summary>
/// Names of the 32 object layers. Layer 0 is "Default" and 2 "Ignore Raycast", always; 1
/// "TransparentFX", 4 "Water" and 5 "UI" are named unless a scene's settings name them
/// otherwise. Loading a scene file replaces the other names with the ones its settings give.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const string DefaultName = "Default";
    public const string IgnoreRaycastName = "Ignore Raycast";

    static readonly IReadOnlyDictionary<int, string> BuiltIn = new Dictionary<int, string>
    {
        [Default] = DefaultName,
        [1] = "TransparentFX",
        [IgnoreRaycast] = IgnoreRaycastName,
        [4] = "Water",
        [5] = "UI",
    };

    // Swapped whole, so a reader never sees a half-applied table.
    static string[] _names = Table(new Dictionary<int, string>());

    /// <summary>The layer's name; "" for an unnamed layer or a number outside 0-31.</summary>
    public static string NameOf(int layer) => layer is >= 0 and < Count ? _names[layer] : "";

    /// <summary>The number of the layer with that name (exact spelling), or -1 when none has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(_names, name);
    }

    /// <summary>The mask with one bit set per named layer; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>
    /// Names the layers beyond the fixed ones: the built-in names plus <paramref name="names"/>.
    /// Throws <see cref="ArgumentException"/> for a table <see cref="Problem"/> rejects.
    /// </summary>
    public static void Use(IReadOnlyDictionary<int, string> names)
    {
        if (Problem(names) is { } problem) throw new ArgumentException(problem, nameof(names));
        _names = Table(names);
    }

    /// <summary>What is wrong with a table of layer names, or null when it can be used.</summary>
    public static string? Problem(IReadOnlyDictionary<int, string> names)
    {
        foreach (var (layer, name) in names)
        {
            if (layer is < 0 or >= Count) return $"layer {layer} is outside 0-31";
            if (string.IsNullOrWhiteSpace(name)) return $"layer {layer} has an empty name";
            if (layer is Default or IgnoreRaycast && name != BuiltIn[layer])
                return $"layer {layer} is always \"{BuiltIn[layer]}\", it cannot be named \"{name}\"";
        }
        var table = Table(names);
        for (int layer = 0; layer < Count; layer++)
        {
            int first = Array.IndexOf(table, table[layer]);
            if (table[layer].Length > 0 && first != layer)
                return $"layers {first} and {layer} are both named \"{table[layer]}\"";
        }
        return null;
    }

    /// <summary>The name a layer has when no scene names it; "" for most.</summary>
    internal static string BuiltInName(int layer) => BuiltIn.GetValueOrDefault(layer, "");

    static string[] Table(IReadOnlyDictionary<int, string> names)
    {
        var table = new string[Count];
        Array.Fill(table, "");
        foreach (var (layer, name) in BuiltIn) table[layer] = name;
        foreach (var (layer, name) in names)
            if (layer is >= 0 and < Count && layer is not (Default or IgnoreRaycast)) table[layer] = name;
        return table;
    }
}
