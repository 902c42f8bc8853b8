/*
 * Holds the tables of all languages and a reference to the current one, which answers the text
 * lookups. The first use of Tables or Current calls ReadTables, which builds a new set from the
 * folder and swaps it in only after the whole read succeeded. Setting CurrentLanguage moves the
 * reference and raises LanguageChanged; ReadTables may change the current table too, but raises no
 * event.
 */
using Engine;
using Sdk.Settings;

namespace Sdk.Localization;

/// <summary>
/// Localization from the JSON tables in the assets' localization folder. Tables are read on first
/// use (or by <see cref="ReadTables"/>); a missing key gives the key itself and one warning per key and language.
/// </summary>
public sealed class TableLocalization : ILocalization
{
    readonly string _settingsFolder;
    readonly string _defaultCode;
    /// <summary>
    /// Stays null when Resolve throws, so the next use of Folder tries again.
    /// </summary>
    string? _folder;
    readonly HashSet<(string Code, string Key)> _warned = [];
    Dictionary<string, LocalizationTable>? _tables;
    LocalizationTable? _current;

    /// <param name="folder">The tables' folder; the settings' one (under the assets folder) when null.</param>
    public TableLocalization(LocalizationSettings settings, string? folder = null)
    {
        _folder = folder;
        _settingsFolder = settings.Folder;
        _defaultCode = settings.DefaultLanguage;
    }

    /// <summary>The tables' folder; found in the assets folder on first use, so making the service never fails.</summary>
    public string Folder => _folder ??= Resolve(_settingsFolder);

    public event Action? LanguageChanged;

    /// <summary>
    /// Reads the field, not the Current property, so asking for the count never triggers a read.
    /// </summary>
    public int EntryCount => _current?.Count ?? 0;

    public IReadOnlyList<string> Languages => Tables.Values.Select(t => t.Name).ToArray();

    public string CurrentLanguage
    {
        get => Current.Name;
        set
        {
            // The lookup comes before any assignment, so an unknown language leaves the current
            // one as it was.
            var table = Find(value) ?? throw new LocalizationException(Path.Combine(Folder, value + ".json"), "$",
                $"no table for the language \"{value}\"; there are: {string.Join(", ", Tables.Values.Select(t => $"{t.Name} ({t.Code})"))}");
            // Name and code lead to the same table object, so setting "en" while "English" is
            // current raises no event.
            if (table == _current) return;
            // Assigned before the event so that handlers calling Localize already get the new
            // language.
            _current = table;
            LanguageChanged?.Invoke();
        }
    }

    public string CurrentCode => Current.Code;

    public void ReadTables()
    {
        if (!Directory.Exists(Folder))
            throw new LocalizationException(Folder, "$", "the localization folder does not exist");
        var tables = new Dictionary<string, LocalizationTable>(StringComparer.Ordinal);
        // Sorted so that, of two files with the same language name, the one reported does not
        // depend on the file system's order.
        foreach (string file in Directory.EnumerateFiles(Folder, "*.json").Order(StringComparer.Ordinal))
        {
            var table = LocalizationTable.Read(file);
            // Find also looks tables up by name, so a shared name would make that lookup
            // ambiguous.
            if (tables.Values.FirstOrDefault(t => t.Name == table.Name) is { } twin)
                throw new LocalizationException(file, "$.name", $"\"{table.Name}\" is also the name of {twin.File}");
            tables[table.Code] = table;
        }
        string? keep = _current?.Code;
        // With "ru" current and "en" the default, a re-read keeps "ru" if its table is still
        // there, else falls back to "en", and throws if that is missing too. On the first read
        // keep is null and the default is taken directly.
        var current = tables.GetValueOrDefault(keep ?? _defaultCode) ?? tables.GetValueOrDefault(_defaultCode)
            ?? throw new LocalizationException(Path.Combine(Folder, _defaultCode + ".json"), "$",
                "the table of the default language does not exist");
        // Nothing is stored until every step that can throw is over, so a failed re-read leaves
        // the old tables, language and warning memory in use.
        _tables = tables;
        _current = current;
        _warned.Clear();
    }

    public bool HasKey(string key) => Current.HasKey(key);

    public string Localize(string key, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(key);
        var table = Current;
        // A caller passing a bare null gives a null array, which counts as no arguments.
        string? text = table.Localize(key, args ?? []);
        // Only null means a missing key; an entry whose text is empty is returned as it is.
        if (text is not null) return text;
        if (_warned.Add((table.Code, key)))
            Log.Warning($"[sdk:localization] no text for \"{key}\" in {table.File}");
        return key;
    }

    Dictionary<string, LocalizationTable> Tables
    {
        get
        {
            if (_tables is null) ReadTables();
            return _tables!;
        }
    }

    LocalizationTable Current
    {
        get
        {
            if (_tables is null) ReadTables();
            // ReadTables sets both fields or throws, so this cannot be null here.
            return _current!;
        }
    }

    static string Resolve(string folder)
    {
        if (Path.IsPathRooted(folder)) return folder;
        try { return Assets.PathOf(folder); }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            throw new LocalizationException(folder, "$", ex.Message, ex);
        }
    }

    /// <summary>
    /// The code is tried first, then the name, both case-sensitive: "en" and "English" match,
    /// "english" does not. The fallback is there because a dictionary lookup throws on a null key.
    /// </summary>
    LocalizationTable? Find(string language) =>
        Tables.GetValueOrDefault(language ?? "") ?? Tables.Values.FirstOrDefault(t => t.Name == language);
}
