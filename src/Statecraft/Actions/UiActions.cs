/*
 * These actions resolve a target object and act on it or on a UI component it carries, logging a
 * warning when it is missing. SetUiText and ShowPanel push a value out. ButtonEvent works the
 * other way: it listens from OnEnter to OnExit and turns clicks into events.
 */
using Engine;
using Engine.UI;

namespace Statecraft.Actions;

[MachineAction, ActionCategory("UI"), ActionTooltip("Sets the text of a UI text.")]
public sealed class SetUiText : StateAction
{
    [ActionTooltip("The object carrying the UiText.")]
    public OwnerOrObject target = new();
    public StringVar text = "";
    public bool everyFrame;

    protected internal override void OnEnter()
    {
        Apply();
        if (!everyFrame) Finish();
    }

    protected internal override void OnUpdate() => Apply();

    void Apply()
    {
        // The component is looked up on every call, so with everyFrame on a changed target is
        // picked up.
        var ui = Live.OrNull(Resolve(target))?.GetComponent<UiText>();
        if (ui is null)
        {
            Log.Warning($"{Machine}, state \"{StateName}\": SetUiText has no UiText to write to");
            // Ends an everyFrame action too, so that the warning is not repeated each frame.
            Finish();
            return;
        }
        ui.text = text.Value;
    }
}

/// <summary>Shows or hides a panel by activating or deactivating its object (children included).</summary>
[MachineAction, ActionCategory("UI"), ActionTooltip("Shows or hides a panel.")]
public sealed class ShowPanel : StateAction
{
    public OwnerOrObject target = new();
    public BoolVar visible = true;

    protected internal override void OnEnter()
    {
        Finish();
        var obj = Live.OrNull(Resolve(target));
        if (obj is null) Log.Warning($"{Machine}, state \"{StateName}\": ShowPanel has no panel object");
        else obj.SetActive(visible.Value);
    }
}

/// <summary>
/// While its state is current, a click on the button sends the event; the machine takes it at
/// its next update. The action never finishes by itself.
/// </summary>
[MachineAction, ActionCategory("UI"), ActionTooltip("Sends an event when a button is clicked.")]
public sealed class ButtonEvent : StateAction
{
    [ActionTooltip("The object carrying the UiButton.")]
    public OwnerOrObject target = new();
    public EventField sendEvent = new();

    /// <summary>
    /// The button subscribed to at entry, kept because the target may resolve to another object by
    /// the time of exit.
    /// </summary>
    UiButton? _button;

    protected internal override void OnEnter()
    {
        _button = Live.OrNull(Resolve(target))?.GetComponent<UiButton>();
        if (_button is null) Log.Warning($"{Machine}, state \"{StateName}\": ButtonEvent has no UiButton to listen to");
        else _button.Clicked += OnClicked;
    }

    protected internal override void OnExit()
    {
        // Without this, clicks would still send the event after the state is left, and entering
        // again would add a second handler, sending twice per click.
        if (_button is not null) _button.Clicked -= OnClicked;
        _button = null;
    }

    void OnClicked() => SendEvent(sendEvent);
}
