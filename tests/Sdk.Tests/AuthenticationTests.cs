/*
 * Exercises sign-in on the desktop backend: anonymous players, linking and signing in with Play
 * Games, sign-out, and the credentials kept in the data folder. xUnit makes a new instance of the
 * class for each test, so tests share no fixture, and Dispose ends the one each test had. Async
 * calls go through the fixture, with Run for a call that must succeed and Fails for one that must
 * throw. Tests with Play Games first get a code from PlayGamesCode and then pass it to an
 * initialised backend, taking a new code for each request.
 */
using Sdk.Backend;
using Sdk.PlayGames;

namespace Sdk.Tests;

public sealed class AuthenticationTests : IDisposable
{
    readonly SdkFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A server access code for the settings' Play Games account, as the Play Games stand-in gives it.</summary>
    string PlayGamesCode()
    {
        var pgs = new DesktopPlayGames(_f.Settings);
        pgs.Activate();
        pgs.Authenticate(_ => { });
        // Authenticate answers through a callback that is ignored here, so the clock is moved on
        // to let sign-in finish before the code is asked for.
        _f.T.Advance(0.5f);
        string? code = null;
        pgs.RequestServerSideAccess(true, c => code = c);
        _f.T.Advance(0.5f);
        // Stops here if the callback has not come within the half second, rather than letting a
        // null code show up as a puzzling sign-in error later.
        Assert.False(string.IsNullOrEmpty(code));
        return code!;
    }

    /// <summary>
    /// Stops short of signing in, because a test that picks its own sign-in would be refused with
    /// InvalidState if a player were already signed in.
    /// </summary>
    DesktopGameBackend Initialised(string? dataDir = null)
    {
        var backend = _f.Backend(dataDir);
        _f.Run(backend.InitializeAsync());
        return backend;
    }

    [Fact]
    public void Anonymous_player_survives_a_restart_but_a_reinstall_gets_a_new_one_and_Play_Games_reaches_the_same_player()
    {
        var first = _f.SignedIn();
        string anonymous = first.Auth.PlayerId!;
        _f.Run(first.Auth.LinkWithPlayGamesAsync(PlayGamesCode()));

        // A restart is a second backend on the same data folder, so the id can only match if the
        // stored credentials were used.
        var restarted = _f.SignedIn();
        Assert.Equal(anonymous, restarted.Auth.PlayerId);

        string reinstall = _f.NewFolder();
        var fresh = _f.SignedIn(reinstall);
        Assert.NotEqual(anonymous, fresh.Auth.PlayerId);

        // This folder is new and holds no credentials, so the link made above is the only way back
        // to the first player.
        var viaPlayGames = Initialised(_f.NewFolder());
        _f.Run(viaPlayGames.Auth.SignInWithPlayGamesAsync(PlayGamesCode()));
        Assert.Equal(anonymous, viaPlayGames.Auth.PlayerId);
    }

    [Fact]
    public void A_second_sign_in_is_refused_at_once_while_one_runs_and_after_it_succeeded()
    {
        var backend = Initialised();
        var winner = backend.Auth.SignInAnonymouslyAsync();
        // Started before the clock moves, while the first sign-in is still pending.
        var loser = backend.Auth.SignInAnonymouslyAsync();

        // Checked without running the clock, which shows the refusal happens inside the call. The
        // exception is an AggregateException, hence the InnerException below.
        Assert.True(loser.IsFaulted, "the second sign-in fails inside the call");
        Assert.Equal(AuthenticationErrorCodes.InvalidState, Assert.IsType<AuthenticationException>(loser.Exception!.InnerException).ErrorCode);
        Assert.False(backend.Auth.IsSignedIn);

        _f.Run(winner);
        Assert.True(backend.Auth.IsSignedIn);
        var late = backend.Auth.SignInWithPlayGamesAsync(PlayGamesCode());
        Assert.Equal(AuthenticationErrorCodes.InvalidState, _f.Fails<AuthenticationException>(late).ErrorCode);
        Assert.True(backend.Auth.IsSignedIn);
    }

