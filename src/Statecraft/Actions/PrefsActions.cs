/*
 * Each action here reads or writes one pref on entering its state, then finishes. The getters pass
 * defaultValue along with the key and put the result in the store variable. Keys and values are
 * variable fields read at entry, so earlier actions can prepare them.
 */
using Engine;

namespace Statecraft.Actions;

// Read and write the game's prefs. Writes stay in memory until the prefs are saved (the host
// saves on pause and quit); set `save` to write the file at once.

[MachineAction, ActionCategory("Prefs"), ActionTooltip("Reads an int pref into a variable.")]
public sealed class GetIntPref : StateAction
{
    [RequiredField] public StringVar key = "";
    [RequiredField, VariableOnly] public IntVar store = IntVar.None;
    public IntVar defaultValue = 0;

    protected internal override void OnEnter()
    {
        store.Value = Prefs.GetInt(key.Value, defaultValue.Value);
        Finish();
    }
}

[MachineAction, ActionCategory("Prefs"), ActionTooltip("Writes an int pref.")]
public sealed class SetIntPref : StateAction
{
    [RequiredField] public StringVar key = "";
    public IntVar value = 0;
    /// <summary>
    /// A plain bool: data gives it as a literal and cannot bind it to a variable, unlike key and
    /// value.
    /// </summary>
    public bool save;

    protected internal override void OnEnter()
    {
        Prefs.SetInt(key.Value, value.Value);
        // Must follow SetInt, or the file would be written without the new value.
        if (save) Prefs.Save();
        Finish();
    }
}

[MachineAction, ActionCategory("Prefs"), ActionTooltip("Reads a string pref into a variable.")]
public sealed class GetStringPref : StateAction
{
    [RequiredField] public StringVar key = "";
    [RequiredField, VariableOnly] public StringVar store = StringVar.None;
    public StringVar defaultValue = "";

    protected internal override void OnEnter()
    {
        store.Value = Prefs.GetString(key.Value, defaultValue.Value);
        Finish();
    }
}

[MachineAction, ActionCategory("Prefs"), ActionTooltip("Writes a string pref.")]
public sealed class SetStringPref : StateAction
{
    [RequiredField] public StringVar key = "";
    public StringVar value = "";
    public bool save;

    protected internal override void OnEnter()
    {
        Prefs.SetString(key.Value, value.Value);
        // The same order matters here: the text is set first so that the saved file includes it.
        if (save) Prefs.Save();
        Finish();
    }
}
