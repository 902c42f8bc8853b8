namespace Engine;

/// <summary>The frame rate the game asks for; the loop and the host read it every frame.</summary>
public static class FrameRate
{
    /// <summary>The value of <see cref="Target"/> that leaves the rate to the platform (for a desktop window, the display's).</summary>
    public const int PlatformDefault = -1;

    /// <summary>Frames per second to aim for, or <see cref="PlatformDefault"/>.</summary>
    public static int Target { get; set; } = PlatformDefault;
}
