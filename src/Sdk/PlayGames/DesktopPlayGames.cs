using Engine;
using Sdk.Settings;

namespace Sdk.PlayGames;

/// <summary>
/// Play Games on the desktop: the "device" is signed in to <see cref="PlayGamesSettings.AccountId"/>;
/// statuses, delays and the thread of each callback come from the settings. The manual sign-in is a
/// prompt in the window, answered by the player or, when headless, by the settings' status.
/// </summary>
public sealed class DesktopPlayGames(ServiceSettings settings) : IPlayGamesPlatform
{
    const string Source = "play-games";

    string? _lastCode;
    int _codes;

    public bool IsActivated { get; private set; }
    public bool IsAuthenticated { get; private set; }

    PlayGamesSettings S => settings.PlayGames;

    public void Activate() => IsActivated = true;

    public void Authenticate(Action<SignInStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RequireActivated();
        var s = S.SilentSignIn;
        Reply(s, () => Settle(IsAuthenticated ? SignInStatus.Success : s.Status), callback, "silent sign-in");
    }

    public void ManuallyAuthenticate(Action<SignInStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RequireActivated();
        var s = S.ManualSignIn;
        if (IsAuthenticated || s.Status == SignInStatus.InternalError || s.Callback == CallbackThread.Never)
        {
            // Nothing to ask: already signed in, the sign-in UI fails to come up, or it hangs.
            Reply(s, () => Settle(IsAuthenticated ? SignInStatus.Success : s.Status), callback, "manual sign-in");
            return;
        }
        var prompt = new PromptRequest
        {
            Source = Source,
            Title = "Sign in with Play Games",
            Text = $"Continue as {S.AccountId} to keep your progress on every device.",
            Choices = ["Sign in", "Cancel"],
            HeadlessChoice = s.Status == SignInStatus.Success ? 0 : 1,
        };
        SdkHost.Ask(prompt, settings.Headless, choice =>
            Reply(s, () => Settle(choice == 0 ? SignInStatus.Success : SignInStatus.Canceled), callback, "manual sign-in"));
    }

    public void RequestServerSideAccess(bool forceRefreshToken, Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RequireActivated();
        var s = S.ServerAccess;
        Reply(s, () =>
        {
            if (!IsAuthenticated || s.EmptyCode) return "";
            if (forceRefreshToken || _lastCode is null) _lastCode = ServerAuthCode.Issue(S.AccountId, ++_codes);
            return _lastCode;
        }, callback, "server access");
    }

    SignInStatus Settle(SignInStatus status)
    {
        if (status == SignInStatus.Success) IsAuthenticated = true;
        return status;
    }

    void RequireActivated()
    {
        if (!IsActivated) throw new InvalidOperationException("Play Games is not activated: call Activate() first.");
    }

    /// <summary>After the delay, works out the answer on the main thread and calls back on the thread the settings name.</summary>
    static void Reply<T>(CallbackSettings s, Func<T> answer, Action<T> callback, string what) =>
        ReplyLater(s, answer, callback, what).Forget($"Play Games {what}");

    static async Task ReplyLater<T>(CallbackSettings s, Func<T> answer, Action<T> callback, string what)
    {
        if (s.Callback == CallbackThread.Never)
        {
            Log.Info($"[sdk:{Source}] {what}: the callback never comes (settings)");
            return;
        }
        await MainThreadTime.Realtime(s.DelayMs);
        T value = answer();
        if (s.Callback == CallbackThread.Worker)
            ThreadPool.QueueUserWorkItem(static state => state.Call(), new PendingCallback<T>(callback, value, what), preferLocal: false);
        else
            new PendingCallback<T>(callback, value, what).Call();
    }

    sealed record PendingCallback<T>(Action<T> Callback, T Value, string What)
    {
        public void Call()
        {
            // An exception escaping a worker thread would end the process.
            try { Callback(Value); }
            catch (Exception ex) { Log.Exception(ex, $"Play Games {What} callback"); }
        }
    }
}
