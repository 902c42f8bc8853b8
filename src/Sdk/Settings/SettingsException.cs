namespace Sdk.Settings;

/// <summary>A services settings file that cannot be used: which file, where in it, and what is wrong.</summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>Path of the settings file, or a name for settings that came from elsewhere.</summary>
    public string File { get; }

    /// <summary>JSON path of the faulty value, such as <c>$.backend.cloudLoad.latencyMs</c>; "$" for the whole file.</summary>
    public string JsonPath { get; }

    public string Problem { get; }
}
