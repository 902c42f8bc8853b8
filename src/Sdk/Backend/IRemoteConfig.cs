namespace Sdk.Backend;

/// <summary>Settings that change without a new build. Fetch them, then read them from <see cref="AppConfig"/>.</summary>
public interface IRemoteConfig
{
    /// <summary>Raised on the main thread when a fetch answers, whatever its status.</summary>
    event Action<ConfigResponse>? FetchCompleted;

    /// <summary>
    /// Starts a fetch; the answer comes through <see cref="FetchCompleted"/> (never, when the service is silent).
    /// The attributes describe the player and the app to the service; the desktop stand-in ignores them.
    /// </summary>
    /// <exception cref="InvalidOperationException">The backend is not initialised.</exception>
    /// <exception cref="RequestFailedException"><see cref="RequestErrorCodes.NotSignedIn"/>: no player is signed in.</exception>
    void FetchConfigs(object userAttributes, object appAttributes);

    /// <summary>As <see cref="FetchConfigs"/>, awaitable: completes with the answer (<see cref="FetchCompleted"/> is raised as well).</summary>
    Task<ConfigResponse> FetchConfigsAsync(object userAttributes, object appAttributes);

    /// <summary>The values in force: the last fetched, the cached ones, or none.</summary>
    RuntimeConfig AppConfig { get; }
}
