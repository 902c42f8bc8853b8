using System.Collections;
using Engine;
using Sdk;
using Sdk.Notifications;

/// <summary>
/// Asks for the permission to post notifications on a victory or defeat screen, once the player
/// has completed enough levels to care, and at most once per run. The interstitial pacing calls
/// <see cref="TryAskOnResultScreen"/> on every result screen and leaves the screen to the prompt
/// when it says so. Nothing is stored: an undecided permission is asked again in the next run.
/// </summary>
[SceneComponent]
public sealed class NotificationPermissionAsker : Component
{
    const int AskAfterLevel = 5;
    const float DelayOnResultScreen = 1.5f;

    /// <summary>The asker created last; no check for another copy.</summary>
    static NotificationPermissionAsker? _instance;

    /// <summary>The permission was undecided when this asker started.</summary>
    bool _waiting;

    /// <summary>This asker has scheduled the prompt; memory only.</summary>
    bool _asked;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        _waiting = PermissionNotDecided();
        Log.Info("[Notifications] permission " + (_waiting
            ? $"not decided yet — will ask on a victory / defeat screen after {AskAfterLevel} levels (now {GameProgress.CompletedLevels(int.MaxValue)})"
            : "already decided: " + StatusText()));
    }

    /// <summary>
    /// Called on every victory or defeat screen. True means this screen now belongs to the
    /// permission prompt, which comes <see cref="DelayOnResultScreen"/> s later; true at most once
    /// per asker, and never when the permission was decided at start or too few levels are done.
    /// </summary>
    public static bool TryAskOnResultScreen()
    {
        var asker = _instance;
        if (Live.IsNone(asker)) return false;
        if (!asker!._waiting || asker._asked) return false;
        int completed = GameProgress.CompletedLevels(AskAfterLevel);
        if (completed < AskAfterLevel) return false;

        asker._asked = true;
        Log.Info($"[Notifications] {completed} levels done — asking on the result screen");
        asker.Invoke(nameof(Ask), DelayOnResultScreen);
        return true;
    }

    void Ask()
    {
        var request = SdkServices.Notifications.RequestPermission();
        StartRoutine(Wait(request));
    }

    IEnumerator Wait(PermissionRequest request)
    {
        while (request.Status == PermissionStatus.RequestPending) yield return null;
        Log.Info("[Notifications] permission: " + request.Status);
    }

    static bool PermissionNotDecided() => SdkServices.Notifications.PermissionStatus == PermissionStatus.NotRequested;

    static string StatusText() => $"{SdkServices.Notifications.PermissionStatus} ({PlatformInfo.OsDescription})";

    /// <summary>Forgets the asker of an earlier test world.</summary>
    internal static void ResetForTests() => _instance = null;
}
