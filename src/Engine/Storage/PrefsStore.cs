using System.Globalization;

namespace Engine;

/// <summary>
/// Key/value preferences (int, float, string) kept in one file, "prefs.json", in a folder.
/// A key holds one value of one kind: reading it as another kind returns the default, and
/// setting another kind replaces it. Changes stay in memory until <see cref="Save"/>.
/// Used from the main thread only.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    readonly Func<DateTime> _clock;

    // Set when a damaged file could not be moved aside: saving would overwrite it unseen.
    string? _fileInTheWay;

    /// <summary>Loads the prefs in <paramref name="folder"/> at once (none yet is fine).</summary>
    public PrefsStore(string folder) : this(folder, () => DateTime.Now) { }

    internal PrefsStore(string folder, Func<DateTime> clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        _clock = clock;
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Goes up by one with every change of a value; readers compare it to see if anything changed.</summary>
    public int Version { get; private set; }

    /// <summary>True when a change has not reached the disk yet.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Every key of every kind, in ordinal order.</summary>
    public IReadOnlyList<string> Keys => _values.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Runs after the new file is written and flushed, before it replaces the old one.</summary>
    internal Action<string, string>? BeforeReplace { get; set; }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) MarkChanged();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        MarkChanged();
    }

    /// <summary>
    /// Writes the prefs to disk atomically: a temporary file in the same folder is written and
    /// flushed, then renamed over the old file, so a crash at any point leaves either the old
    /// file or the new one, whole. Returns false (and logs why) when the disk refuses.
    /// </summary>
    public bool Save()
    {
        if (_fileInTheWay is not null)
        {
            Log.Error($"Prefs not saved: '{FilePath}' could not be read or moved aside ({_fileInTheWay}); "
                + "saving would overwrite it. Move it away by hand and restart.");
            return false;
        }

        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                PrefsFile.Write(stream, _values);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp, FilePath);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            Log.Error($"Prefs not saved to '{FilePath}' ({ex.Message}); the previous file is unchanged.");
            return false;
        }

        HasUnsavedChanges = false;
        return true;
    }

    T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out object? value) && value is T typed ? typed : defaultValue;
    }

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Equals on the boxed values also compares the kind: int 1 and float 1 differ.
        if (_values.TryGetValue(key, out object? old) && old.Equals(value)) return;
        _values[key] = value;
        MarkChanged();
    }

    void MarkChanged()
    {
        Version++;
        HasUnsavedChanges = true;
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;

        string problem;
        try
        {
            foreach (var (key, value) in PrefsFile.Read(File.ReadAllBytes(FilePath)))
                _values[key] = value;
            return;
        }
        catch (InvalidDataException ex) { problem = ex.Message; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { problem = "cannot read it: " + ex.Message; }

        _values.Clear();
        SetAside(problem);
    }

    /// <summary>Keeps a file we cannot use under a new name, so the next save cannot destroy it.</summary>
    void SetAside(string problem)
    {
        string aside = FreeAsideName();
        try
        {
            File.Move(FilePath, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _fileInTheWay = problem;
            Log.Error($"Prefs file '{FilePath}' is damaged ({problem}) and could not be moved to '{aside}' ({ex.Message}); "
                + "starting with empty prefs, and they will not be saved over it.");
            return;
        }
        Log.Error($"Prefs file '{FilePath}' is damaged ({problem}); moved it to '{aside}' and started with empty prefs.");
    }

    string FreeAsideName()
    {
        string stem = FilePath + ".damaged-" + _clock().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string name = stem;
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++)
            name = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* a stale temp file is overwritten next time */ }
    }
}
