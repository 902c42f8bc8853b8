/*
 * Keeps track of the signed-in player and ties Play Games accounts to player records. Both
 * sign-ins pass BeginSignIn, wait for a simulated answer, find or create a player and finish in
 * Complete, which also stores the id for the next run. Linking and GetPlayerInfoAsync need a
 * signed-in player and take the id before their wait. PlayerStore holds the records,
 * CredentialStore the last player's id, and _signingIn keeps two sign-ins from overlapping.
 */
using Engine;
using Sdk.PlayGames;

namespace Sdk.Backend;

/// <summary>Authentication of the desktop backend; see <see cref="IAuthenticationService"/> for the rules callers rely on.</summary>
internal sealed class DesktopAuthentication : IAuthenticationService
{
    readonly DesktopGameBackend _backend;
    readonly PlayerStore _players;
    readonly CredentialStore _credentials;
    readonly SimulatedCall _anonymous, _playGames, _link, _info;
    /// <summary>
    /// Lasts as long as this object and is compared by exact case; signing out does not make a used
    /// code valid again.
    /// </summary>
    readonly HashSet<string> _redeemedCodes = new(StringComparer.Ordinal);
    bool _signingIn;

    public DesktopAuthentication(DesktopGameBackend backend, PlayerStore players, CredentialStore credentials)
    {
        _backend = backend;
        _players = players;
        _credentials = credentials;
        var s = backend.Settings;
        _anonymous = new SimulatedCall(() => s.Backend.SignInAnonymously);
        _playGames = new SimulatedCall(() => s.Backend.SignInWithPlayGames);
        _link = new SimulatedCall(() => s.Backend.LinkWithPlayGames);
        _info = new SimulatedCall(() => s.Backend.GetPlayerInfo);
    }

    public bool IsSignedIn => PlayerId is not null;
    public string? PlayerId { get; private set; }

    public async Task SignInAnonymouslyAsync()
    {
        // Stays outside the try: a refused second call would otherwise run the finally and clear
        // the flag of the sign-in still in progress.
        BeginSignIn();
        try
        {
            await _anonymous.Answer().OnMainThread();
            string? stored = _credentials.Load();
            string id;
            // A stored id counts only while its player record exists; otherwise a new player is
            // made and Complete overwrites the stored id.
            if (stored is not null && _players.Exists(stored)) id = stored;
            else
            {
                id = _players.Create().id;
                Log.Info($"[sdk:backend] new anonymous player {id}");
            }
            Complete(id);
        }
        finally { _signingIn = false; }
    }

    public async Task SignInWithPlayGamesAsync(string authCode)
    {
        BeginSignIn();
        try
        {
            await _playGames.Answer().OnMainThread();
            // Redeemed after the wait, so an exception from the simulated answer leaves the code
            // unused.
            string account = Redeem(authCode);
            string? id = _players.FindByIdentity(IdentityTypes.PlayGames, account);
            if (id is null)
            {
                var record = _players.Create();
                record.identities.Add(new IdentityRecord { typeId = IdentityTypes.PlayGames, userId = account });
                // Stores the added identity, so that the next sign-in with this account finds the
                // same player.
                _players.Write(record);
                id = record.id;
                Log.Info($"[sdk:backend] new player {id} for Play Games account {account}");
            }
            Complete(id);
        }
        finally { _signingIn = false; }
    }

    public async Task LinkWithPlayGamesAsync(string authCode)
    {
        // Taken before the wait, so the link goes to the player who asked even if SignOut runs
        // meanwhile.
        string player = RequirePlayer();
        await _link.Answer().OnMainThread();
        string account = Redeem(authCode);
        string? owner = _players.FindByIdentity(IdentityTypes.PlayGames, account);
        // An account without an owner is linked, the player's own is accepted unchanged, and
        // another player's is refused. The setting forces the refusal in all three cases. The code
        // is spent by then, so a retry needs a new one.
        if (_backend.Settings.Backend.LinkWithPlayGames.AccountAlreadyLinked || (owner is not null && owner != player))
            throw new AuthenticationException(AuthenticationErrorCodes.AccountAlreadyLinked,
                $"the Play Games account {account} is already linked to another player");
        // Linking the same account again succeeds without adding a second identity.
        if (owner == player) return;
        var record = _players.Read(player);
        record.identities.Add(new IdentityRecord { typeId = IdentityTypes.PlayGames, userId = account });
        _players.Write(record);
        Log.Info($"[sdk:backend] Play Games account {account} linked to player {player}");
    }

    public async Task<PlayerInfo> GetPlayerInfoAsync()
    {
        string player = RequirePlayer();
        await _info.Answer().OnMainThread();
        var record = _players.Read(player);
        // The stored milliseconds count from the Unix epoch, so 1000 becomes 00:00:01 UTC on 1
        // January 1970.
        return new PlayerInfo(record.id,
            record.identities.Select(i => new Identity(i.typeId, i.userId)).ToArray(),
            DateTimeOffset.FromUnixTimeMilliseconds(record.createdUnixMs).UtcDateTime);
    }

    public void SignOut(bool clearCredentials = false)
    {
        // The stored id stays unless clearing is asked for, so the next anonymous sign-in returns
        // to the same player; after clearing it makes a new one.
        PlayerId = null;
        if (clearCredentials) _credentials.Clear();
    }

    /// <summary>Refuses a second sign-in at once, as the service does: the caller sees the error before any wait.</summary>
    void BeginSignIn()
    {
        _backend.RequireInitialized();
        if (IsSignedIn)
            throw new AuthenticationException(AuthenticationErrorCodes.InvalidState, $"a player is already signed in ({PlayerId})");
        if (_signingIn)
            throw new AuthenticationException(AuthenticationErrorCodes.InvalidState, "a sign-in is already in progress");
        // Set only after all checks pass; from here the caller's finally must reset it.
        _signingIn = true;
    }

    void Complete(string id)
    {
        PlayerId = id;
        // Saved for both kinds of sign-in, so an anonymous sign-in after a Play Games one returns
        // to that same player.
        _credentials.Save(id);
    }

    internal string RequirePlayer()
    {
        _backend.RequireInitialized();
        return PlayerId ?? throw new AuthenticationException(AuthenticationErrorCodes.InvalidState, "no player is signed in");
    }

    /// <summary>A server access code is good for one request, like the real ones.</summary>
    string Redeem(string authCode)
    {
        if (!ServerAuthCode.TryRead(authCode, out string account))
            throw new AuthenticationException(AuthenticationErrorCodes.InvalidCode,
                string.IsNullOrEmpty(authCode) ? "the Play Games server access code is empty" : "the Play Games server access code is not valid");
        // Add tests and records the code in one step: it returns false for a code already in the
        // set. Unreadable codes never get this far.
        if (!_redeemedCodes.Add(authCode))
            throw new AuthenticationException(AuthenticationErrorCodes.InvalidCode, "the Play Games server access code was already used");
        return account;
    }
}
