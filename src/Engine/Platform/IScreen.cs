namespace Engine;

/// <summary>The game's screen or window as the host provides it.</summary>
public interface IScreen
{
    /// <summary>Width in pixels.</summary>
    int Width { get; }

    /// <summary>Height in pixels.</summary>
    int Height { get; }

    bool FullScreen { get; }

    /// <summary>Asks for a new size; <paramref name="refreshRate"/> 0 leaves the refresh rate to the platform.</summary>
    void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0);
}
