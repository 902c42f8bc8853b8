namespace Engine;

/// <summary>
/// Text resources shipped with the game: <c>LoadText("CloudSaveKeys")</c> reads
/// <c>assets/Resources/CloudSaveKeys.txt</c>. Names may have subfolders ("Dialogs/Intro").
/// </summary>
public static class Resources
{
    public const string FolderName = "Resources";
    public const string TextExtension = ".txt";

    /// <summary>
    /// The text of the resource (UTF-8, a byte order mark dropped), or null when there is none.
    /// A name that would leave the resources folder is refused with a warning; a file that
    /// exists but cannot be read is logged as an error. Both also give null.
    /// </summary>
    public static string? LoadText(string name)
    {
        string folder = Path.Combine(Assets.Root, FolderName);
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("Resource name is empty: nothing to load.");
            return null;
        }
        if (!RelativePath.TryResolve(folder, name + TextExtension, out string path, out string problem))
        {
            Log.Warning($"Resource name '{name}' is refused: {problem}.");
            return null;
        }
        if (!File.Exists(path)) return null;

        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource '{name}' at '{path}' cannot be read: {ex.Message}");
            return null;
        }
    }
}
