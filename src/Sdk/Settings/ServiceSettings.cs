using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Sdk.Settings;

/// <summary>
/// How the outside-service stand-ins behave: latencies, failures, silent calls, prompt answers and
/// remote-configuration values. Read from <c>assets/Settings/services.json</c>; every member has a
/// default that makes the boot road succeed quickly, so the file only names what a run changes.
/// Members are camelCase in the file; top-level sections that belong to other services are kept in
/// <see cref="OtherSections"/> untouched. All times are real-time milliseconds on the engine's clock.
/// </summary>
public sealed class ServiceSettings
{
    /// <summary>Where the settings live, relative to the assets folder.</summary>
    public const string DefaultFile = "Settings/services.json";

    /// <summary>Answer every prompt from these settings instead of showing it in the window.</summary>
    public bool Headless { get; set; }

    public BackendSettings Backend { get; set; } = new();
    public RemoteConfigSettings RemoteConfig { get; set; } = new();
    public PlayGamesSettings PlayGames { get; set; } = new();
    public AnalyticsSettings Analytics { get; set; } = new();
    public NotificationSettings Notifications { get; set; } = new();
    public ReviewSettings Review { get; set; } = new();
    public LocalizationSettings Localization { get; set; } = new();

    /// <summary>Top-level sections these stand-ins do not read (consent, mediation...), as written in the file.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement> OtherSections { get; set; } = [];

    /// <summary>Reads a settings file (the default one when <paramref name="path"/> is null).</summary>
    /// <exception cref="SettingsException">The file is missing, malformed, or holds a wrong value.</exception>
    public static ServiceSettings Load(string? path = null)
    {
        path ??= Assets.PathOf(DefaultFile);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException(path, "$", ex is FileNotFoundException or DirectoryNotFoundException
                ? "the file does not exist" : "the file cannot be read: " + ex.Message, ex);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Reads the settings, or gives the defaults with one warning when the file cannot be used:
    /// a bad settings file must never stop the game from starting.
    /// </summary>
    public static ServiceSettings LoadOrDefaults(string? path = null)
    {
        try
        {
            return Load(path);
        }
        catch (SettingsException ex)
        {
            Log.Warning($"[sdk] {ex.Message} — the services run on their default settings");
            return new ServiceSettings();
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            // No assets folder to be found: same outcome, the message says why.
            Log.Warning($"[sdk] {path ?? DefaultFile}: {ex.Message} — the services run on their default settings");
            return new ServiceSettings();
        }
    }

    /// <summary>Reads settings from JSON text; <paramref name="file"/> names it in errors.</summary>
    /// <exception cref="SettingsException">The text is malformed or holds a wrong value.</exception>
    public static ServiceSettings Parse(string json, string file = "services.json")
    {
        ServiceSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<ServiceSettings>(json, ReadOptions);
        }
        catch (JsonException ex)
        {
            throw SettingsJson.Describe(file, ex);
        }
        if (settings is null) throw new SettingsException(file, "$", "must be an object, found null");
        settings.Validate(file);
        return settings;
    }

    /// <summary>Checks every value; settings built in code go through the same checks as a file.</summary>
    /// <exception cref="SettingsException">A value is out of range or missing.</exception>
    public void Validate(string file = "service settings")
    {
        var problems = new SettingsProblems();
        if (problems.Present("$.backend", Backend)) Backend.Validate(problems, "$.backend");
        if (problems.Present("$.remoteConfig", RemoteConfig)) RemoteConfig.Validate(problems, "$.remoteConfig");
        if (problems.Present("$.playGames", PlayGames)) PlayGames.Validate(problems, "$.playGames");
        if (problems.Present("$.analytics", Analytics)) Analytics.Validate(problems, "$.analytics");
        if (problems.Present("$.notifications", Notifications)) Notifications.Validate(problems, "$.notifications");
        if (problems.Present("$.review", Review)) Review.Validate(problems, "$.review");
        if (problems.Present("$.localization", Localization)) Localization.Validate(problems, "$.localization");
        problems.ThrowIfAny(file);
    }

    static readonly JsonSerializerOptions ReadOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        // A misspelt member inside a known section is an error, not a silent default; unknown
        // top-level sections go to OtherSections instead.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new NamedEnumConverterFactory() },
    };
}
