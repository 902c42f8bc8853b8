/*
 * Copies the screen size into two machine variables once, on entering the state, and finishes in
 * the same call, so a later resize is not followed.
 */
using Engine;

namespace Statecraft.Actions;

/// <summary>Stores the screen's width and height in pixels.</summary>
[MachineAction, ActionCategory("ScreenSettings"), ActionTooltip("Gets the current screen resolution.")]
public sealed class GetScreenResolution : StateAction
{
    public FloatVar storeScreenWidth = FloatVar.None;
    public FloatVar storeScreenHeight = FloatVar.None;

    protected override void Reset()
    {
        storeScreenWidth = FloatVar.None;
        storeScreenHeight = FloatVar.None;
    }

    protected override void OnEnter()
    {
        // Each output is optional: one left unset is skipped, and the other is still written.
        if (!VariableField.IsNoneOrNull(storeScreenWidth)) storeScreenWidth.Value = Screen.Width;
        if (!VariableField.IsNoneOrNull(storeScreenHeight)) storeScreenHeight.Value = Screen.Height;
        Finish();
    }
}
