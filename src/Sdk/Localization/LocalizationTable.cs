/*
 * Turns one JSON file into a table held in memory and formats its texts on request. Read checks
 * everything up front: file access, JSON syntax, the header members, then each entry. The failures
 * it handles become a LocalizationException that names the file and the JSON path. The constructor
 * is private and called by Read alone, so an instance exists only once those checks have passed.
 * After that, Localize needs just a lookup and an argument count.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Sdk.Localization;

/// <summary>
/// One language's table, read from <c>&lt;code&gt;.json</c>:
/// <code>{ "language": "en", "name": "English", "culture": "", "entries": { "Menu.Play": "Play" } }</code>
/// "culture" names the culture that formats numbers and dates in the texts; empty is the invariant culture.
/// Every text is a composite format string ("{0:0.#} h"), checked when the table is read.
/// </summary>
public sealed class LocalizationTable
{
    /// <summary>
    /// The raw text is kept beside its parsed format because Localize returns it as written when
    /// placeholders get no arguments. Read builds the dictionary with ordinal comparison, so keys
    /// are case-sensitive.
    /// </summary>
    readonly Dictionary<string, (string Text, CompositeFormat Format)> _entries;

    LocalizationTable(string file, string code, string name, CultureInfo culture, Dictionary<string, (string, CompositeFormat)> entries)
    {
        File = file;
        Code = code;
        Name = name;
        Culture = culture;
        _entries = entries;
    }

    public string File { get; }
    public string Code { get; }
    public string Name { get; }
    public CultureInfo Culture { get; }
    public int Count => _entries.Count;
    public IEnumerable<string> Keys => _entries.Keys;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>The formatted text, or null when the key is missing.</summary>
    public string? Localize(string key, object?[] args)
    {
        if (!_entries.TryGetValue(key, out var entry)) return null;
        // This is the highest placeholder index plus one, not the number of placeholders: "{0} of
        // {2}" needs 3.
        int needed = entry.Format.MinimumArgumentCount;
        // A text without placeholders still goes through string.Format, which turns doubled braces
        // into single ones: "{{x}}" shows as "{x}". A text returned as written keeps them doubled.
        if (args.Length == 0)
            // Without arguments a text with placeholders is shown as written.
            return needed == 0 ? string.Format(Culture, entry.Text, Array.Empty<object>()) : entry.Text;
        // Checked here so that the error names the key and file, where string.Format would throw a
        // bare FormatException. Surplus arguments are ignored.
        if (args.Length < needed)
            throw new LocalizationException(File, $"$.entries['{key}']", $"the text needs {needed} arguments, {args.Length} given");
        return string.Format(Culture, entry.Format, args);
    }

    /// <exception cref="LocalizationException">The file is missing, malformed, or its language is not its file name.</exception>
    public static LocalizationTable Read(string file)
    {
        byte[] bytes;
        // The full name is needed because the File property hides System.IO.File inside this
        // class.
        try { bytes = System.IO.File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LocalizationException(file, "$", ex is FileNotFoundException or DirectoryNotFoundException
                ? "the table does not exist" : "the table cannot be read: " + ex.Message, ex);
        }

        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex)
        {
            // JsonException counts lines and positions from zero, hence the additions. The
            // position is in bytes, so a Cyrillic letter in UTF-8 moves it by two.
            throw new LocalizationException(file, "$", $"malformed JSON at line {ex.LineNumber + 1}, position {ex.BytePositionInLine + 1}", ex);
        }
        // Elements are unusable once the document is disposed, so the values are copied out as
        // strings inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LocalizationException(file, "$", "expected an object");
            string code = RequireString(file, root, "language");
            string expected = Path.GetFileNameWithoutExtension(file);
            // The comparison is case-sensitive: "en" inside EN.json is refused.
            if (code != expected)
                throw new LocalizationException(file, "$.language", $"\"{code}\" does not match the file name; the table of \"{code}\" is {code}.json");
            string name = RequireString(file, root, "name");
            CultureInfo culture = ReadCulture(file, root);

            if (!root.TryGetProperty("entries", out var entriesElement) || entriesElement.ValueKind != JsonValueKind.Object)
                throw new LocalizationException(file, "$.entries", "expected an object of key to text");
            var entries = new Dictionary<string, (string, CompositeFormat)>(StringComparer.Ordinal);
            foreach (var entry in entriesElement.EnumerateObject())
            {
                string where = $"$.entries['{entry.Name}']";
                if (entry.Value.ValueKind != JsonValueKind.String)
                    throw new LocalizationException(file, where, $"expected a text, found {entry.Value.ValueKind.ToString().ToLowerInvariant()}");
                string text = entry.Value.GetString()!;
                CompositeFormat format;
                // Parsing while reading makes a stray brace fail at load instead of when the text
                // is first shown. Only the syntax is checked here; a specifier such as "0.#" meets
                // its argument in Localize.
                try { format = CompositeFormat.Parse(text); }
                catch (FormatException)
                {
                    throw new LocalizationException(file, where, "the text is not a valid format: placeholders are {0}, {1:0.#}...; write a literal brace twice ({{ or }})");
                }
                // JsonDocument keeps repeated members and enumerates them all, so a duplicate
                // reaches this point. Assigning through the indexer would silently let the last
                // one win.
                if (!entries.TryAdd(entry.Name, (text, format)))
                    throw new LocalizationException(file, where, "the key appears twice");
            }
            return new LocalizationTable(file, code, name, culture, entries);
        }
    }

    static string RequireString(string file, JsonElement root, string member)
    {
        // A member that is absent, null, not a string or empty fails this one pattern and gets the
        // same message.
        if (root.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s) return s;
        throw new LocalizationException(file, "$." + member, "expected a non-empty text");
    }

    static CultureInfo ReadCulture(string file, JsonElement root)
    {
        // A missing member, null and an empty name all mean the invariant culture; another kind of
        // value, such as a number, is an error.
        if (!root.TryGetProperty("culture", out var v) || v.ValueKind == JsonValueKind.Null) return CultureInfo.InvariantCulture;
        if (v.ValueKind != JsonValueKind.String) throw new LocalizationException(file, "$.culture", "expected a culture name such as \"ru-RU\", or \"\"");
        string name = v.GetString()!;
        if (name.Length == 0) return CultureInfo.InvariantCulture;
        // Without predefinedOnly, some systems make up a culture for any well-formed name, and a
        // typing error would pass unnoticed.
        try { return CultureInfo.GetCultureInfo(name, predefinedOnly: true); }
        catch (CultureNotFoundException)
        {
            throw new LocalizationException(file, "$.culture", $"\"{name}\" is not a known culture");
        }
    }

    public override string ToString() => $"{Name} ({Code}, {Count} entries)";
}
