/*
 * Checks the sign-in and server access calls of DesktopPlayGames, whose answers arrive by callback
 * after a delay taken from the settings. The constructor activates the object and runs one frame,
 * since calls before activation throw. A test then sets the settings, makes a call and advances
 * the world's clock past the delay. Manual sign-in goes through the shared prompt, which is
 * answered from the settings when headless and by the player when the world has a renderer.
 */
using Engine;
using Engine.UI;
using Sdk.PlayGames;
using Sdk.Settings;

namespace Sdk.Tests;

public sealed class PlayGamesTests : IDisposable
{
    readonly SdkFixture _f = new();
    readonly DesktopPlayGames _pgs;

    public PlayGamesTests()
    {
        _pgs = new DesktopPlayGames(_f.Settings);
        _pgs.Activate();
        _f.T.Step();
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(SignInStatus.Success)]
    [InlineData(SignInStatus.InternalError)]
    [InlineData(SignInStatus.Canceled)]
    public void Silent_sign_in_answers_on_the_main_thread_after_its_delay_with_the_settings_status(SignInStatus status)
    {
        _f.Settings.PlayGames.SilentSignIn = new SignInSettings { DelayMs = 3000, Status = status };
        // Null means that no answer has come yet, which a plain status could not express.
        SignInStatus? got = null;
        int thread = -1;
        _pgs.Authenticate(s => (got, thread) = (s, Environment.CurrentManagedThreadId));

        // Checks both sides of the 3000 ms delay: no answer at 2.9 s, an answer by 3.1 s.
        _f.T.Advance(2.9f);
        Assert.Null(got);
        _f.T.Advance(0.2f);
        Assert.Equal(status, got);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(status == SignInStatus.Success, _pgs.IsAuthenticated);
    }

    [Fact]
    public void A_callback_set_to_never_does_not_come()
    {
        _f.Settings.PlayGames.SilentSignIn.Callback = CallbackThread.Never;
        bool called = false;
        _pgs.Authenticate(_ => called = true);
        _f.T.Advance(120f, dt: 0.5f);
        Assert.False(called);
        Assert.False(_pgs.IsAuthenticated);
    }

    [Fact]
    public void A_worker_callback_comes_on_another_thread_after_the_delay()
    {
        _f.Settings.PlayGames.SilentSignIn.Callback = CallbackThread.Worker;
        _f.Settings.PlayGames.SilentSignIn.DelayMs = 500;
        using var arrived = new ManualResetEventSlim();
        // Starts as the test's own thread id, so the final NotEqual also fails if the callback
        // never stored its thread.
        int thread = Environment.CurrentManagedThreadId;
        SignInStatus? got = null;
        _pgs.Authenticate(s =>
        {
            (got, thread) = (s, Environment.CurrentManagedThreadId);
            // Set last, so that once Wait returns, the status and thread id written above are
            // there to read.
            arrived.Set();
        });

        _f.T.Advance(0.4f);
        Assert.False(arrived.IsSet);
        _f.T.Advance(0.2f);
        // The delay runs on the manual clock, but the worker thread runs in real time, so
        // advancing frames is not enough and the test has to block for it.
        Assert.True(arrived.Wait(TimeSpan.FromSeconds(10)), "the worker callback did not run");
        Assert.Equal(SignInStatus.Success, got);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Theory]
    [InlineData(SignInStatus.Success)]
    [InlineData(SignInStatus.Canceled)]
    public void Headless_manual_sign_in_shows_the_prompt_and_answers_it_from_the_settings(SignInStatus answer)
    {
        _f.Settings.PlayGames.ManualSignIn.Status = answer;
        SignInStatus? got = null;
        _pgs.ManuallyAuthenticate(s => got = s);
        Assert.Equal("Sign in with Play Games", Prompts.Active?.Title);

        _f.T.Advance(1f);
        Assert.Equal(answer, got);
        Assert.Null(Prompts.Active);
        Assert.True(_f.T.Log.Contains("answered"));
    }

    /// <summary>
    /// Draws nothing; its presence as the world's renderer is what stops prompts from being
    /// answered out of the settings.
    /// </summary>
    sealed class AnyRenderer : IFrameRenderer
    {
        public void Render(World world) { }
    }

    [Theory]
    [InlineData(0, SignInStatus.Success)]
    [InlineData(1, SignInStatus.Canceled)]
    public void In_a_window_the_player_answers_the_prompt_and_the_status_follows_after_the_delay(int button, SignInStatus expected)
    {
        _f.T.World.Renderer = new AnyRenderer();
        SignInStatus? got = null;
        _pgs.ManuallyAuthenticate(s => got = s);
        // Half a minute passes with the prompt still open, which shows that nothing but the player
        // answers it here.
        _f.T.Advance(30f, dt: 0.5f);
        Assert.Null(got);
        Assert.NotNull(Prompts.Active);

        Prompts.Answer(button);
        // The delay starts at the answer, not at the call: there is still no status 0.2 s after
        // the button, but there is one by 0.4 s.
        _f.T.Advance(0.2f);
        Assert.Null(got);
        _f.T.Advance(0.2f);
        Assert.Equal(expected, got);
    }

    [Fact]
    public void The_server_access_code_is_empty_until_signed_in_and_new_on_every_forced_refresh()
    {
        var codes = new List<string>();
        _pgs.RequestServerSideAccess(true, codes.Add);
        _f.T.Advance(0.5f);
        _pgs.Authenticate(_ => { });
        _f.T.Advance(0.5f);
        _pgs.RequestServerSideAccess(true, codes.Add);
        _pgs.RequestServerSideAccess(true, codes.Add);
        _pgs.RequestServerSideAccess(false, codes.Add);
        _f.T.Advance(0.5f);

        // Answers are matched to requests by order: codes[0] was asked for before sign-in,
        // codes[1] and codes[2] with a forced refresh, so they differ, and codes[3] without one,
        // so it repeats codes[2].
        Assert.Equal("", codes[0]);
        Assert.All(codes.Skip(1), c => Assert.Contains(_f.Settings.PlayGames.AccountId, c));
        Assert.NotEqual(codes[1], codes[2]);
        Assert.Equal(codes[2], codes[3]);
    }

    [Fact]
    public void Calls_before_activation_are_refused()
    {
        var fresh = new DesktopPlayGames(_f.Settings);
        Assert.Throws<InvalidOperationException>(() => fresh.Authenticate(_ => { }));
    }
}
