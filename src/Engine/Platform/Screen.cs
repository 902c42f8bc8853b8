namespace Engine;

/// <summary>
/// The current screen, for game code: size, full-screen flag, resolution requests.
/// The host installs its window with <see cref="Use"/>; until then a 1280x720 headless screen answers.
/// </summary>
public static class Screen
{
    public static IScreen Current { get; private set; } = new HeadlessScreen();

    public static int Width => Current.Width;
    public static int Height => Current.Height;
    public static bool FullScreen => Current.FullScreen;

    public static void Use(IScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        Current = screen;
    }

    /// <summary>
    /// Asks the screen for a new size. A size below 1x1 or a negative refresh rate comes from
    /// bad data, not from the player: it is refused with a warning and the screen stays as it is.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0)
    {
        if (width < 1 || height < 1 || refreshRate < 0)
        {
            Log.Warning($"Screen.SetResolution refused {width}x{height} at {refreshRate} Hz: "
                + "width and height must be at least 1 and the refresh rate 0 (platform default) or more.");
            return;
        }
        Current.SetResolution(width, height, fullScreen, refreshRate);
    }
}
