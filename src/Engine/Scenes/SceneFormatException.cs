namespace Engine;

/// <summary>
/// A scene or prefab file that cannot be used: which file, where in it (a JSON path such as
/// <c>$.objects[3].components[0].fields.speed</c>) and what is wrong, in one message.
/// </summary>
public sealed class SceneFormatException : Exception
{
    public SceneFormatException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"{file} at {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string File { get; }
    public string JsonPath { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }
}
