namespace Engine;

/// <summary>
/// The persistent data folder: prefs, pending saves and anything else that must outlive a run.
/// Per user by default; the command line (<c>--data-dir</c>) and tests point it elsewhere with <see cref="Use"/>.
/// </summary>
public static class DataFolder
{
    /// <summary>Name of the game's folder inside the user's local application data folder.</summary>
    public const string AppFolderName = "ActionGame";

    static string? _path;

    /// <summary>The folder's full path; it exists once this returns.</summary>
    public static string Path
    {
        get
        {
            if (_path is null)
            {
                string path = DefaultPath();
                Directory.CreateDirectory(path);
                _path = path;
            }
            return _path;
        }
    }

    /// <summary>Uses <paramref name="path"/> as the data folder from now on, creating it if needed.</summary>
    public static void Use(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string full = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(full);
        _path = full;
    }

    /// <summary>
    /// Joins <paramref name="parts"/> under the data folder. Parts are code-chosen names, so one
    /// that would leave the folder is a bug and throws.
    /// </summary>
    public static string Combine(params string[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Length == 0) return Path;
        string relative = string.Join('/', parts);
        if (!RelativePath.TryResolve(Path, relative, out string full, out string problem))
            throw new ArgumentException($"Cannot place '{relative}' in the data folder: {problem}.", nameof(parts));
        return full;
    }

    /// <summary>Forgets an override so the next read finds the default again.</summary>
    internal static void Reset() => _path = null;

    static string DefaultPath()
    {
        // On Linux this is $XDG_DATA_HOME or ~/.local/share; on Windows %LOCALAPPDATA%; on macOS ~/Library/Application Support.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root))
            throw new InvalidOperationException(
                "This system reports no per-user data folder (is HOME set?). Pass --data-dir <folder> to choose one.");
        return System.IO.Path.Combine(root, AppFolderName);
    }
}
