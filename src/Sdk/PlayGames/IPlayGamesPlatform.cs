namespace Sdk.PlayGames;

/// <summary>
/// Play Games sign-in. Answers come through callbacks that may arrive late, never, or on a worker
/// thread (callers that touch game state from them must hand over to the main thread themselves).
/// </summary>
public interface IPlayGamesPlatform
{
    /// <summary>Makes Play Games the games platform; the other calls need it first.</summary>
    void Activate();

    bool IsActivated { get; }

    /// <summary>Signed in to Play Games on this device (after a successful sign-in).</summary>
    bool IsAuthenticated { get; }

    /// <summary>Silent sign-in, without any UI.</summary>
    void Authenticate(Action<SignInStatus> callback);

    /// <summary>Sign-in with the Play Games prompt, which the player answers.</summary>
    void ManuallyAuthenticate(Action<SignInStatus> callback);

    /// <summary>
    /// Asks for a one-time server access code for the game backend. The callback gets an empty
    /// string when none can be had (not signed in, or no web client configured). Without
    /// <paramref name="forceRefreshToken"/> the code given last may come again, and a used code is refused.
    /// </summary>
    void RequestServerSideAccess(bool forceRefreshToken, Action<string> callback);
}
