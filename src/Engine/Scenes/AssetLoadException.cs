namespace Engine;

/// <summary>An asset that cannot be loaded: its path in the assets folder and the problem.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string path, string problem, Exception? inner = null)
        : base($"asset \"{path}\" cannot be loaded: {problem}", inner)
    {
        Path = path;
        Problem = problem;
    }

    /// <summary>The path as it was asked for, relative to the assets folder.</summary>
    public string Path { get; }

    public string Problem { get; }
}
