namespace Kestrel;

/// <summary>
/// An agent's run-time variables, built from its canvas's entries when its manager starts,
/// plus one store shared by every agent. Values written by nodes live here, never in the canvas.
/// </summary>
public sealed class CortexaBlackboard
{
    public Dictionary<string, object?> blackboard = new(StringComparer.Ordinal);

    /// <summary>
    /// Shared by all agents. Every new blackboard (one per agent start) replaces it with an
    /// empty map, so it holds only what was put in since the last agent started.
    /// </summary>
    public static Dictionary<string, object?> globalBlackboard = new(StringComparer.Ordinal);

    public CortexaBlackboard()
    {
        globalBlackboard = new Dictionary<string, object?>(StringComparer.Ordinal);
    }

    /// <summary>
    /// The store of one agent: each entry of <paramref name="data"/> in order (a later entry
    /// replaces an earlier one of the same key); a "gameobject" variable takes the object of the
    /// first binding in <paramref name="go"/> with its key, or keeps what its text gives.
    /// </summary>
    public CortexaBlackboard(List<blackboard> data, List<blackboard_go> go) : this()
    {
        foreach (blackboard entry in data)
        {
            object? value = entry.getValue();
            if (entry.VariableType == "gameobject" && go.Find(b => string.Equals(b.key, entry.key, StringComparison.Ordinal)) is { } binding)
                value = binding.value;
            Add(entry.key, value);
        }
    }

    /// <summary>Inserts or replaces; without a key nothing is stored.</summary>
    public void Add(string? key, object? obj)
    {
        if (key is not null) blackboard[key] = obj;
    }

    /// <summary>The value, or none when the key is absent or none.</summary>
    public object? Get(string? key) => key is not null && blackboard.TryGetValue(key, out object? value) ? value : null;

    public void AddGlobal(string? key, object? obj)
    {
        if (key is not null) globalBlackboard[key] = obj;
    }

    public object? GetGlobal(string? key) =>
        key is not null && globalBlackboard.TryGetValue(key, out object? value) ? value : null;
}
