namespace Sdk.Settings;

/// <summary>The game backend stand-in: where it keeps its data and how each call behaves.</summary>
public sealed class BackendSettings
{
    /// <summary>
    /// The folder that plays the backend's servers (players and their cloud data). Null means
    /// "ActionGame-cloud" beside the data folder, so a fresh data folder still finds it.
    /// The app's <c>--cloud-dir</c> sets it.
    /// </summary>
    public string? CloudFolder { get; set; }

    public CallSettings Initialize { get; set; } = new() { LatencyMs = 30 };
    public CallSettings SignInAnonymously { get; set; } = new();
    public CallSettings SignInWithPlayGames { get; set; } = new();
    public LinkSettings LinkWithPlayGames { get; set; } = new();
    public CallSettings GetPlayerInfo { get; set; } = new();
    public CallSettings CloudLoad { get; set; } = new();
    public CallSettings CloudSave { get; set; } = new();

    internal void Validate(SettingsProblems problems, string path)
    {
        if (CloudFolder is { Length: 0 }) problems.Add(path + ".cloudFolder", "must be a folder path or left out");
        Check(problems, path + ".initialize", Initialize);
        Check(problems, path + ".signInAnonymously", SignInAnonymously);
        Check(problems, path + ".signInWithPlayGames", SignInWithPlayGames);
        Check(problems, path + ".linkWithPlayGames", LinkWithPlayGames);
        Check(problems, path + ".getPlayerInfo", GetPlayerInfo);
        Check(problems, path + ".cloudLoad", CloudLoad);
        Check(problems, path + ".cloudSave", CloudSave);
    }

    static void Check(SettingsProblems problems, string path, CallSettings? call)
    {
        if (problems.Present(path, call)) call!.Validate(problems, path);
    }
}

/// <summary>Linking a Play Games account to the signed-in player.</summary>
public sealed class LinkSettings : CallSettings
{
    /// <summary>The link always fails with <see cref="Sdk.Backend.AuthenticationErrorCodes.AccountAlreadyLinked"/>, as if another player owned the account.</summary>
    public bool AccountAlreadyLinked { get; set; }
}
