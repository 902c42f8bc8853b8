namespace Engine;

/// <summary>The text of a ".txt" file in the assets folder.</summary>
public sealed class TextAsset(string text) : Asset
{
    public string Text { get; } = text;

    /// <summary>Reads the file as UTF-8 (a byte order mark is dropped).</summary>
    public static TextAsset FromFile(string file) => new(File.ReadAllText(file));
}
