namespace Sdk.Backend;

/// <summary>
/// The game backend: initialise it once, then use its services. Every asynchronous call answers
/// later on the main thread (the engine's clock times it), fails with a
/// <see cref="RequestFailedException"/>, or — when the service is silent — never completes.
/// </summary>
public interface IGameBackend
{
    /// <summary>
    /// Initialises the services; must complete before they are used. Safe to call any number of
    /// times, also at once: every caller gets the same initialisation, and a completed one completes
    /// at once. A failed one is tried afresh by the next call.
    /// </summary>
    Task InitializeAsync();

    bool IsInitialized { get; }

    IAuthenticationService Auth { get; }
    ICloudSave CloudSave { get; }
    IRemoteConfig RemoteConfig { get; }
}
