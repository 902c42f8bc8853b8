using Sdk.PlayGames;

namespace Sdk.Settings;

/// <summary>The Play Games stand-in: the device's account and how each callback comes back.</summary>
public sealed class PlayGamesSettings
{
    /// <summary>The Play Games account signed in on this "device"; the same id on two data folders reaches the same backend player.</summary>
    public string AccountId { get; set; } = "desktop-player";

    public SignInSettings SilentSignIn { get; set; } = new() { DelayMs = 100 };

    /// <summary>The manual sign-in prompt; <see cref="SignInSettings.Status"/> is the answer when headless.</summary>
    public SignInSettings ManualSignIn { get; set; } = new() { DelayMs = 300 };

    public ServerAccessSettings ServerAccess { get; set; } = new();

    internal void Validate(SettingsProblems problems, string path)
    {
        if (string.IsNullOrEmpty(AccountId)) problems.Add(path + ".accountId", "must be a non-empty account id");
        else if (AccountId.Contains(ServerAuthCode.Separator))
            problems.Add(path + ".accountId", $"must not contain '{ServerAuthCode.Separator}'");
        if (problems.Present(path + ".silentSignIn", SilentSignIn)) SilentSignIn.Validate(problems, path + ".silentSignIn");
        if (problems.Present(path + ".manualSignIn", ManualSignIn)) ManualSignIn.Validate(problems, path + ".manualSignIn");
        if (problems.Present(path + ".serverAccess", ServerAccess)) ServerAccess.Validate(problems, path + ".serverAccess");
    }
}

/// <summary>Which thread a Play Games callback arrives on, if any.</summary>
public enum CallbackThread
{
    /// <summary>On the main thread, like a posted continuation.</summary>
    Main,

    /// <summary>On a thread-pool thread: the caller must hand the result to the main thread itself.</summary>
    Worker,

    /// <summary>The callback is never called.</summary>
    Never,
}

/// <summary>When and where a callback comes back.</summary>
public class CallbackSettings
{
    /// <summary>Real-time milliseconds before the callback (after the player's answer, for a prompt).</summary>
    public int DelayMs { get; set; } = 100;

    public CallbackThread Callback { get; set; } = CallbackThread.Main;

    internal virtual void Validate(SettingsProblems problems, string path) =>
        problems.NonNegative(path + ".delayMs", DelayMs);
}

/// <summary>A sign-in and the status it reports.</summary>
public sealed class SignInSettings : CallbackSettings
{
    public SignInStatus Status { get; set; } = SignInStatus.Success;
}

/// <summary>The server-side access request.</summary>
public sealed class ServerAccessSettings : CallbackSettings
{
    /// <summary>The callback receives an empty code, as when the web client is not configured.</summary>
    public bool EmptyCode { get; set; }
}
