/*
 * Checks the state machine's text lookup action and the LocalizationSystem component against two
 * small tables, English and Russian. Each test makes a Run, which writes the tables to a folder,
 * puts them in the static SdkServices, sets the system language and resets the component's static
 * state; only then does the test add the action or the component. Making a Run doesn't load the
 * tables. Tests of the action read the machine's variable or state, and tests of the component its
 * language, texts or log.
 */
using System.Reflection;
using Engine;
using Engine.UI;
using Sdk;
using Sdk.Localization;
using Sdk.Settings;

namespace Game.Tests.Services.Localization;

public class LocalizationTests
{
    /// <summary>A world with localization tables of the test's own in a temporary folder.</summary>
    sealed class Run : IDisposable
    {
        public readonly ActionWorld W = new();
        /// <summary>
        /// The GUID keeps runs from sharing tables or deleting each other's.
        /// </summary>
        readonly string _folder = Path.Combine(Path.GetTempPath(), "game-localization-" + Guid.NewGuid().ToString("N"));

        public Run(string systemLanguage = "English")
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllText(Path.Combine(_folder, "en.json"), """
                { "language": "en", "name": "English", "culture": "",
                  "entries": { "UI/Start": "Start", "Settings.Example.PlayTime": "Played: {0:0.0} h" } }
                """);
            File.WriteAllText(Path.Combine(_folder, "ru.json"), """
                { "language": "ru", "name": "Russian", "culture": "ru-RU",
                  "entries": { "UI/Start": "Начать", "Settings.Example.PlayTime": "Сыграно: {0:0.0} ч" } }
                """);
            // This and the next two lines must come before a component is added, since it picks
            // its language from the system language as it wakes.
            SdkServices.Localization = Tables = new TableLocalization(new LocalizationSettings(), _folder);
            PlatformInfo.OverrideLanguage(systemLanguage);
            LocalizationSystem.ResetForTests();
        }

        public TableLocalization Tables { get; }

        public void Dispose()
        {
            // Static state is cleared while the world still stands, and the folder goes last.
            LocalizationSystem.ResetForTests();
            PlatformInfo.OverrideLanguage(null);
            W.Dispose();
            Directory.Delete(_folder, recursive: true);
        }
    }

    const string Store = """
        [ { "name": "text", "kind": "string", "value": "(unset)" } ]
        """;

    static string GetString(string key, string storeResult = """{ "var": "text" }""") =>
        $$"""{ "type": "Statecraft_GetLocalizedString", "fields": { "key": "{{key}}", "storeResult": {{storeResult}}, "keyNotFoundEvent": { "event": "MISSING" } } }""";

    [Theory]
    [InlineData("English", "UI/Start", "Start", "Run")]
    [InlineData("Russian", "UI/Start", "Начать", "Run")]
    [InlineData("English", "UI/Missing", "UI/Missing", "MISSING")]      // the key itself, and the event
    [InlineData("English", "", "(unset)", "Run")]                        // an empty key stores and sends nothing
    [InlineData("English", "Settings.Example.PlayTime", "Played: {0:0.0} h", "Run")]   // no arguments: shown as written
    public void TheActionStoresTheTextOfItsKey(string language, string key, string stored, string state)
    {
        using var r = new Run();
        // Read first, so that the language set on the next line has its table.
        r.Tables.ReadTables();
        r.Tables.CurrentLanguage = language;
        // MISSING is the one event given a state here, so a machine still in Run shows that it
        // wasn't sent.
        var m = r.W.Run(GetString(key), ["MISSING"], variablesJson: Store);
        Assert.Equal((stored, state), (m.Variables.GetString("text")!.Value, m.CurrentStateName));
    }

    [Fact]
    public void TheActionReadsTheTablesWhenNoneAreLoaded()
    {
        using var r = new Run();
        // Zero entries here prove that the text below comes from a load made by the action itself.
        Assert.Equal(0, r.Tables.EntryCount);
        var m = r.W.Run(GetString("UI/Start"), ["MISSING"], variablesJson: Store);
        Assert.Equal("Start", m.Variables.GetString("text")!.Value);
    }

    [Fact]
    public void AMissingKeyWithNoResultVariableStillSendsTheEvent()
    {
        using var r = new Run();
        var m = r.W.Run(GetString("UI/Missing", storeResult: """{ "none": true }"""), ["MISSING"]);
        Assert.Equal("MISSING", m.CurrentStateName);
    }

    [Theory]
    [InlineData("Russian", "Russian")]
    [InlineData("English", "English")]
    [InlineData("German", "English")]
    [InlineData("Unknown", "English")]
    public void TheSystemLanguagePicksTheTable(string system, string picked)
    {
        // Neither German nor Unknown has a table, so those rows show the fall-back to English.
        using var r = new Run(system);
        var localization = r.W.T.Add<LocalizationSystem>("Localization");
        Assert.Equal(picked, localization.CurrentLanguage);
        Assert.True(r.W.T.Log.Contains("[Localization] Language set to: " + picked));
        Assert.Same(localization, LocalizationSystem.Instance);
    }

    [Fact]
    public void ASecondCopyRemovesItsObjectAndTheLanguageStays()
    {
        using var r = new Run("Russian");
        var first = r.W.T.Add<LocalizationSystem>("Localization");
        // The system language now differs from the first copy's, so a second copy that picked a
        // language again would be noticed.
        PlatformInfo.OverrideLanguage("English");
        var second = r.W.T.Add<LocalizationSystem>("Localization (2)");
        // Gives the second copy a frame in which its object's removal can take effect.
        r.W.T.Step();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, LocalizationSystem.Instance);
        Assert.Equal("Russian", first.CurrentLanguage);
    }

    [Theory]
    [InlineData("Russian", "Russian")]
    [InlineData("russian", "English")]   // names are exact
    [InlineData("ru", "English")]        // a table code is no language name here
    [InlineData("German", "English")]
    public void SetLanguageTakesOnlyTheTwoLanguageNames(string lang, string current)
    {
        using var r = new Run();
        var localization = r.W.T.Add<LocalizationSystem>("Localization");
        localization.SetLanguage(lang);
        // Run starts in English, so a refused name must leave that language and its text in place.
        Assert.Equal(current, localization.CurrentLanguage);
        Assert.Equal(current == "Russian" ? "Начать" : "Start", localization.Get("UI/Start"));
    }

    [Fact]
    public void TheSampleTextFollowsTheLanguage()
    {
        using var r = new Run();
        var obj = r.W.T.Create("Localization");
        var label = r.W.T.Create("Label").AddComponent<UiText>();
        // Scenes set the sample text's field; so does this test, before the component wakes.
        r.W.T.World.BeginBatch();
        var localization = obj.AddComponent<LocalizationSystem>();
        SetFormattedText(localization, label);
        r.W.T.World.EndBatch();

        // No SetLanguage call is needed for this first text: the component fills the label as it
        // wakes. The number follows the language's culture, 10.5 in English and 10,5 under ru-RU.
        Assert.Equal("Played: 10.5 h", label.text);
        localization.SetLanguage("Russian");
        Assert.Equal("Сыграно: 10,5 ч", label.text);
    }

    /// <summary>
    /// The field is private, so reflection sets it. It's found by name: after a rename GetField
    /// returns null and the test fails here, not at compile time.
    /// </summary>
    static void SetFormattedText(LocalizationSystem system, UiText text) =>
        typeof(LocalizationSystem).GetField("FormattedText", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(system, text);
}
