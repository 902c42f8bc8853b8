using Sdk.Notifications;

namespace Sdk.Settings;

/// <summary>Local notifications: the permission the "device" starts with and the answer to its prompt when headless.</summary>
public sealed class NotificationSettings
{
    /// <summary>The permission status before the player ever answered on this data folder.</summary>
    public PermissionStatus Permission { get; set; } = PermissionStatus.NotRequested;

    /// <summary>The player's answer to the permission prompt when headless.</summary>
    public PermissionStatus HeadlessAnswer { get; set; } = PermissionStatus.Allowed;

    /// <summary>Real-time milliseconds between the answer and the new status.</summary>
    public int AnswerDelayMs { get; set; } = 100;

    internal void Validate(SettingsProblems problems, string path)
    {
        if (Permission is PermissionStatus.RequestPending)
            problems.Add(path + ".permission", "must be a decided status or \"NotRequested\", not \"RequestPending\"");
        if (HeadlessAnswer is not (PermissionStatus.Allowed or PermissionStatus.Denied or PermissionStatus.DeniedDontAskAgain))
            problems.Add(path + ".headlessAnswer", $"must be \"Allowed\", \"Denied\" or \"DeniedDontAskAgain\", found \"{HeadlessAnswer}\"");
        problems.NonNegative(path + ".answerDelayMs", AnswerDelayMs);
    }
}
