namespace Engine;

/// <summary>
/// The game's assets folder (scenes, machine data, Resources/, settings). Found on first use:
/// an "assets" folder in or above the program's folder, else in or above the current
/// directory (a run from the repository). <see cref="Use"/> points it elsewhere.
/// </summary>
public static class Assets
{
    public const string FolderName = "assets";

    static string? _root;

    /// <summary>Full path of the assets folder; throws when there is none to be found.</summary>
    public static string Root => _root ??= Find();

    /// <summary>Uses <paramref name="path"/>, an existing folder, as the assets folder.</summary>
    public static void Use(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string full = Path.GetFullPath(path);
        if (!Directory.Exists(full))
            throw new DirectoryNotFoundException($"Assets folder '{full}' does not exist.");
        _root = full;
    }

    /// <summary>
    /// Full path of <paramref name="relative"/> ("Scenes/Main.json") inside <see cref="Root"/>.
    /// Throws <see cref="ArgumentException"/> for a name that would leave the folder.
    /// </summary>
    public static string PathOf(string relative)
    {
        if (!RelativePath.TryResolve(Root, relative, out string full, out string problem))
            throw new ArgumentException($"Asset path '{relative}' is refused: {problem}.", nameof(relative));
        return full;
    }

    /// <summary>True when the file or folder exists; a name that would leave the assets folder is refused with a warning.</summary>
    public static bool Exists(string relative)
    {
        if (!RelativePath.TryResolve(Root, relative, out string full, out string problem))
        {
            Log.Warning($"Asset path '{relative}' is refused: {problem}.");
            return false;
        }
        return File.Exists(full) || Directory.Exists(full);
    }

    /// <summary>Forgets the folder so the next read searches again.</summary>
    internal static void Reset() => _root = null;

    static string Find()
    {
        string fromProgram = AppContext.BaseDirectory;
        string fromCurrent = Directory.GetCurrentDirectory();
        return FindUpwards(fromProgram) ?? FindUpwards(fromCurrent)
            ?? throw new InvalidOperationException(
                $"No '{FolderName}' folder found in or above '{fromProgram}' or '{fromCurrent}'. "
                + "Run from the game's folder or point Assets.Use at the assets folder.");
    }

    /// <summary>The first "assets" folder in <paramref name="start"/> or one of its parents.</summary>
    internal static string? FindUpwards(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
