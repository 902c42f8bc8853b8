using Engine;

namespace Statecraft.Actions;

/// <summary>
/// Asks the ads manager for the consent form when it was deferred; the form, when the consent
/// service requires it, runs on its own and leads to the ads' initialisation. Finishes at once
/// and sends no event; without a live ads manager it only finishes.
/// </summary>
[MachineAction, ActionCategory("Custom Actions"),
 ActionTooltip("Окно согласия на рекламу (UMP), если оно ещё нужно. Сразу заканчивается.")]
public sealed class QZ_AdsShowConsent : StateAction
{
    protected override void OnEnter()
    {
        var manager = MediationAdsManager.Instance;
        if (Live.Exists(manager)) manager!.ShowConsentNow();
        Finish();
    }
}
