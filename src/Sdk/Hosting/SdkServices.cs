using Sdk.Analytics;
using Sdk.Backend;
using Sdk.Localization;
using Sdk.Notifications;
using Sdk.PlayGames;
using Sdk.Review;
using Sdk.Settings;
using Sdk.Share;

namespace Sdk;

/// <summary>
/// Where game code finds the outside services. The app fills it at start-up with
/// <see cref="CreateDesktop"/>; a test sets the ones it needs (stand-ins with its own settings, or fakes).
/// Reading a service that was never set is a set-up error and says so.
/// </summary>
public static partial class SdkServices
{
    static ServiceSettings? _settings;
    static IGameBackend? _backend;
    static IPlayGamesPlatform? _playGames;
    static IAnalytics? _analytics;
    static INotifications? _notifications;
    static IReviewManager? _review;
    static IShareSheet? _share;
    static ILocalization? _localization;

    /// <summary>The settings the services were made from.</summary>
    public static ServiceSettings Settings { get => Get(_settings); set => _settings = value; }

    public static IGameBackend Backend { get => Get(_backend); set => _backend = value; }
    public static IPlayGamesPlatform PlayGames { get => Get(_playGames); set => _playGames = value; }
    public static IAnalytics Analytics { get => Get(_analytics); set => _analytics = value; }
    public static INotifications Notifications { get => Get(_notifications); set => _notifications = value; }
    public static IReviewManager Review { get => Get(_review); set => _review = value; }
    public static IShareSheet Share { get => Get(_share); set => _share = value; }
    public static ILocalization Localization { get => Get(_localization); set => _localization = value; }

    /// <summary>
    /// Makes the desktop stand-ins from <paramref name="settings"/> and installs them. Files go to the
    /// engine's data folder (and the backend's cloud folder); the localization tables are those of the assets folder.
    /// </summary>
    /// <exception cref="SettingsException">The settings hold a wrong value.</exception>
    public static void CreateDesktop(ServiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        Settings = settings;
        Backend = new DesktopGameBackend(settings);
        PlayGames = new DesktopPlayGames(settings);
        Analytics = new DesktopAnalytics(settings);
        Notifications = new DesktopNotifications(settings);
        Review = new DesktopReviewManager(settings);
        Share = new DesktopShareSheet();
        Localization = new TableLocalization(settings.Localization);
    }

    /// <summary>Forgets every service, as at process start.</summary>
    public static void Reset()
    {
        _settings = null;
        _backend = null;
        _playGames = null;
        _analytics = null;
        _notifications = null;
        _review = null;
        _share = null;
        _localization = null;
    }

    static T Get<T>(T? service, [System.Runtime.CompilerServices.CallerMemberName] string name = "") where T : class =>
        service ?? throw new InvalidOperationException(
            $"SdkServices.{name} is not set: call SdkServices.CreateDesktop(settings) at start-up, or set it in the test.");
}
