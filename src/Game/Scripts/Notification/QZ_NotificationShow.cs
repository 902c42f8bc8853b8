using Engine;
using Sdk;
using Sdk.Notifications;

namespace Statecraft.Actions;

/// <summary>
/// Schedules a notification on the game's channel, <see cref="delaySeconds"/> from now and
/// optionally repeating; sends the success or failure event and finishes. Each entry adds one
/// more notification: nothing cancels the earlier ones.
/// </summary>
[MachineAction, ActionCategory("Notifications")]
public sealed class QZ_NotificationShow : StateAction
{
    [RequiredField] public StringVar title = "Title";
    [RequiredField] public StringVar text = "Text";

    /// <summary>Seconds until it fires; a negative value counts as 0.</summary>
    public FloatVar delaySeconds = 0f;

    /// <summary>Seconds between repeats; 0 or less sends it once.</summary>
    public FloatVar repeatSeconds = 0f;

    public EventField successEvent = new();
    public EventField failureEvent = new();

    protected override void Reset()
    {
        title = "Title";
        text = "Text";
        delaySeconds = 0f;
        repeatSeconds = 0f;
        successEvent = new EventField();
        failureEvent = new EventField();
    }

    protected override void OnEnter()
    {
        try
        {
            var notification = new Notification
            {
                Title = title.Value,
                Text = text.Value,
                // Throws when the delay takes the time past the calendar's end: the failure path.
                FireTime = DateTime.Now.AddSeconds(MathF.Max(delaySeconds.Value, 0f)),
            };
            if (repeatSeconds.Value > 0f) notification.RepeatInterval = TimeSpan.FromSeconds(repeatSeconds.Value);
            SdkServices.Notifications.SendNotification(notification, QZ_NotificationInit.ChannelId);
            Log.Info("[QZ_NotificationShow] Android: scheduled");
            SendEvent(successEvent);
        }
        catch (Exception ex)
        {
            Log.Error("[QZ_NotificationShow] Android schedule failed: " + ex.Message);
            SendEvent(failureEvent);
        }
        Finish();
    }
}
