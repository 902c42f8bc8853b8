namespace Sdk.Localization;

/// <summary>
/// Localized texts by key, one table per language. Languages are named as their tables name them
/// ("English", "Russian"); setting the language also takes a table's code ("en", "ru").
/// </summary>
public interface ILocalization
{
    /// <summary>Reads (again) every table; the current language stays when it still has a table.</summary>
    /// <exception cref="LocalizationException">The folder or a table is missing or malformed.</exception>
    void ReadTables();

    /// <summary>Entries of the current language's table; 0 until the tables are read.</summary>
    int EntryCount { get; }

    /// <summary>Names of the languages that have a table.</summary>
    IReadOnlyList<string> Languages { get; }

    /// <summary>The current language's name; set it by name or code.</summary>
    /// <exception cref="LocalizationException">No table for that language.</exception>
    string CurrentLanguage { get; set; }

    /// <summary>The current table's code ("en").</summary>
    string CurrentCode { get; }

    /// <summary>Raised after the current language changed.</summary>
    event Action? LanguageChanged;

    bool HasKey(string key);

    /// <summary>
    /// The key's text in the current language, formatted with <paramref name="args"/> (composite
    /// format, in the table's culture, else the invariant one). A missing key gives the key itself.
    /// </summary>
    /// <exception cref="LocalizationException">The text needs more arguments than given.</exception>
    string Localize(string key, params object?[] args);
}
