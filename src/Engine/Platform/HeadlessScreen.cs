namespace Engine;

/// <summary>
/// The screen of a run without a window: it takes every requested size at once and keeps
/// the list of requests, so tests can see what the game asked for.
/// </summary>
public sealed class HeadlessScreen(int width = 1280, int height = 720) : IScreen
{
    readonly List<ResolutionRequest> _requests = [];

    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;
    public bool FullScreen { get; private set; }

    public IReadOnlyList<ResolutionRequest> Requests => _requests;

    public void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0)
    {
        _requests.Add(new ResolutionRequest(width, height, fullScreen, refreshRate));
        Width = width;
        Height = height;
        FullScreen = fullScreen;
    }
}

public readonly record struct ResolutionRequest(int Width, int Height, bool FullScreen, int RefreshRate);
