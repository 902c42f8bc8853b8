/*
 * Holds the configuration values in force and replaces them when a simulated fetch succeeds.
 * Construction starts from the cache file, or from an empty set if there is none or it is
 * unreadable. A fetch first checks initialisation and sign-in, then waits out the configured
 * latency, swaps in and caches the new values on success, raises the event and completes its task.
 */
using System.Text.Json;
using Engine;

namespace Sdk.Backend;

/// <summary>
/// Remote configuration of the desktop backend: a successful fetch delivers the settings' values
/// and keeps them in the data folder, so the next run starts on them as cached values.
/// </summary>
internal sealed class DesktopRemoteConfig : IRemoteConfig
{
    public const string CacheFileName = "remote-config-cache.json";

    readonly DesktopGameBackend _backend;
    readonly DesktopAuthentication _auth;
    readonly string _cachePath;

    public DesktopRemoteConfig(DesktopGameBackend backend, DesktopAuthentication auth, string dataFolder)
    {
        _backend = backend;
        _auth = auth;
        _cachePath = Path.Combine(dataFolder, CacheFileName);
        // Needs the cache path assigned above.
        AppConfig = ReadCache();
    }

    public event Action<ConfigResponse>? FetchCompleted;

    public RuntimeConfig AppConfig { get; private set; }

    /// <summary>
    /// The task is dropped, so the answer reaches the caller only through the event; refusals still
    /// throw here because the method called is not async.
    /// </summary>
    public void FetchConfigs(object userAttributes, object appAttributes) => _ = FetchConfigsAsync(userAttributes, appAttributes);

    public Task<ConfigResponse> FetchConfigsAsync(object userAttributes, object appAttributes)
    {
        // Refusals are thrown by the call itself, before any answer is pending.
        _backend.RequireInitialized();
        if (!_auth.IsSignedIn)
            throw new RequestFailedException(RequestErrorCodes.NotSignedIn, "remote configuration needs a signed-in player");
        return Fetch();
    }

    async Task<ConfigResponse> Fetch()
    {
        var s = _backend.Settings.RemoteConfig.Fetch;
        if (s.NeverAnswers) await SimulatedCall.Silence();
        await MainThreadTime.Realtime(s.LatencyMs);

        ConfigResponse response;
        if (s.Status == ConfigRequestStatus.Success)
        {
            // Cloned so the values do not depend on the lifetime of the JSON document behind the
            // settings.
            var values = _backend.Settings.RemoteConfig.Values.ToDictionary(p => p.Key, p => p.Value.Clone(), StringComparer.Ordinal);
            // Set before the handlers run, so they already read the new values.
            AppConfig = new RuntimeConfig(values, ConfigOrigin.Remote);
            WriteCache(values);
            response = new ConfigResponse(ConfigOrigin.Remote, ConfigRequestStatus.Success);
        }
        else
        {
            // A failed fetch leaves the values in force; the origin says what they are.
            var origin = AppConfig.Origin == ConfigOrigin.Default ? ConfigOrigin.Default : ConfigOrigin.Cached;
            // After an earlier successful fetch a failure reports Cached, while AppConfig itself
            // keeps its Remote origin.
            response = new ConfigResponse(origin, ConfigRequestStatus.Failed);
        }

        // Handlers are called one by one, so one that throws is logged and neither stops the rest
        // nor fails the fetch.
        foreach (var handler in FetchCompleted?.GetInvocationList() ?? [])
        {
            try { ((Action<ConfigResponse>)handler)(response); }
            catch (Exception ex) { Log.Exception(ex, "remote-configuration fetch handler"); }
        }
        return response;
    }

    RuntimeConfig ReadCache()
    {
        if (!File.Exists(_cachePath)) return RuntimeConfig.Empty;
        try
        {
            return new RuntimeConfig(JsonFiles.ReadObject(_cachePath), ConfigOrigin.Cached);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // The unreadable file is set aside rather than deleted, and the backend can still be
            // constructed.
            string aside = AtomicFile.SetAside(_cachePath);
            Log.Warning($"[sdk:backend] remote-configuration cache cannot be read ({ex.Message}); kept as '{aside}', starting without cached values");
            return RuntimeConfig.Empty;
        }
    }

    /// <summary>
    /// Keys are written in ordinal order. An I/O or access failure only costs the next run its
    /// cached values; the fetch still succeeds.
    /// </summary>
    void WriteCache(Dictionary<string, JsonElement> values)
    {
        try { JsonFiles.WriteObject(_cachePath, values.OrderBy(p => p.Key, StringComparer.Ordinal)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[sdk:backend] remote-configuration cache '{_cachePath}' not written: {ex.Message}");
        }
    }
}
