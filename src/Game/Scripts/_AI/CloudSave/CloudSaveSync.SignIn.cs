using Engine;
using Sdk;
using Sdk.Backend;
using Sdk.PlayGames;

// Signing in to the game backend: with Play Games when it can (silently, or once per install
// with the prompt), else anonymously. Remote configuration signs in anonymously at the same
// moment at start-up, so every path here tolerates a concurrent sign-in by polling the
// signed-in state rather than failing.
public sealed partial class CloudSaveSync
{
    const int SilentSignInMs = 5000;
    const int ManualSignInMs = 60000;
    const int AuthCodeMs = 10000;
    const int OtherSignInPollMs = 100;
    const int OtherSignInPolls = 100;
    const string PlayGamesIdentity = "google-play-games";

    /// <summary>Set once the Play Games path has completed in this process; labels the start-up log line.</summary>
    static bool _viaPlayGames;

    /// <summary>Signs in; true when the backend has a signed-in player afterwards.</summary>
    async Task<bool> SignIn()
    {
        var backend = SdkServices.Backend;
        await backend.InitializeAsync();
        var auth = backend.Auth;
        try
        {
            if (await PlayGamesSignedIn())
            {
                await SignInPlayGames(auth);
                _viaPlayGames = true;
                return true;
            }
        }
        catch (Exception ex)
        {
            Log.Warning("[CloudSave] вход через Google Play Games не удался: " + ex.Message);
        }
        await SignInAnonymously(auth);
        return auth.IsSignedIn;
    }

    /// <summary>True when Play Games reports a successful sign-in: silently, or with the prompt once per install.</summary>
    static async Task<bool> PlayGamesSignedIn()
    {
        var games = SdkServices.PlayGames;
        games.Activate();

        var silent = new TaskCompletionSource<SignInStatus>();
        games.Authenticate(status => silent.TrySetResult(status));
        if (await FirstOrNone(silent.Task, SilentSignInMs) is (true, SignInStatus.Success)) return true;

        if (Prefs.GetInt(PlayGamesAskedPref, 0) != 0) return false;
        // On disk before anything shows: a prompt cut short by a crash is never shown again.
        Prefs.SetInt(PlayGamesAskedPref, 1);
        Prefs.Save();

        var manual = new TaskCompletionSource<SignInStatus>();
        games.ManuallyAuthenticate(status => manual.TrySetResult(status));
        var (answered, result) = await FirstOrNone(manual.Task, ManualSignInMs);
        if (answered && result != SignInStatus.Success) Log.Info("[CloudSave] Play Games: " + result);
        return answered && result == SignInStatus.Success;
    }

    /// <summary>A fresh Play Games server access code; fails when none arrives in time or it is empty.</summary>
    static async Task<string> PlayGamesAuthCode()
    {
        var request = new TaskCompletionSource<string>();
        SdkServices.PlayGames.RequestServerSideAccess(true, code => request.TrySetResult(code));
        var (answered, code) = await FirstOrNone(request.Task, AuthCodeMs);
        if (!answered || string.IsNullOrEmpty(code))
            throw new InvalidOperationException("no server auth code (Web Client ID в настройке Google Play Games?)");
        return code;
    }

    /// <summary>Makes the Play Games account the backend player: signs in with it, or links it to the player signed in already.</summary>
    static async Task SignInPlayGames(IAuthenticationService auth)
    {
        if (!auth.IsSignedIn)
        {
            try
            {
                string code = await PlayGamesAuthCode();
                await auth.SignInWithPlayGamesAsync(code);
                return;
            }
            catch (Exception)
            {
                // Another sign-in (remote configuration's) may have won meanwhile; then link to it.
                if (!await WaitOtherSignIn(auth)) throw;
            }
        }

        var info = await auth.GetPlayerInfoAsync();
        if (info.Identities is { } identities
            && identities.Any(i => i.TypeId is not null && i.TypeId.Contains(PlayGamesIdentity, StringComparison.Ordinal)))
            return;

        try
        {
            string code = await PlayGamesAuthCode();
            await auth.LinkWithPlayGamesAsync(code);
            Log.Info("[CloudSave] Play Games привязан к игроку " + auth.PlayerId);
        }
        catch (AuthenticationException ex) when (ex.ErrorCode == AuthenticationErrorCodes.AccountAlreadyLinked)
        {
            // The account belongs to another player: become that player; this one is left behind.
            auth.SignOut(clearCredentials: true);
            string code = await PlayGamesAuthCode();
            await auth.SignInWithPlayGamesAsync(code);
            Log.Info("[CloudSave] вход в игрока Play Games " + auth.PlayerId);
        }
    }

    /// <summary>
    /// Completes once a player is signed in: by this call, by a concurrent sign-in, or because one
    /// already was. Fails with the backend's error when the second attempt fails while still signed out.
    /// </summary>
    public static async Task SignInAnonymously(IAuthenticationService auth)
    {
        ArgumentNullException.ThrowIfNull(auth);
        if (auth.IsSignedIn) return;
        try
        {
            await auth.SignInAnonymouslyAsync();
            return;
        }
        catch (AuthenticationException) when (auth.IsSignedIn)
        {
            return;   // the other sign-in won the race
        }
        catch (Exception ex)
        {
            Log.Info("[CloudSave] anonymous sign-in: " + ex.Message + " — waiting for the other sign-in");
        }

        for (int i = 0; i < OtherSignInPolls && !auth.IsSignedIn; i++) await Delays.Realtime(OtherSignInPollMs);
        if (auth.IsSignedIn) return;

        try
        {
            await auth.SignInAnonymouslyAsync();
        }
        catch (AuthenticationException) when (auth.IsSignedIn)
        {
        }
    }

    /// <summary>Waits up to 10 s for someone else's sign-in; makes no attempt of its own.</summary>
    static async Task<bool> WaitOtherSignIn(IAuthenticationService auth)
    {
        for (int i = 0; i < OtherSignInPolls && !auth.IsSignedIn; i++) await Delays.Realtime(OtherSignInPollMs);
        return auth.IsSignedIn;
    }

    /// <summary>
    /// Races a callback's answer against a real-time delay. Only an answer that comes first
    /// counts; one that comes later changes nothing. Both sides are awaited on the main thread
    /// (not through a task combinator, which would finish on a pool thread), so the winner is
    /// decided in frame order.
    /// </summary>
    static async Task<(bool Answered, T? Value)> FirstOrNone<T>(Task<T> answer, int milliseconds)
    {
        var first = new TaskCompletionSource<bool>();
        _ = Signal(answer, true);
        _ = Signal(Delays.Realtime(milliseconds), false);
        return await first.Task ? (true, await answer) : (false, default);

        async Task Signal(Task done, bool answered)
        {
            await done;
            first.TrySetResult(answered);
        }
    }
}