    [Fact]
    public void Linking_an_account_that_belongs_to_another_player_fails_with_account_already_linked_and_sign_out_lets_the_owner_in()
    {
        var owner = Initialised(_f.NewFolder());
        // Ties the account to a player first; otherwise the link further down would have no other
        // owner to clash with.
        _f.Run(owner.Auth.SignInWithPlayGamesAsync(PlayGamesCode()));
        string ownerId = owner.Auth.PlayerId!;

        var device2 = _f.SignedIn(_f.NewFolder());
        string anonymous = device2.Auth.PlayerId!;
        Assert.NotEqual(ownerId, anonymous);
        var link = device2.Auth.LinkWithPlayGamesAsync(PlayGamesCode());
        Assert.Equal(AuthenticationErrorCodes.AccountAlreadyLinked, _f.Fails<AuthenticationException>(link).ErrorCode);
        // The refused link leaves the anonymous player signed in.
        Assert.Equal(anonymous, device2.Auth.PlayerId);

        // Signing out has to come before the next sign-in, which is refused while a player is
        // signed in.
        device2.Auth.SignOut(clearCredentials: true);
        Assert.False(device2.Auth.IsSignedIn);
        _f.Run(device2.Auth.SignInWithPlayGamesAsync(PlayGamesCode()));
        Assert.Equal(ownerId, device2.Auth.PlayerId);
    }

    [Fact]
    public void Player_info_lists_the_linked_Play_Games_identity()
    {
        var backend = _f.SignedIn();
        Assert.Empty(_f.Run(backend.Auth.GetPlayerInfoAsync()).Identities);

        _f.Run(backend.Auth.LinkWithPlayGamesAsync(PlayGamesCode()));
        var info = _f.Run(backend.Auth.GetPlayerInfoAsync());
        Assert.Equal(backend.Auth.PlayerId, info.Id);
        var identity = Assert.Single(info.Identities);
        Assert.Contains("google-play-games", identity.TypeId);
        Assert.Equal(_f.Settings.PlayGames.AccountId, identity.UserId);
    }

    [Fact]
    public void The_settings_can_make_every_link_fail_as_already_linked()
    {
        // No other player holds the account in this test, so the failure can come from the setting
        // alone.
        _f.Settings.Backend.LinkWithPlayGames.AccountAlreadyLinked = true;
        var backend = _f.SignedIn();
        var link = backend.Auth.LinkWithPlayGamesAsync(PlayGamesCode());
        Assert.Equal(AuthenticationErrorCodes.AccountAlreadyLinked, _f.Fails<AuthenticationException>(link).ErrorCode);
        Assert.Empty(_f.Run(backend.Auth.GetPlayerInfoAsync()).Identities);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sign_out_forgets_the_player_on_the_device_only_when_asked_to(bool clearCredentials)
    {
        var backend = _f.SignedIn();
        string before = backend.Auth.PlayerId!;
        backend.Auth.SignOut(clearCredentials);
        Assert.Null(backend.Auth.PlayerId);

        _f.Run(backend.Auth.SignInAnonymouslyAsync());
        // One check covers both rows: with true the new id must differ from the old one, with
        // false it must be the same.
        Assert.Equal(clearCredentials, backend.Auth.PlayerId != before);
    }

    [Fact]
    public void A_server_access_code_is_good_for_one_request_and_a_made_up_one_for_none()
    {
        string code = PlayGamesCode();
        var backend = Initialised();
        _f.Run(backend.Auth.SignInWithPlayGamesAsync(code));
        // Without this the next attempts would fail with InvalidState for the signed-in player,
        // and the code itself would not be tested.
        backend.Auth.SignOut();

        // A spent code, an empty one and an invented one all give the same error code, and none of
        // them signs a player in.
        Assert.Equal(AuthenticationErrorCodes.InvalidCode, _f.Fails<AuthenticationException>(backend.Auth.SignInWithPlayGamesAsync(code)).ErrorCode);
        Assert.Equal(AuthenticationErrorCodes.InvalidCode, _f.Fails<AuthenticationException>(backend.Auth.SignInWithPlayGamesAsync("")).ErrorCode);
        Assert.Equal(AuthenticationErrorCodes.InvalidCode, _f.Fails<AuthenticationException>(backend.Auth.SignInWithPlayGamesAsync("guess")).ErrorCode);
        Assert.False(backend.Auth.IsSignedIn);
    }

    [Fact]
    public void Damaged_credentials_are_set_aside_and_sign_in_goes_on_as_a_new_player()
    {
        var first = _f.SignedIn();
        string path = Path.Combine(_f.T.DataDir, "backend-credentials.json");
        // Written after the first sign-in, so that the next backend on this folder meets text that
        // does not parse.
        File.WriteAllText(path, "{ not json");

        var again = _f.SignedIn();
        Assert.NotEqual(first.Auth.PlayerId, again.Auth.PlayerId);
        // Exactly one renamed file must remain, so the damaged text is kept and not simply
        // overwritten.
        Assert.Single(Directory.GetFiles(_f.T.DataDir, "backend-credentials.json.damaged-*"));
        Assert.True(_f.T.Log.Contains("stored credentials"));
    }
}
