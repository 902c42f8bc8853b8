/*
 * Five actions write a variable on entering and, with everyFrame on, again at each update. The
 * source is read anew for every write, so a bound source is followed as it changes. The four Set
 * actions overwrite the target, so repeating them with an unchanged source has no further effect;
 * AddInt accumulates.
 */
namespace Statecraft.Actions;

// Set a variable from a literal or another variable, on entering (then finish) or every frame.

[MachineAction, ActionCategory("Variables")]
public sealed class SetInt : StateAction
{
    /// <summary>
    /// Starts with no variable chosen; machine data is expected to bind one, as the marks tell
    /// listings without enforcing it.
    /// </summary>
    [RequiredField, VariableOnly] public IntVar variable = IntVar.None;
    public IntVar value = 0;
    public bool everyFrame;

    protected internal override void OnEnter()
    {
        variable.Value = value.Value;
        // Finishing is skipped with everyFrame on so that OnUpdate can go on copying.
        if (!everyFrame) Finish();
    }

    protected internal override void OnUpdate() => variable.Value = value.Value;
}

[MachineAction, ActionCategory("Variables")]
public sealed class SetFloat : StateAction
{
    [RequiredField, VariableOnly] public FloatVar variable = FloatVar.None;
    public FloatVar value = 0f;
    public bool everyFrame;

    protected internal override void OnEnter()
    {
        variable.Value = value.Value;
        if (!everyFrame) Finish();
    }

    protected internal override void OnUpdate() => variable.Value = value.Value;
}

[MachineAction, ActionCategory("Variables")]
public sealed class SetBool : StateAction
{
    [RequiredField, VariableOnly] public BoolVar variable = BoolVar.None;
    public BoolVar value = false;
    public bool everyFrame;

    protected internal override void OnEnter()
    {
        variable.Value = value.Value;
        if (!everyFrame) Finish();
    }

    protected internal override void OnUpdate() => variable.Value = value.Value;
}

[MachineAction, ActionCategory("Variables")]
public sealed class SetString : StateAction
{
    [RequiredField, VariableOnly] public StringVar variable = StringVar.None;
    public StringVar value = "";
    public bool everyFrame;

    protected internal override void OnEnter()
    {
        variable.Value = value.Value;
        if (!everyFrame) Finish();
    }

    protected internal override void OnUpdate() => variable.Value = value.Value;
}

[MachineAction, ActionCategory("Variables"), ActionTooltip("Adds to an int variable.")]
public sealed class AddInt : StateAction
{
    [RequiredField, VariableOnly] public IntVar variable = IntVar.None;
    /// <summary>
    /// A negative amount subtracts.
    /// </summary>
    public IntVar add = 1;
    [ActionTooltip("Add again every frame instead of once.")]
    public bool everyFrame;

    protected internal override void OnEnter()
    {
        variable.Value += add.Value;
        if (!everyFrame) Finish();
    }

    /// <summary>
    /// Adds per frame, not per second, so the rate follows the frame rate. From 10 with add 5,
    /// entry gives 15 and the first update 20.
    /// </summary>
    protected internal override void OnUpdate() => variable.Value += add.Value;
}
