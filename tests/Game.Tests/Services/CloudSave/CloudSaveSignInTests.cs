using Engine;
using Sdk;
using Sdk.Backend;
using Sdk.PlayGames;
using Sdk.Settings;
using static Game.Tests.Services.ServicesRun;

namespace Game.Tests.Services;

/// <summary>Signing in: the Play Games races against their delays, linking, and the anonymous sign-in beside remote configuration's.</summary>
public class CloudSaveSignInTests
{
    /// <summary>
    /// Tests append the expected failure text and look for the complete log line, so the trailing
    /// space is part of the match.
    /// </summary>
    const string PlayGamesFailed = "[CloudSave] вход через Google Play Games не удался: ";
    const string NoCode = "no server auth code (Web Client ID в настройке Google Play Games?)";

    // Each of the 100 polls of 100 ms ends at the first frame after its delay, so the wait runs
    // over 10 s by up to one frame per poll.
    const float PollFrame = 0.02f;
    /// <summary>
    /// With 0.02 s frames this is 100 * 0.02 + 0.5 = 2.5 s, so a check made at 9.9 s lets a nominal
    /// 10 s wait finish as late as 12.4 s.
    /// </summary>
    const float PollSlack = 100 * PollFrame + 0.5f;

    /// <summary>
    /// Only the two ends of the line are compared, which leaves the player id free; tests that care
    /// about the id check Auth.PlayerId themselves.
    /// </summary>
    static bool SignedInLine(ServicesRun run, string how) =>
        run.T.Log.Messages.Any(m => m.StartsWith("[CloudSave] вошли: игрок ", StringComparison.Ordinal) && m.EndsWith(", " + how, StringComparison.Ordinal));

    /// <summary>Starts the cloud save and returns the real time its sign-in began.</summary>
    static float Start(ServicesRun run)
    {
        // The component starts with the next frame, so the clock is read after that step; time
        // limits in the tests are measured from there.
        run.AddCloudSave();
        run.T.Step();
        return run.Now;
    }

