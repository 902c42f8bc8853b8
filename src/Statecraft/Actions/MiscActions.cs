/*
 * Small actions that do their whole job in OnEnter and finish there, so none needs OnUpdate or
 * private state. Scene loading and quitting are requests to the owner's world. RandomInt is the
 * one that hands back a result, through its store variable.
 */
using Engine;

namespace Statecraft.Actions;

[MachineAction, ActionCategory("Level"), ActionTooltip("Loads a scene at the end of the frame.")]
public sealed class LoadScene : StateAction
{
    [RequiredField] public StringVar scene = "";

    protected internal override void OnEnter()
    {
        Finish();
        // The required mark only informs listings, so an empty name is caught here and no load is
        // requested.
        if (scene.Value.Length == 0)
        {
            Log.Warning($"{Machine}, state \"{StateName}\": LoadScene has no scene name");
            return;
        }
        Owner.World.RequestSceneLoad(scene.Value);
    }
}

[MachineAction, ActionCategory("Level"), ActionTooltip("Ends the game after this frame.")]
public sealed class QuitGame : StateAction
{
    protected internal override void OnEnter()
    {
        Finish();
        Owner.World.Quit();
    }
}

[MachineAction, ActionCategory("Debug"), ActionTooltip("Writes a line to the log.")]
public sealed class LogMessage : StateAction
{
    public StringVar text = "";
    public LogLevel level = LogLevel.Info;

    protected internal override void OnEnter()
    {
        Log.Write(level, text.Value);
        Finish();
    }
}

[MachineAction, ActionCategory("Math"), ActionTooltip("Stores a random int from min to max.")]
public sealed class RandomInt : StateAction
{
    public IntVar min = 0;
    public IntVar max = 100;
    [ActionTooltip("max itself can come out; off: up to max - 1.")]
    public bool inclusiveMax;
    [RequiredField, VariableOnly] public IntVar store = IntVar.None;

    protected internal override void OnEnter()
    {
        int lo = min.Value, hi = max.Value;
        // Range leaves out its upper bound, so min 1 and max 6 become 1 and 7 to let 6 come out.
        // int.MaxValue stays as it is, since adding one would overflow.
        if (inclusiveMax && hi < int.MaxValue) hi++;
        // An empty or reversed range stores min: 10 and 3 give 10.
        store.Value = hi <= lo ? lo : Rng.Range(lo, hi);
        Finish();
    }
}
