namespace Sdk.Notifications;

/// <summary>The permission to post notifications, as the operating system reports it.</summary>
public enum PermissionStatus
{
    NotRequested = 0,
    Allowed = 1,
    Denied = 2,
    DeniedDontAskAgain = 3,
    RequestPending = 4,
    NotificationsBlockedForApp = 5,
}

/// <summary>
/// One request for the permission. Its <see cref="Status"/> is <see cref="PermissionStatus.RequestPending"/>
/// while the player is being asked and turns to the answer later, on the main thread: poll it.
/// </summary>
public sealed class PermissionRequest
{
    internal PermissionRequest(PermissionStatus status) => Status = status;

    public PermissionStatus Status { get; internal set; }
}
