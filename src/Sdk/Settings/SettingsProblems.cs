namespace Sdk.Settings;

/// <summary>Collects what validation finds, so one error can name every wrong value at once.</summary>
internal sealed class SettingsProblems
{
    readonly List<(string Path, string Problem)> _items = [];

    public void Add(string path, string problem) => _items.Add((path, problem));

    public void NonNegative(string path, int value)
    {
        if (value < 0) Add(path, $"must be 0 or more, found {value}");
    }

    /// <summary>Null sections are refused: every section has defaults, so leaving it out is the way to keep them.</summary>
    public bool Present(string path, object? section)
    {
        if (section is not null) return true;
        Add(path, "must be an object (leave the member out to keep the defaults)");
        return false;
    }

    public void ThrowIfAny(string file)
    {
        if (_items.Count == 0) return;
        var (path, problem) = _items[0];
        if (_items.Count > 1)
            problem += "; also " + string.Join("; ", _items.Skip(1).Select(i => $"{i.Path}: {i.Problem}"));
        throw new SettingsException(file, path, problem);
    }
}
