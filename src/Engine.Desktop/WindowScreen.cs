using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The desktop window as the engine's screen. Full screen is borderless over the whole
/// monitor at the monitor's own resolution (no mode switch); the requested size applies to
/// the window. The refresh rate is the monitor's.
/// </summary>
internal sealed class WindowScreen(int minWidth, int minHeight) : IScreen
{
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0)
    {
        if (fullScreen != FullScreen) ToggleFullScreen();
        if (!fullScreen) Raylib.SetWindowSize(Math.Max(minWidth, width), Math.Max(minHeight, height));
    }

    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();
}
