/*
 * Checks that the static Screen forwards valid resolution requests to the screen in use and
 * refuses impossible ones. The constructor installs a HeadlessScreen that records requests and a
 * log sink; Dispose removes the sink and puts in a fresh screen, so no size carries over.
 */
namespace Engine.Tests;

public sealed class ScreenTests : IDisposable
{
    readonly HeadlessScreen _screen = new();
    readonly MemoryLogSink _log = new();

    public ScreenTests()
    {
        Screen.Use(_screen);
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Screen.Use(new HeadlessScreen());
    }

    [Fact]
    public void The_headless_screen_starts_at_1280_by_720_and_takes_each_request()
    {
        Assert.Equal((1280, 720, false), (Screen.Width, Screen.Height, Screen.FullScreen));

        Screen.SetResolution(800, 600, fullScreen: true);
        Screen.SetResolution(1920, 1080, fullScreen: false, refreshRate: 60);

        Assert.Equal((1920, 1080, false), (Screen.Width, Screen.Height, Screen.FullScreen));
        // Requests are kept in call order, and a refresh rate left out is recorded as 0.
        Assert.Equal([new ResolutionRequest(800, 600, true, 0), new ResolutionRequest(1920, 1080, false, 60)], _screen.Requests);
    }

    /// <summary>
    /// Either side being zero is enough for a refusal, and so is a negative refresh rate with a
    /// valid size.
    /// </summary>
    [Theory]
    [InlineData(0, 600, 0)]
    [InlineData(800, 0, 0)]
    [InlineData(-800, -600, 0)]
    [InlineData(800, 600, -1)]
    public void Impossible_sizes_are_refused_with_a_warning(int width, int height, int refreshRate)
    {
        Screen.SetResolution(width, height, fullScreen: true, refreshRate);

        Assert.Empty(_screen.Requests);
        Assert.Equal((1280, 720, false), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.Equal(LogLevel.Warning, Assert.Single(_log.Entries).Level);
    }
}
