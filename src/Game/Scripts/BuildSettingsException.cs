/// <summary>The build settings file is missing, malformed, or holds a wrong value; names the file and the place.</summary>
public sealed class BuildSettingsException(string file, string jsonPath, string problem, Exception? inner = null)
    : Exception($"{file} at {jsonPath}: {problem}", inner)
{
    public string File { get; } = file;
    public string JsonPath { get; } = jsonPath;
    public string Problem { get; } = problem;
}
