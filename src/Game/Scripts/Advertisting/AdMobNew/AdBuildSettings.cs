using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The ad-mediation values registered for this build: the app key and the two ad unit ids. Read
/// from the "ads" section of a build settings file; other sections of the file are left to their
/// own readers.
/// <code>
/// { "ads": { "appKey": "9 lowercase hexadecimal digits",
///            "interstitialAdUnitId": "16 lowercase letters and digits",
///            "rewardedVideoAdUnitId": "16 lowercase letters and digits" } }
/// </code>
/// </summary>
public sealed class AdBuildSettings
{
    /// <summary>Where the settings live, relative to the assets folder.</summary>
    public const string DefaultFile = "Settings/ads.json";

    const string Section = "ads";

    public string AppKey { get; set; } = null!;
    public string InterstitialAdUnitId { get; set; } = null!;
    public string RewardedVideoAdUnitId { get; set; } = null!;

    /// <exception cref="BuildSettingsException">The file is missing, malformed or holds a wrong value.</exception>
    public static AdBuildSettings Load(string path)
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

    /// <summary>Reads the "ads" section of a build settings text; <paramref name="file"/> names it in errors.</summary>
    /// <exception cref="BuildSettingsException">The text is malformed, has no "ads" section, or holds a wrong value.</exception>
    public static AdBuildSettings Parse(string json, string file = DefaultFile)
    {
        AdBuildSettings? settings;
        try
        {
            using var document = JsonDocument.Parse(json, DocumentOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new BuildSettingsException(file, "$", $"must be an object, found {root.ValueKind.ToString().ToLowerInvariant()}");
            if (!root.TryGetProperty(Section, out var section))
                throw new BuildSettingsException(file, "$." + Section, "the section is missing");
            if (section.ValueKind != JsonValueKind.Object)
                throw new BuildSettingsException(file, "$." + Section, $"must be an object, found {section.ValueKind.ToString().ToLowerInvariant()}");
            settings = section.Deserialize<AdBuildSettings>(ReadOptions);
        }
        catch (JsonException ex)
        {
            string where = ex.LineNumber is long line ? $" (line {line + 1}, byte {ex.BytePositionInLine + 1})" : "";
            // The section's reader counts its paths from the section: put them back under it.
            string path = ex.Path is { Length: > 1 } inner && inner.StartsWith('$') ? "$." + Section + inner[1..] : "$";
            throw new BuildSettingsException(file, path, WithoutLocation(ex.Message) + where, ex);
        }
        settings!.Validate(file);
        return settings;
    }

    void Validate(string file)
    {
        Check(file, "$.ads.appKey", AppKey, 9, char.IsAsciiHexDigitLower, "an app key of 9 lowercase hexadecimal digits");
        Check(file, "$.ads.interstitialAdUnitId", InterstitialAdUnitId, 16, IsLowerLetterOrDigit, "an ad unit id of 16 lowercase letters and digits");
        Check(file, "$.ads.rewardedVideoAdUnitId", RewardedVideoAdUnitId, 16, IsLowerLetterOrDigit, "an ad unit id of 16 lowercase letters and digits");
    }

    static void Check(string file, string path, string? value, int length, Func<char, bool> allowed, string expected)
    {
        if (value is null) throw new BuildSettingsException(file, path, "missing: give " + expected);
        if (value.Length != length || !value.All(allowed))
            throw new BuildSettingsException(file, path, $"\"{value}\" is not {expected}");
    }

    static bool IsLowerLetterOrDigit(char c) => char.IsAsciiDigit(c) || char.IsAsciiLetterLower(c);

    static string WithoutLocation(string message)
    {
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut];
    }

    static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    static readonly JsonSerializerOptions ReadOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        // A misspelt member would otherwise leave a value silently unset.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}
