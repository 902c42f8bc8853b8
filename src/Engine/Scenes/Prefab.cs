namespace Engine;

/// <summary>
/// A template of objects read from a prefab file (<c>assets/Prefabs/&lt;Name&gt;.json</c>): one
/// root object and its children. <see cref="Objects.Instantiate(Prefab, Transform?)"/> builds a copy.
/// The file is read and checked whole when the prefab loads.
/// </summary>
public sealed class Prefab : Asset
{
    internal ScenePlan Plan { get; }

    Prefab(ScenePlan plan)
    {
        Plan = plan;
        Name = RootName;
    }

    /// <summary>The full path of the file it was read from.</summary>
    public string File => Plan.File;

    /// <summary>The name of the root object.</summary>
    public string RootName => Plan.Objects[Plan.RootIndex].Name;

    /// <summary>Reads and checks a prefab file; throws <see cref="SceneFormatException"/> for bad input.</summary>
    public static Prefab FromFile(string file) => new(SceneReader.ReadFile(file, prefab: true));
}
