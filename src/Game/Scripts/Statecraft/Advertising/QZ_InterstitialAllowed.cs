using Engine;

namespace Statecraft.Actions;

/// <summary>
/// Asks the interstitial pacing whether an interstitial may be shown on this result screen,
/// logs the reason and branches: <see cref="yesEvent"/> or <see cref="noEvent"/>. The decision
/// is made and consumed even when the event is left empty.
/// </summary>
[MachineAction, ActionCategory("Custom Actions"),
 ActionTooltip("Межстраничная реклама: можно показывать сейчас? (InterstitialPacing)")]
public sealed class QZ_InterstitialAllowed : StateAction
{
    public EventField yesEvent = new();
    public EventField noEvent = new();

    protected override void Reset()
    {
        yesEvent = new EventField();
        noEvent = new EventField();
    }

    protected override void OnEnter()
    {
        bool allowed = InterstitialPacing.CanShowInterstitial(out string why);
        Log.Info("[Ads] interstitial " + (allowed ? "allowed" : "skipped") + ": " + why);
        SendEvent(allowed ? yesEvent : noEvent);
        Finish();
    }
}
