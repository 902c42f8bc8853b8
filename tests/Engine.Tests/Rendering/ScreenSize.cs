namespace Engine.Tests;

/// <summary>Puts a headless screen of a given size in place for a test and restores the previous one.</summary>
internal sealed class ScreenSize : IDisposable
{
    readonly IScreen _previous = Screen.Current;

    public ScreenSize(int width, int height) => Screen.Use(new HeadlessScreen(width, height));

    public void Dispose() => Screen.Use(_previous);
}
