using System.Globalization;
using Engine;

/// <summary>
/// The one count of completed levels. The state machines write a level's preference key when
/// the level is won; a value of 1 or more means completed, an absent key reads as 0.
/// </summary>
public static class GameProgress
{
    public const int Parts = 10;
    public const int LevelsPerPart = 15;

    /// <summary>Every level key starts with this; the cloud save recognises level keys by it.</summary>
    public const string LevelKeyPrefix = "MainLevelKeyVarriable_";

    /// <summary>Every star key starts with this; the rest of the key is the state machines' business.</summary>
    public const string StarsKeyPrefix = "MainLevelStarsKeyVarriable_";

    // Built once: the count runs on every result screen and reads up to 150 keys.
    static readonly string[] LevelKeys = BuildLevelKeys();

    /// <summary>The preference key of one level: "MainLevelKeyVarriable_Part1Level1Key".</summary>
    public static string LevelKey(int part, int level) =>
        string.Create(CultureInfo.InvariantCulture, $"{LevelKeyPrefix}Part{part}Level{level}Key");

    /// <summary>
    /// The number of completed levels, counting stopped as soon as it reaches
    /// <paramref name="stopAt"/>: the result is at least <paramref name="stopAt"/> exactly when
    /// that many levels are completed. Parts are read in order, so later parts are skipped once
    /// the count is reached.
    /// </summary>
    public static int CompletedLevels(int stopAt)
    {
        int count = 0;
        foreach (string key in LevelKeys)
        {
            if (Prefs.GetInt(key, 0) < 1) continue;
            count++;
            if (count >= stopAt) return count;
        }
        return count;
    }

    static string[] BuildLevelKeys()
    {
        var keys = new string[Parts * LevelsPerPart];
        for (int part = 1; part <= Parts; part++)
            for (int level = 1; level <= LevelsPerPart; level++)
                keys[(part - 1) * LevelsPerPart + level - 1] = LevelKey(part, level);
        return keys;
    }
}