    /// <summary>
    /// The mark in prefs rules out the prompt, and the silent call never answers, so only the 5 s
    /// limit can end the wait. At 4.95 s nobody is signed in; the anonymous sign-in must follow
    /// within another second. A timeout has no status to report, hence no "Play Games:" line.
    /// </summary>
    [Fact]
    public void Silent_sign_in_that_never_answers_loses_after_5_s_when_the_prompt_was_shown_before()
    {
        using var run = new ServicesRun();
        run.SetLocal(("CloudSave.PlayGamesAsked", 1));
        run.Settings.PlayGames.SilentSignIn.Callback = CallbackThread.Never;
        float start = Start(run);

        run.RunTo(start + 4.95f);
        Assert.False(run.Backend.Auth.IsSignedIn);

        run.Until(() => SignedInLine(run, "анонимно"), 1);
        Assert.DoesNotContain(run.T.Log.Messages, m => m.StartsWith("[CloudSave] Play Games: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The silent answer comes at 6 s, one second after the 5 s limit. Start-up ends anonymously
    /// first, and the 2 s run afterwards carries the clock past the answer, so the checks see the
    /// state after it arrived.
    /// </summary>
    [Fact]
    public void A_silent_answer_after_the_race_is_lost_changes_nothing()
    {
        using var run = new ServicesRun();
        run.SetLocal(("CloudSave.PlayGamesAsked", 1));
        run.Settings.PlayGames.SilentSignIn.DelayMs = 6000;
        Start(run);

        run.Until(() => CloudSaveSync.StartupDone, 7);
        run.RunTo(run.Now + 2);

        Assert.True(SignedInLine(run, "анонимно"));
        Assert.True(SdkServices.PlayGames.IsAuthenticated);   // the late answer did arrive
    }

    /// <summary>
    /// A failed silent sign-in leads to the prompt, whose answer is held back for 2 s. That gap
    /// lets the test look at the disk while the prompt is still open, and the second launch then
    /// shows that the mark survives.
    /// </summary>
    [Fact]
    public void The_prompt_is_shown_once_per_install_and_marked_on_disk_before_it_shows()
    {
        using var run = new ServicesRun();
        run.Settings.PlayGames.SilentSignIn.Status = SignInStatus.InternalError;
        run.Settings.PlayGames.ManualSignIn.DelayMs = 2000;
        float start = Start(run);
        // A new PrefsStore reads the data folder, so this sees a mark that was really saved; the
        // game's own Prefs could hold it in memory only.
        run.Until(() => new PrefsStore(run.T.DataDir).GetInt("CloudSave.PlayGamesAsked") == 1, 1);
        Assert.False(run.Backend.Auth.IsSignedIn);

        run.Until(() => CloudSaveSync.StartupDone, 3);
        Assert.True(SignedInLine(run, "Google Play Games"));
        Assert.InRange(run.Now - start, 2, 3);

        // Passing the same settings keeps the silent sign-in failing. With default settings the
        // second launch might succeed silently and would prove nothing about the prompt being
        // skipped.
        run.NextLaunch(settings: run.Settings);
        Start(run);
        run.Until(() => CloudSaveSync.StartupDone, 2);
        Assert.Single(run.T.Log.Messages, m => m.StartsWith("[CloudSave] вошли: ", StringComparison.Ordinal));
        Assert.DoesNotContain(run.T.Log.Messages, m => m.Contains("prompt", StringComparison.Ordinal));
    }

    /// <summary>
    /// The silent attempt is cancelled so that the prompt appears, and the prompt's own status is
    /// what must be logged. With Canceled in both places the first case can't tell them apart; the
    /// InternalError case does.
    /// </summary>
    [Theory]
    [InlineData(SignInStatus.Canceled, "[CloudSave] Play Games: Canceled")]
    [InlineData(SignInStatus.InternalError, "[CloudSave] Play Games: InternalError")]
    public void A_refused_prompt_logs_its_status_and_signs_in_anonymously(SignInStatus answer, string line)
    {
        using var run = new ServicesRun();
        run.Settings.PlayGames.SilentSignIn.Status = SignInStatus.Canceled;
        run.Settings.PlayGames.ManualSignIn.Status = answer;
        Start(run);

        run.Until(() => CloudSaveSync.StartupDone, 2);

        Assert.Contains(line, run.T.Log.Messages);
        Assert.True(SignedInLine(run, "анонимно"));
    }

    [Fact]
    public void A_prompt_left_open_for_60_s_counts_as_no_sign_in_without_a_log_line()
    {
        using var run = new ServicesRun();
        run.Settings.PlayGames.SilentSignIn.Status = SignInStatus.Canceled;
        run.Settings.PlayGames.ManualSignIn.Callback = CallbackThread.Never;
        float start = Start(run);

        // Frames of 0.1 s cover the minute in about 600 steps. The last one overshoots 59.9 s by
        // less than a frame, so the clock is still short of 60 s at the check.
        run.RunTo(start + 59.9f, 0.1f);
        Assert.False(run.Backend.Auth.IsSignedIn);

        run.Until(() => SignedInLine(run, "анонимно"), 1);
        Assert.DoesNotContain(run.T.Log.Messages, m => m.StartsWith("[CloudSave] Play Games: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_server_code_within_10_s_waits_10_s_more_then_signs_in_anonymously(bool empty)
    {
        using var run = new ServicesRun();
        if (empty) run.Settings.PlayGames.ServerAccess.EmptyCode = true;
        else run.Settings.PlayGames.ServerAccess.Callback = CallbackThread.Never;
        run.T.FrameStep = PollFrame;
        float start = Start(run);

        // An empty code is an answer, so only the second 10 s wait remains and the check falls at
        // 9.9 s. Without any answer the first 10 s pass as well, which puts it at 19.9 s.
        run.RunTo(start + (empty ? 0 : 10) + 9.9f);
        Assert.False(run.Backend.Auth.IsSignedIn);

        run.Until(() => SignedInLine(run, "анонимно"), PollSlack);
        Assert.Contains(PlayGamesFailed + NoCode, run.T.Log.Messages);
    }

    [Fact]
    public void A_refused_play_games_sign_in_is_replaced_by_a_concurrent_anonymous_one_and_linked()
    {
        using var run = new ServicesRun();
        // Times = 1 makes the backend refuse just the first Play Games sign-in, which sends the
        // cloud save into its wait for another sign-in.
        run.Settings.Backend.SignInWithPlayGames.Fail = new() { Kind = FailureKind.Authentication, Times = 1, Message = "refused" };
        run.SetLocal(Progress(1));
        Start(run);
        // Remote configuration signs in anonymously while the cloud save waits for someone else.
        run.RunTo(run.Now + 1);
        // Run steps the same frames the component lives on, so the waiting cloud save sees this
        // sign-in appear and can link Play Games to that player.
        run.Run(CloudSaveSync.SignInAnonymously(run.Backend.Auth));

        run.Until(() => CloudSaveSync.StartupDone, 11);

        Assert.Contains("[CloudSave] Play Games привязан к игроку " + run.Backend.Auth.PlayerId, run.T.Log.Messages);
        Assert.True(SignedInLine(run, "Google Play Games"));
    }

    /// <summary>
    /// NextLaunch copies the data folder, credentials included, so the anonymous call brings back
    /// the player who already has the Play Games identity. Neither the link line nor the switch
    /// line may then appear, and the sign-in still reports Google Play Games.
    /// </summary>
    [Fact]
    public void A_player_that_already_has_the_play_games_identity_is_not_linked_again()
    {
        using var run = new ServicesRun();
        Start(run);
        run.Until(() => CloudSaveSync.StartupDone, 2);
        string player = run.Backend.Auth.PlayerId!;

        // Next launch: remote configuration signs in first, with the stored credentials.
        run.NextLaunch();
        run.Run(run.Backend.InitializeAsync());
        run.Run(CloudSaveSync.SignInAnonymously(run.Backend.Auth));
        Start(run);
        run.Until(() => CloudSaveSync.StartupDone, 2);

        Assert.Equal(player, run.Backend.Auth.PlayerId);
        Assert.DoesNotContain(run.T.Log.Messages, m => m.Contains("Play Games привязан", StringComparison.Ordinal) || m.Contains("вход в игрока", StringComparison.Ordinal));
        Assert.True(SignedInLine(run, "Google Play Games"));
    }

    [Fact]
    public void An_account_that_belongs_to_another_player_switches_to_that_player()
    {
        using var run = new ServicesRun();
        // The other device signs in with the same Play Games account on the shared cloud folder,
        // so the identity has an owner before this device tries to link it.
        string owner = run.OtherDevice().Auth.PlayerId!;
        run.Run(run.Backend.InitializeAsync());
        run.Run(CloudSaveSync.SignInAnonymously(run.Backend.Auth));
        Assert.NotEqual(owner, run.Backend.Auth.PlayerId);
        Start(run);

        run.Until(() => CloudSaveSync.StartupDone, 2);

        Assert.Contains("[CloudSave] вход в игрока Play Games " + owner, run.T.Log.Messages);
        Assert.Equal(owner, run.Backend.Auth.PlayerId);
    }

    /// <summary>
    /// Signing in anonymously beforehand forces the link path. When the link fails, the session
    /// must keep the player it had, because switching would leave that player's progress behind.
    /// </summary>
    [Fact]
    public void A_failing_link_keeps_the_anonymous_player()
    {
        using var run = new ServicesRun();
        run.Settings.Backend.LinkWithPlayGames.Fail = new() { Message = "link failed" };
        run.Run(run.Backend.InitializeAsync());
        run.Run(CloudSaveSync.SignInAnonymously(run.Backend.Auth));
        string anonymous = run.Backend.Auth.PlayerId!;
        Start(run);

        run.Until(() => CloudSaveSync.StartupDone, 2);

        Assert.Contains(PlayGamesFailed + "link failed", run.T.Log.Messages);
        Assert.True(SignedInLine(run, "анонимно"));
        Assert.Equal(anonymous, run.Backend.Auth.PlayerId);
    }

    [Fact]
    public void Two_anonymous_sign_ins_at_once_both_complete_as_one_player()
    {
        using var run = new ServicesRun();
        run.Run(run.Backend.InitializeAsync());
        var auth = run.Backend.Auth;

        var first = CloudSaveSync.SignInAnonymously(auth);
        var second = CloudSaveSync.SignInAnonymously(auth);
        run.Until(() => first.IsCompleted && second.IsCompleted, 2);
        // Until accepts faulted tasks as completed too, so success needs its own check.
        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);

        Assert.True(auth.IsSignedIn);
        // One call must meet the other's sign-in and wait for it, and the next check shows that
        // just one player was created; two would mean the calls did not share a result.
        Assert.Single(run.T.Log.Messages, m => m.StartsWith("[CloudSave] anonymous sign-in: ", StringComparison.Ordinal)
            && m.EndsWith(" — waiting for the other sign-in", StringComparison.Ordinal));
        Assert.Single(run.T.Log.Messages, m => m.StartsWith("[sdk:backend] new anonymous player", StringComparison.Ordinal));
    }

    [Fact]
    public void Anonymous_sign_in_that_fails_twice_fails_after_waiting_10_s()
    {
        using var run = new ServicesRun();
        // No Times is given, so the failure lasts beyond the first attempt: the call logs it,
        // waits 10 s for another sign-in, and then fails with the same error.
        run.Settings.Backend.SignInAnonymously.Fail = new() { Message = "offline" };
        run.Run(run.Backend.InitializeAsync());
        run.T.FrameStep = PollFrame;
        float start = run.Now;

        var signIn = CloudSaveSync.SignInAnonymously(run.Backend.Auth);
        run.RunTo(start + 9.9f);
        Assert.False(signIn.IsCompleted);
        run.Until(() => signIn.IsCompleted, PollSlack);

        // A faulted task wraps its error in an AggregateException, so the backend's own exception
        // is the inner one.
        var error = Assert.IsType<RequestFailedException>(signIn.Exception!.InnerException);
        Assert.Equal("offline", error.Message);
        Assert.Contains("[CloudSave] anonymous sign-in: offline — waiting for the other sign-in", run.T.Log.Messages);
    }

    [Fact]
    public void Play_games_answers_from_another_thread_continue_on_the_main_thread()
    {
        using var run = new ServicesRun();
        var games = new WorkerThreadPlayGames(run.Settings.PlayGames.AccountId);
        // The platform is replaced before Start adds the component, so the sign-in meets this one
        // from its first call.
        SdkServices.PlayGames = games;
        Start(run);

        run.Until(() => CloudSaveSync.StartupDone, 2);

        Assert.True(SignedInLine(run, "Google Play Games"));
        // If the code after Authenticate's callback stayed on the worker thread,
        // RequestServerSideAccess would record that thread's id as a second value. One id, equal
        // to the test's, shows the return to the thread that steps the frames.
        Assert.Equal([Environment.CurrentManagedThreadId], games.CallingThreads.Distinct());
    }

    /// <summary>Play Games whose callbacks run on a thread of their own, finished before the call returns.</summary>
    sealed class WorkerThreadPlayGames(string account) : IPlayGamesPlatform
    {
        public readonly List<int> CallingThreads = [];
        int _codes;

        public bool IsActivated { get; private set; }
        public bool IsAuthenticated { get; private set; }
        public void Activate() => IsActivated = true;

        public void Authenticate(Action<SignInStatus> callback)
        {
            CallingThreads.Add(Environment.CurrentManagedThreadId);
            IsAuthenticated = true;
            OnWorker(() => callback(SignInStatus.Success));
        }

        /// <summary>
        /// Throwing turns an unexpected prompt into a failure, since the silent sign-in already
        /// succeeds here.
        /// </summary>
        public void ManuallyAuthenticate(Action<SignInStatus> callback) => throw new InvalidOperationException("no prompt expected");

        public void RequestServerSideAccess(bool forceRefreshToken, Action<string> callback)
        {
            CallingThreads.Add(Environment.CurrentManagedThreadId);
            string code = ServerAuthCode.Issue(account, ++_codes);
            OnWorker(() => callback(code));
        }

        static void OnWorker(Action call)
        {
            var thread = new Thread(() => call());
            thread.Start();
            // Joining makes the answer arrive before the caller has its call back, so the sign-in
            // must cope with a callback that comes before it starts to wait.
            thread.Join();
        }
    }
}
