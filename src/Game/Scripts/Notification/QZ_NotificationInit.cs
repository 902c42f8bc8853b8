/*
 * Registers the notification channel on entering the state and reports the outcome through one of
 * two events. QZ_NotificationShow sends on the same ChannelId, and recent Android versions drop
 * notifications whose channel does not exist, so this action must run first.
 */
using Engine;
using Sdk;
using Sdk.Notifications;

namespace Statecraft.Actions;

/// <summary>Registers the game's one notification channel; sends the success or failure event and finishes.</summary>
[MachineAction, ActionCategory("Notifications")]
public sealed class QZ_NotificationInit : StateAction
{
    /// <summary>The channel every notification of the game is sent on.</summary>
    public const string ChannelId = "default_channel";

    public EventField successEvent = new();
    public EventField failureEvent = new();

    protected override void OnEnter()
    {
        // An exception from the registration is logged and becomes the failure event, so it never
        // leaves the action.
        try
        {
            SdkServices.Notifications.RegisterChannel(new NotificationChannel
            {
                Id = ChannelId,
                Name = "Default Channel",
                Description = "Standard game notifications",
                Importance = Importance.Default,
                Group = null,
                CanBypassDoNotDisturb = false,
                CanShowBadge = false,
                EnableLights = false,
                EnableVibration = false,
                VibrationPattern = null,
                LockScreenVisibility = LockScreenVisibility.Private,
            });
            Log.Info("[QZ_NotificationInit] Android: init OK (no permission API in this version)");
            SendEvent(successEvent);
        }
        catch (Exception ex)
        {
            Log.Error("[QZ_NotificationInit] Android init failed: " + ex.Message);
            SendEvent(failureEvent);
        }
        // Reached after success and after a caught failure alike; without it the action would stay
        // unfinished.
        Finish();
    }
}
