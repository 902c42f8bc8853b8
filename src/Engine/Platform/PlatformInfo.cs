using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Facts about the machine and the build that game code asks about: platform, language,
/// operating system, debug build; and opening a link in the user's browser.
/// Settings and tests override the answers; the overrides last until cleared with null.
/// </summary>
public static class PlatformInfo
{
    static RuntimePlatform? _platform;
    static string? _language;
    static bool? _debugBuild;
    static readonly Lazy<bool> EntryAssemblyIsDebug = new(ReadEntryAssemblyIsDebug);

    /// <summary>The running platform: <see cref="RuntimePlatform.Desktop"/> unless overridden.</summary>
    public static RuntimePlatform Current => _platform ?? RuntimePlatform.Desktop;

    public static bool IsMobile => Current is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <summary>
    /// English name of the language of the user's UI culture ("Russian", "English", "Chinese"),
    /// without the region; "Unknown" when the system names no language.
    /// </summary>
    public static string SystemLanguage => _language ?? LanguageOf(CultureInfo.CurrentUICulture);

    public static string OsDescription => RuntimeInformation.OSDescription;

    /// <summary>True when the game's entry assembly was built without optimisation (a Debug build).</summary>
    public static bool IsDebugBuild => _debugBuild ?? EntryAssemblyIsDebug.Value;

    /// <summary>
    /// Starts the program that opens a link. The default runs the system's opener;
    /// tests and headless runs replace it to capture the link instead.
    /// Returns false when nothing could be started.
    /// </summary>
    public static Func<Uri, bool> UrlLauncher { get; set; } = SystemUrlLauncher.Launch;

    public static void Override(RuntimePlatform? platform) => _platform = platform;
    public static void OverrideLanguage(string? language) => _language = language;
    public static void OverrideDebugBuild(bool? isDebug) => _debugBuild = isDebug;

    /// <summary>
    /// Opens an absolute http or https link with <see cref="UrlLauncher"/>. Any other text is
    /// refused with a warning, so data can never make the game run a local file or a script.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!TryParseWebUrl(url, out Uri? uri, out string problem))
        {
            Log.Warning($"OpenUrl refused '{url}': {problem}.");
            return false;
        }

        try
        {
            if (UrlLauncher(uri)) return true;
            Log.Warning($"OpenUrl could not open '{uri.AbsoluteUri}': the opener did not start.");
        }
        catch (Exception ex)
        {
            // Typically the opener program is missing (a bare server, a container).
            Log.Warning($"OpenUrl could not open '{uri.AbsoluteUri}': {ex.Message}");
        }
        return false;
    }

    internal static bool TryParseWebUrl(string? url, [NotNullWhen(true)] out Uri? uri, out string problem)
    {
        uri = null;
        if (string.IsNullOrEmpty(url)) { problem = "the link is empty"; return false; }
        // A raw space or control character is not valid in a link; openers split or mangle them.
        if (url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) { problem = "the link contains spaces or control characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed)) { problem = "not an absolute link"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) { problem = "only http and https links are opened"; return false; }
        if (parsed.Host.Length == 0) { problem = "the link has no host"; return false; }

        uri = parsed;
        problem = "";
        return true;
    }

    /// <summary>Clears every override and restores the system launcher.</summary>
    internal static void Reset()
    {
        _platform = null;
        _language = null;
        _debugBuild = null;
        UrlLauncher = SystemUrlLauncher.Launch;
    }

    internal static string LanguageOf(CultureInfo culture)
    {
        // "ru-RU" -> "ru", "zh-CN" -> "zh-Hans" -> "zh": the last culture before the invariant one names the language.
        if (culture.Equals(CultureInfo.InvariantCulture)) return "Unknown";
        while (!culture.Parent.Equals(CultureInfo.InvariantCulture))
            culture = culture.Parent;
        return culture.EnglishName;
    }

    static bool ReadEntryAssemblyIsDebug() =>
        Assembly.GetEntryAssembly()?.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled ?? false;
}
