namespace NodeGraph;

/// <summary>A canvas file that cannot be loaded: which file, which node, and what is wrong.</summary>
public sealed class CanvasFormatException : Exception
{
    public CanvasFormatException(string file, int? nodeIndex, string problem, Exception? inner = null)
        : base(Describe(file, nodeIndex, problem), inner)
    {
        File = file;
        NodeIndex = nodeIndex;
        Problem = problem;
    }

    /// <summary>The file (or other source) the canvas was read from.</summary>
    public string File { get; }

    /// <summary>Index of the node at fault in the file's node list, or none for the canvas as a whole.</summary>
    public int? NodeIndex { get; }

    public string Problem { get; }

    static string Describe(string file, int? nodeIndex, string problem) =>
        nodeIndex is int i ? $"Canvas '{file}', node {i}: {problem}" : $"Canvas '{file}': {problem}";
}
