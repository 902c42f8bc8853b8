using Engine;

namespace Statecraft.Actions;

/// <summary>Requests a screen resolution; sizes are rounded to whole pixels, halves to the even neighbour.</summary>
[MachineAction, ActionCategory("ScreenSettings"), ActionTooltip("Sets the screen resolution.\nOptionally sets the Refresh Rate.")]
public sealed class SetScreenResolution : StateAction
{
    public FloatVar screenWidth = 800f;
    public FloatVar screenHeight = 600f;
    public bool fullscreen;

    /// <summary>0 leaves the refresh rate to the platform.</summary>
    public IntVar refreshRate = 0;

    protected override void Reset()
    {
        screenWidth = 800f;
        screenHeight = 600f;
        fullscreen = false;
        refreshRate = 0;
    }

    protected override void OnEnter()
    {
        int width = (int)MathF.Round(screenWidth.Value, MidpointRounding.ToEven);
        int height = (int)MathF.Round(screenHeight.Value, MidpointRounding.ToEven);
        Screen.SetResolution(width, height, fullscreen, refreshRate.Value);
        Finish();
    }
}
