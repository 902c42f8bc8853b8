namespace Engine;

/// <summary>JSON text that cannot be read into the requested type: where, and why.</summary>
public sealed class JsonFormatException : Exception
{
    public JsonFormatException(string reason, int line, int position, string? path, Exception? inner = null)
        : base(Describe(reason, line, position, path), inner)
    {
        Reason = reason;
        Line = line;
        Position = position;
        Path = path;
    }

    /// <summary>What is wrong, without the location.</summary>
    public string Reason { get; }

    /// <summary>1-based line of the fault, or 0 when unknown.</summary>
    public int Line { get; }

    /// <summary>1-based character position in that line, or 0 when unknown.</summary>
    public int Position { get; }

    /// <summary>JSON path of the value being read, such as <c>$.items[2].name</c>, when known.</summary>
    public string? Path { get; }

    static string Describe(string reason, int line, int position, string? path)
    {
        string where = line > 0 ? $"line {line}, position {position}" : "unknown position";
        if (!string.IsNullOrEmpty(path)) where += $" ({path})";
        return $"Malformed JSON at {where}: {reason}";
    }
}
