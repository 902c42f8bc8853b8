namespace Statecraft.Actions;

/// <summary>
/// A victory or defeat screen is up: records it for the interstitial decision, which the
/// permission prompt may claim. Run it before <see cref="QZ_InterstitialAllowed"/> on the same
/// screen, as the decision consumes what this records. Sends no event.
/// </summary>
[MachineAction, ActionCategory("Custom Actions"),
 ActionTooltip("Экран победы / поражения: решение о межстраничной рекламе и запрос уведомлений.")]
public sealed class QZ_ResultScreen : StateAction
{
    [ActionTooltip("Победа (иначе поражение).")]
    public BoolVar victory = new(false);

    protected override void Reset() => victory = new BoolVar(false);

    protected override void OnEnter()
    {
        InterstitialPacing.ResultScreen(victory.Value);
        Finish();
    }
}
