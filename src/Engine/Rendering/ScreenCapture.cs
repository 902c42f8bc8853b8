namespace Engine.Rendering;

/// <summary>Reads back the frame the host has just drawn.</summary>
public interface IScreenCapture
{
    /// <summary>A new texture holding the last frame drawn, bottom row first.</summary>
    Texture2D Capture();
}

/// <summary>
/// Screenshots for game code. Ask after the frame has been drawn (from a routine that yielded
/// <see cref="WaitEndOfFrame"/>); a run without a window gives a black screen-sized texture.
/// </summary>
public static class ScreenCapture
{
    public static IScreenCapture Source { get; private set; } = new BlackScreenCapture();

    /// <summary>The host installs its read-back here when its window opens.</summary>
    public static void Use(IScreenCapture source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Source = source;
    }

    /// <summary>Goes back to the black headless capture (the host's window closed).</summary>
    public static void UseHeadless() => Source = new BlackScreenCapture();

    /// <summary>The last frame drawn as a new RGB texture of the screen's size; destroy it when done.</summary>
    public static Texture2D CaptureScreenshotAsTexture() => Source.Capture();

    sealed class BlackScreenCapture : IScreenCapture
    {
        public Texture2D Capture() => new(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height)) { Name = "Screenshot" };
    }
}
