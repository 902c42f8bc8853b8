namespace Sdk.Notifications;

/// <summary>Local notifications: channels, scheduled notifications and the permission to post them.</summary>
public interface INotifications
{
    /// <summary>Adds or replaces a channel.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification on a registered channel; returns its id.</summary>
    /// <exception cref="ArgumentException">The channel is not registered, or the notification has no title and no text.</exception>
    int SendNotification(Notification notification, string channelId);

    /// <summary>Cancels every scheduled notification.</summary>
    void CancelAll();

    /// <summary>The current permission to post notifications.</summary>
    PermissionStatus PermissionStatus { get; }

    /// <summary>Asks the player for the permission (when it can still be asked); poll the request's status.</summary>
    PermissionRequest RequestPermission();
}
