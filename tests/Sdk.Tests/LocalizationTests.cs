/*
 * Checks TableLocalization against small JSON tables that the constructor writes to a temporary
 * folder. xUnit builds a new instance of the class for each test case, so a test may overwrite a
 * table or switch the language without touching its neighbours. A test gets its localization from
 * Tables(), which reads nothing until first use; a table rewritten before that use is therefore
 * the one that counts. The last test leaves the temporary folder alone and reads the shipped
 * tables instead.
 */
using Engine;
using Sdk.Localization;
using Sdk.Settings;

namespace Sdk.Tests;

public sealed class LocalizationTests : IDisposable
{
    readonly SdkFixture _f = new();
    readonly string _folder;

    public LocalizationTests()
    {
        _folder = _f.NewFolder("tables");
        // "Plain" and "Two" exist only in this table, which is what lets the missing-key test look
        // up "Plain" in Russian and fail. Doubled braces are escapes, so "{{friend}}" comes out as
        // "{friend}".
        Write("en", """{ "language": "en", "name": "English", "culture": "", "entries": { "PlayTime": "Played: {0:0.#} h", "Hi": "Hi {0}, {{friend}}", "Plain": "a {{b}}", "Two": "{0} and {1}" } }""");
        Write("ru", """{ "language": "ru", "name": "Russian", "culture": "ru-RU", "entries": { "PlayTime": "Сыграно: {0:0.#} ч", "Hi": "Привет, {0}" } }""");
    }

    public void Dispose() => _f.Dispose();

    void Write(string code, string json) => File.WriteAllText(Path.Combine(_folder, code + ".json"), json);

    TableLocalization Tables() => new(new LocalizationSettings(), _folder);

    [Theory]
    [InlineData("English", "Played: 10.5 h", "Hi Ann, {friend}")]
    [InlineData("Russian", "Сыграно: 10,5 ч", "Привет, Ann")]
    [InlineData("ru", "Сыграно: 10,5 ч", "Привет, Ann")]
    public void Texts_are_formatted_with_their_arguments_in_the_tables_culture(string language, string playTime, string hi)
    {
        var l = Tables();
        l.CurrentLanguage = language;
        Assert.Equal(playTime, l.Localize("PlayTime", 10.5));
        Assert.Equal(hi, l.Localize("Hi", "Ann"));
    }

    /// <summary>
    /// Passing no arguments is not the same as passing too few: "{0:0.#}" is left in the text and
    /// no error is raised, while escaped braces are still reduced to single ones.
    /// </summary>
    [Fact]
    public void Without_arguments_a_text_reads_as_written_and_placeholders_stay()
    {
        var l = Tables();
        Assert.Equal("a {b}", l.Localize("Plain"));
        Assert.Equal("Played: {0:0.#} h", l.Localize("PlayTime"));
    }

    [Fact]
    public void A_missing_key_gives_the_key_and_one_warning()
    {
        var l = Tables();
        l.CurrentLanguage = "Russian";
        Assert.False(l.HasKey("Plain"));
        Assert.Equal("Plain", l.Localize("Plain"));
        Assert.Equal("Plain", l.Localize("Plain"));
        // Two lookups were made above, so a single match shows that the second one did not log
        // again. The warning names the table file that lacks the key.
        Assert.Single(_f.T.Log.Messages, m => m.Contains("no text for \"Plain\"") && m.Contains("ru.json"));
        Assert.True(l.HasKey("Hi"));
    }

    [Fact]
    public void Changing_the_language_raises_the_event_once_per_change_and_tables_are_read_on_first_use()
    {
        var l = Tables();
        // Zero entries shows that construction alone reads no file; asking for CurrentLanguage
        // below triggers the read, after which the four English entries are counted.
        Assert.Equal(0, l.EntryCount);
        int changes = 0;
        l.LanguageChanged += () => changes++;

        Assert.Equal("English", l.CurrentLanguage);
        Assert.Equal(4, l.EntryCount);
        l.CurrentLanguage = "Russian";
        // "ru" is the code of the language already chosen by its name, so this is no change and
        // the count stays at 1. The handler was attached before the tables were read, so settling
        // on English at first raised no event either.
        l.CurrentLanguage = "ru";
        Assert.Equal(("Russian", "ru", 1), (l.CurrentLanguage, l.CurrentCode, changes));
        Assert.Equal(["English", "Russian"], l.Languages);
    }

    [Fact]
    public void A_language_without_a_table_is_refused_naming_the_file_it_would_be()
    {
        var l = Tables();
        var error = Assert.Throws<LocalizationException>(() => l.CurrentLanguage = "de");
        Assert.Equal(Path.Combine(_folder, "de.json"), error.File);
        Assert.Contains("English (en)", error.Message);
        // The refused assignment must leave the previous language in force.
        Assert.Equal("English", l.CurrentLanguage);
    }

    /// <summary>
    /// The cases in order: an unclosed placeholder, a number where a text belongs, a language code
    /// that differs from the file name, no name, an unknown culture, no entries, and JSON that
    /// breaks off, which is reported at the root.
    /// </summary>
    [Theory]
    [InlineData("""{ "language": "en", "name": "English", "entries": { "k": "{0" } }""", "$.entries['k']")]
    [InlineData("""{ "language": "en", "name": "English", "entries": { "k": 5 } }""", "$.entries['k']")]
    [InlineData("""{ "language": "fr", "name": "English", "entries": {} }""", "$.language")]
    [InlineData("""{ "language": "en", "entries": {} }""", "$.name")]
    [InlineData("""{ "language": "en", "name": "English", "culture": "xx-nowhere", "entries": {} }""", "$.culture")]
    [InlineData("""{ "language": "en", "name": "English" }""", "$.entries")]
    [InlineData("""{ "language": "en", """, "$")]
    public void A_malformed_table_is_refused_naming_the_file_and_the_place(string json, string path)
    {
        // Replaces the good English table from the constructor; the Russian one stays valid, so
        // the error can only come from en.json.
        Write("en", json);
        var error = Assert.Throws<LocalizationException>(() => Tables().ReadTables());
        Assert.Equal((Path.Combine(_folder, "en.json"), path), (error.File, error.JsonPath));
        Assert.StartsWith(error.File + ": " + path + ": ", error.Message);
    }

    [Fact]
    public void Too_few_arguments_for_a_text_is_an_error_naming_the_key()
    {
        var error = Assert.Throws<LocalizationException>(() => Tables().Localize("Two", "one"));
        Assert.Equal("$.entries['Two']", error.JsonPath);
        Assert.Contains("needs 2 arguments, 1 given", error.Message);
    }

    [Fact]
    public void The_shipped_tables_read_and_every_language_has_the_same_keys()
    {
        var settings = new LocalizationSettings();
        var l = new TableLocalization(settings);
        l.ReadTables();
        Assert.Contains("English", l.Languages);
        Assert.Contains("Russian", l.Languages);
        // Reads the files directly, because TableLocalization exposes no key list to these tests.
        // Keys are sorted ordinally so that SequenceEqual ignores their order in the file, and
        // ToDictionary would throw if two files claimed the same code.
        var keysByLanguage = Directory.GetFiles(Assets.PathOf(settings.Folder), "*.json")
            .Select(LocalizationTable.Read)
            .ToDictionary(t => t.Code, t => t.Keys.Order(StringComparer.Ordinal).ToArray());
        foreach (var (code, keys) in keysByLanguage)
            Assert.True(keysByLanguage["en"].SequenceEqual(keys), $"{code}.json and en.json hold different keys");
    }
}
