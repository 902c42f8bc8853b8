namespace Sdk.Localization;

/// <summary>A localization table that is missing or cannot be used: which file, where in it, and what is wrong.</summary>
public sealed class LocalizationException(string file, string jsonPath, string problem, Exception? inner = null)
    : Exception($"{file}: {jsonPath}: {problem}", inner)
{
    public string File { get; } = file;
    public string JsonPath { get; } = jsonPath;
    public string Problem { get; } = problem;
}
