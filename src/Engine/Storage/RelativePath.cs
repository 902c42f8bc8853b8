namespace Engine;

/// <summary>
/// Resolves a relative name ("A/B/c.txt") under a root folder and refuses anything that
/// could leave it: rooted paths, ".." segments, characters the file system rejects.
/// Names come from data files and scripts, so they are checked before they touch the disk.
/// </summary>
internal static class RelativePath
{
    static readonly char[] Separators = ['/', '\\'];

    /// <summary>True with the full path when <paramref name="relative"/> names something inside <paramref name="root"/>.</summary>
    public static bool TryResolve(string root, string? relative, out string fullPath, out string problem)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(relative)) { problem = "the name is empty"; return false; }
        if (relative.Contains('\0')) { problem = "the name contains a NUL character"; return false; }

        // Both separators are accepted so names written on one system work on the other.
        string[] segments = relative.Split(Separators);
        if (segments[0].Length == 0 || Path.IsPathRooted(relative))
        {
            problem = "the name is a rooted path";
            return false;
        }
        if (segments.Any(s => s == ".."))
        {
            problem = "the name contains a '..' segment";
            return false;
        }

        string rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string candidate;
        try
        {
            candidate = Path.GetFullPath(Path.Combine([rootFull, .. segments]));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = "the name is not a valid path (" + ex.Message + ")";
            return false;
        }

        // The segment checks above should already guarantee this; the prefix test is the backstop.
        string prefix = Path.EndsInDirectorySeparator(rootFull) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        if (!candidate.StartsWith(prefix, PathComparison))
        {
            problem = "the name leads outside '" + rootFull + "'";
            return false;
        }

        fullPath = candidate;
        problem = "";
        return true;
    }

    static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
}
