/*
 * Checks the two screen actions against a headless 1920 by 1080 screen that records resolution
 * requests. The screen is static, so the constructor installs this one before each test and
 * Dispose replaces it with a fresh default one.
 */
using Engine;

namespace Game.Tests.Services.Helpers;

public sealed class ScreenResolutionTests : IDisposable
{
    readonly HeadlessScreen _screen = new(1920, 1080);

    public ScreenResolutionTests() => Screen.Use(_screen);

    public void Dispose() => Screen.Use(new HeadlessScreen());

    [Theory]
    [InlineData("\"screenWidth\": 1280.5, \"screenHeight\": 720.5", 1280, 720, false, 0)]   // halves go to the even neighbour
    [InlineData("\"screenWidth\": 801.5, \"screenHeight\": 600", 802, 600, false, 0)]
    [InlineData("\"screenWidth\": 1023.4, \"screenHeight\": 767.6", 1023, 768, false, 0)]
    [InlineData("\"fullscreen\": true, \"refreshRate\": 60", 800, 600, true, 60)]          // the reset size
    [InlineData("", 800, 600, false, 0)]
    public void SetScreenResolutionRequestsTheRoundedSize(string fields, int width, int height, bool fullScreen, int refreshRate)
    {
        using var w = new ActionWorld();
        var m = w.Run($$"""{ "type": "SetScreenResolution", "fields": { {{fields}} } }""", ["FINISHED"]);
        // Single also fails if the action asks twice. The size is compared after rounding, so
        // 1023.4 by 767.6 must arrive as 1023 by 768, and fields without a size must give 800 by
        // 600.
        Assert.Equal(new ResolutionRequest(width, height, fullScreen, refreshRate), Assert.Single(_screen.Requests));
        Assert.Equal("FINISHED", m.CurrentStateName);
    }

    [Fact]
    public void GetScreenResolutionStoresTheSizeInPixels()
    {
        using var w = new ActionWorld();
        var m = w.Run("""{ "type": "GetScreenResolution", "fields": { "storeScreenWidth": { "var": "w" }, "storeScreenHeight": { "var": "h" } } }""",
            ["FINISHED"], variablesJson: """[ { "name": "w", "kind": "float" }, { "name": "h", "kind": "float" } ]""");
        // Both variables are floats, so the whole pixel counts are compared as floats.
        Assert.Equal((1920f, 1080f), (m.Variables.GetFloat("w")!.Value, m.Variables.GetFloat("h")!.Value));
        Assert.Equal("FINISHED", m.CurrentStateName);
    }
}
