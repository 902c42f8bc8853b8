using Engine;
using Sdk.Settings;

namespace Sdk.Backend;

/// <summary>
/// The game backend on the desktop: players and their cloud data live in the cloud folder (its
/// "servers"), the device's credentials and caches in the data folder. Every call is timed on the
/// engine's real-time clock and can be made slow, failing or silent by <see cref="ServiceSettings.Backend"/>.
/// </summary>
public sealed class DesktopGameBackend : IGameBackend
{
    /// <summary>Name of the default cloud folder, beside the data folder.</summary>
    public const string DefaultCloudFolderName = "ActionGame-cloud";

    readonly SimulatedCall _initialize;
    Task? _initialization;

    /// <param name="settings">Read at every call, so a test may change them while the backend runs.</param>
    /// <param name="dataFolder">The device's data folder; <see cref="DataFolder.Path"/> when null.</param>
    /// <param name="cloudFolder">The backend's folder; the settings' one, else <see cref="DefaultCloudFolder"/>.</param>
    public DesktopGameBackend(ServiceSettings settings, string? dataFolder = null, string? cloudFolder = null)
    {
        Settings = settings;
        DataFolderPath = Path.GetFullPath(dataFolder ?? DataFolder.Path);
        CloudFolder = Path.GetFullPath(cloudFolder ?? settings.Backend.CloudFolder ?? DefaultCloudFolder(DataFolderPath));
        var players = new PlayerStore(CloudFolder);
        _initialize = new SimulatedCall(() => Settings.Backend.Initialize);
        var auth = new DesktopAuthentication(this, players, new CredentialStore(DataFolderPath));
        Auth = auth;
        CloudSave = new DesktopCloudSave(this, auth, players);
        RemoteConfig = new DesktopRemoteConfig(this, auth, DataFolderPath);
    }

    public ServiceSettings Settings { get; }
    public string DataFolderPath { get; }
    public string CloudFolder { get; }

    public bool IsInitialized { get; private set; }
    public IAuthenticationService Auth { get; }
    public ICloudSave CloudSave { get; }
    public IRemoteConfig RemoteConfig { get; }

    /// <summary>"ActionGame-cloud" in the folder that holds <paramref name="dataFolder"/>.</summary>
    public static string DefaultCloudFolder(string dataFolder)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        string parent = Path.GetDirectoryName(full) ?? full;
        return Path.Combine(parent, DefaultCloudFolderName);
    }

    public Task InitializeAsync()
    {
        // One initialisation for every caller; a failed one is retried by the next call.
        if (_initialization is null || _initialization.IsFaulted || _initialization.IsCanceled)
            _initialization = Initialize();
        return _initialization;
    }

    async Task Initialize()
    {
        await _initialize.Answer().OnMainThread();
        Directory.CreateDirectory(CloudFolder);
        IsInitialized = true;
    }

    internal void RequireInitialized()
    {
        if (!IsInitialized)
            throw new InvalidOperationException("The game backend is not initialised: await InitializeAsync() before using its services.");
    }
}
