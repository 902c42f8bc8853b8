namespace Engine;

/// <summary>
/// Loads scenes from JSON files, <c>&lt;folder&gt;/&lt;Name&gt;.json</c> (the assets' "Scenes"
/// folder by default). The format is described in docs/formats.md.
/// </summary>
public sealed class SceneFiles : ISceneLoader
{
    public const string Extension = ".json";

    public SceneFiles(string? folder = null) => Folder = folder ?? Assets.PathOf("Scenes");

    public string Folder { get; }

    /// <summary>
    /// Reads and checks the whole scene file, then returns the action that builds it; throws
    /// <see cref="SceneFormatException"/> for bad input, before anything in a world is touched.
    /// </summary>
    public Action<World> Prepare(string sceneName) => PrepareFile(PathOf(sceneName));

    /// <summary>The file of a scene; a name that would leave the folder is refused.</summary>
    public string PathOf(string sceneName)
    {
        if (!RelativePath.TryResolve(Folder, sceneName + Extension, out string file, out string problem))
            throw new SceneFormatException(Path.Combine(Folder, sceneName + Extension), "$", $"the scene name \"{sceneName}\" is refused: {problem}");
        return file;
    }

    /// <summary>
    /// Reads and checks a scene file, then returns the action that builds it into a world
    /// whose batch is open (as <see cref="World.LoadSceneNow"/> holds one).
    /// </summary>
    public static Action<World> PrepareFile(string file)
    {
        var plan = SceneReader.ReadFile(file, prefab: false);
        return world => plan.Build(world);
    }

    /// <summary>
    /// Adds the objects of a scene file to a world without unloading anything, Awake and
    /// OnEnable running once all of them exist. Returns the new objects in file order.
    /// </summary>
    public static IReadOnlyList<SceneObject> LoadInto(World world, string file)
    {
        var plan = SceneReader.ReadFile(file, prefab: false);
        using (BuildBatch.Open(world)) return plan.Build(world);
    }
}
