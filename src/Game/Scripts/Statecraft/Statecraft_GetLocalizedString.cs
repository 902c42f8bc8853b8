using Sdk;

namespace Statecraft.Actions;

/// <summary>
/// Reads the text of a localization key in the current language into a string variable. A
/// missing key stores the key itself, so the screen shows something readable, and sends
/// <see cref="keyNotFoundEvent"/>.
/// </summary>
[MachineAction, ActionCategory("Localization")]
public sealed class Statecraft_GetLocalizedString : StateAction
{
    [ActionTooltip("Localization key (for example: UI/Start, Tutorial/Step1).")]
    public StringVar key = "";

    [ActionTooltip("Store result in a string variable."), VariableOnly]
    public StringVar storeResult = StringVar.None;

    [ActionTooltip("Event to send if key is not found.")]
    public EventField keyNotFoundEvent = new();

    protected override void Reset()
    {
        key = "";
        storeResult = StringVar.None;
        keyNotFoundEvent = new EventField();
    }

    protected override void OnEnter()
    {
        string name = VariableField.IsNoneOrNull(key) ? "" : key.Value;
        if (string.IsNullOrEmpty(name))
        {
            Finish();
            return;
        }

        var tables = SdkServices.Localization;
        if (tables.EntryCount == 0) tables.ReadTables();
        if (tables.HasKey(name))
        {
            Store(tables.Localize(name));
        }
        else
        {
            Store(name);
            SendEvent(keyNotFoundEvent);
        }
        Finish();
    }

    void Store(string text)
    {
        if (!VariableField.IsNoneOrNull(storeResult)) storeResult.Value = text;
    }
}
