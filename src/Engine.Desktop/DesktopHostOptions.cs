namespace Engine.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed record DesktopHostOptions
{
    public string Title { get; init; } = "Game";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>The window cannot be made smaller than this.</summary>
    public int MinWidth { get; init; } = 640;
    public int MinHeight { get; init; } = 360;

    public bool FullScreen { get; init; }

    /// <summary>Four-sample anti-aliasing: smoother edges for some fill rate.</summary>
    public bool Antialiasing { get; init; } = true;
}
