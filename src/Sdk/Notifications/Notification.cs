namespace Sdk.Notifications;

/// <summary>A local notification to post at <see cref="FireTime"/> (the device's local time), once or repeating.</summary>
public sealed class Notification
{
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public DateTime FireTime { get; set; }

    /// <summary>Null for a single notification; else the time between repeats.</summary>
    public TimeSpan? RepeatInterval { get; set; }

    /// <summary>Names of icon resources; null keeps the app's default.</summary>
    public string? SmallIcon { get; set; }
    public string? LargeIcon { get; set; }
}
