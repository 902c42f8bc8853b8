/*
 * Four actions read two operands, or a single bool, and pick which event field to send. In each,
 * OnEnter and OnUpdate both run Test, so with everyFrame on the first test comes at entry and
 * later ones at updates. Nothing is kept between tests: operands are read afresh, so a bound
 * variable that changes can change the event sent.
 */
namespace Statecraft.Actions;

// Compare values and send the event of the outcome, on entering or every frame. An action that
// tests once finishes; one that tests every frame keeps sending while its state is current.

[MachineAction, ActionCategory("Logic"), ActionTooltip("Compares two ints.")]
public sealed class CompareInt : StateAction
{
    public IntVar first = 0;
    public IntVar second = 0;
    public EventField equal = new();
    public EventField lessThan = new();
    public EventField greaterThan = new();
    public bool everyFrame;

    protected internal override void OnEnter() => Test();
    protected internal override void OnUpdate() => Test();

    void Test()
    {
        // Reads both values once, so the equality and less-than checks see the same pair. With 3
        // and 5, equality fails, 3 < 5 holds and lessThan is sent.
        int a = first.Value, b = second.Value;
        if (!everyFrame) Finish();
        SendEvent(a == b ? equal : a < b ? lessThan : greaterThan);
    }
}

[MachineAction, ActionCategory("Logic"), ActionTooltip("Compares two floats; values closer than the tolerance are equal.")]
public sealed class CompareFloat : StateAction
{
    public FloatVar first = 0f;
    public FloatVar second = 0f;
    public FloatVar tolerance = 0f;
    public EventField equal = new();
    public EventField lessThan = new();
    public EventField greaterThan = new();
    public bool everyFrame;

    protected internal override void OnEnter() => Test();
    protected internal override void OnUpdate() => Test();

    void Test()
    {
        float a = first.Value, b = second.Value;
        if (!everyFrame) Finish();
        // A difference exactly as large as the tolerance still counts as equal: 2 and 2.5 send
        // equal with tolerance 0.5, but lessThan with 0.25. Tolerance 0 asks for exact equality.
        SendEvent(MathF.Abs(a - b) <= tolerance.Value ? equal : a < b ? lessThan : greaterThan);
    }
}

[MachineAction, ActionCategory("Logic"), ActionTooltip("Sends one event when a bool is true, another when it is false.")]
public sealed class TestBool : StateAction
{
    public BoolVar value = false;
    public EventField isTrue = new();
    public EventField isFalse = new();
    public bool everyFrame;

    protected internal override void OnEnter() => Test();
    protected internal override void OnUpdate() => Test();

    void Test()
    {
        if (!everyFrame) Finish();
        SendEvent(value.Value ? isTrue : isFalse);
    }
}

[MachineAction, ActionCategory("Logic"), ActionTooltip("Compares two texts.")]
public sealed class CompareString : StateAction
{
    public StringVar first = "";
    public StringVar second = "";
    public bool ignoreCase;
    public EventField equal = new();
    public EventField notEqual = new();
    public bool everyFrame;

    protected internal override void OnEnter() => Test();
    protected internal override void OnUpdate() => Test();

    void Test()
    {
        // Ordinal comparison ignores the player's culture; "Start" and "start" match only with
        // ignoreCase on.
        bool same = string.Equals(first.Value, second.Value, ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        if (!everyFrame) Finish();
        SendEvent(same ? equal : notEqual);
    }
}
