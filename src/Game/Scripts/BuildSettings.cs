using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

/// <summary>
/// Values fixed for a build rather than written in code: the analytics API key and the host
/// name the connection check resolves. Read once from <c>assets/Settings/build.json</c>:
/// <code>
/// { "analytics": { "apiKey": "8-4-4-4-12 hex digits, or empty for no analytics" },
///   "connection": { "probeHost": "example.com" } }
/// </code>
/// </summary>
public sealed class BuildSettings
{
    /// <summary>Where the settings live, relative to the assets folder.</summary>
    public const string DefaultFile = "Settings/build.json";

    static BuildSettings? _current;

    public AnalyticsSection Analytics { get; set; } = null!;
    public ConnectionSection Connection { get; set; } = null!;

    public sealed class AnalyticsSection
    {
        /// <summary>The analytics service's key for this build; empty switches analytics off.</summary>
        public string ApiKey { get; set; } = null!;
    }

    public sealed class ConnectionSection
    {
        /// <summary>A stable public host name: resolving it is the connection check.</summary>
        public string ProbeHost { get; set; } = null!;
    }

    /// <summary>The build's settings, read from the assets folder on first use.</summary>
    /// <exception cref="BuildSettingsException">The file is missing, malformed or holds a wrong value.</exception>
    public static BuildSettings Current => _current ??= Load(Assets.PathOf(DefaultFile));

    /// <summary>Replaces the settings read from the file (null reads the file again on next use).</summary>
    public static void Use(BuildSettings? settings) => _current = settings;

    /// <exception cref="BuildSettingsException">The file is missing, malformed or holds a wrong value.</exception>
    public static BuildSettings Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new BuildSettingsException(path, "$", ex is FileNotFoundException or DirectoryNotFoundException
                ? "the file does not exist" : "the file cannot be read: " + ex.Message, ex);
        }
        return Parse(text, path);
    }

    /// <summary>Reads settings from JSON text; <paramref name="file"/> names it in errors.</summary>
    /// <exception cref="BuildSettingsException">The text is malformed or holds a wrong value.</exception>
    public static BuildSettings Parse(string json, string file = "build.json")
    {
        BuildSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<BuildSettings>(json, ReadOptions);
        }
        catch (JsonException ex)
        {
            string where = ex.LineNumber is long line ? $" (line {line + 1}, byte {ex.BytePositionInLine + 1})" : "";
            throw new BuildSettingsException(file, ex.Path ?? "$", WithoutLocation(ex.Message) + where, ex);
        }
        if (settings is null) throw new BuildSettingsException(file, "$", "must be an object, found null");
        settings.Validate(file);
        return settings;
    }

    void Validate(string file)
    {
        if (Analytics is null) throw new BuildSettingsException(file, "$.analytics", "the section is missing");
        if (Analytics.ApiKey is null)
            throw new BuildSettingsException(file, "$.analytics.apiKey", "missing: give the key, or \"\" for no analytics");
        if (Analytics.ApiKey.Length > 0 && !IsApiKey(Analytics.ApiKey))
            throw new BuildSettingsException(file, "$.analytics.apiKey",
                $"\"{Analytics.ApiKey}\" is not a key of 36 characters (8-4-4-4-12 lowercase hexadecimal digits joined by hyphens)");

        if (Connection is null) throw new BuildSettingsException(file, "$.connection", "the section is missing");
        if (string.IsNullOrWhiteSpace(Connection.ProbeHost) || Uri.CheckHostName(Connection.ProbeHost) != UriHostNameType.Dns)
            throw new BuildSettingsException(file, "$.connection.probeHost",
                $"\"{Connection.ProbeHost}\" is not a host name such as \"example.com\"");
    }

    static bool IsApiKey(string key) =>
        key.Length == 36 && Guid.TryParseExact(key, "D", out _) && key == key.ToLowerInvariant();

    static string WithoutLocation(string message)
    {
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut];
    }

    static readonly JsonSerializerOptions ReadOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        // A misspelt member would otherwise leave a value silently unset.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}
