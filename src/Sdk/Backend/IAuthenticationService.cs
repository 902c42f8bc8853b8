namespace Sdk.Backend;

/// <summary>
/// Signs the device in as a backend player. Only one sign-in runs at a time: another sign-in
/// started meanwhile, or while a player is signed in, fails at once with an
/// <see cref="AuthenticationException"/> whose code is <see cref="AuthenticationErrorCodes.InvalidState"/>.
/// </summary>
public interface IAuthenticationService
{
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's id; null when no player is signed in.</summary>
    string? PlayerId { get; }

    /// <summary>Signs in as the player this device signed in as last (its stored credentials), or as a new anonymous player.</summary>
    Task SignInAnonymouslyAsync();

    /// <summary>Signs in as the player that owns the Play Games account of <paramref name="authCode"/>, creating it on first sign-in.</summary>
    Task SignInWithPlayGamesAsync(string authCode);

    /// <summary>Links the Play Games account of <paramref name="authCode"/> to the signed-in player.</summary>
    /// <exception cref="AuthenticationException"><see cref="AuthenticationErrorCodes.AccountAlreadyLinked"/> when the account belongs to another player.</exception>
    Task LinkWithPlayGamesAsync(string authCode);

    Task<PlayerInfo> GetPlayerInfoAsync();

    /// <summary>Signs out at once; with <paramref name="clearCredentials"/> the device also forgets the player, so the next anonymous sign-in makes a new one.</summary>
    void SignOut(bool clearCredentials = false);
}
