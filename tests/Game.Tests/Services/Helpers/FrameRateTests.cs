/*
 * Calls each FPS preset by its method name and checks the value it leaves in the static
 * FrameRate.Target, which is put back to the platform default afterwards.
 */
using Engine;
using Engine.Testing;

namespace Game.Tests.Services.Helpers;

public class FrameRateTests
{
    [Theory]
    [InlineData("set30fps", 30)]
    [InlineData("set60fps", 60)]
    [InlineData("set120fps", 120)]
    public void EachPresetSetsTheTargetFrameRate(string preset, int target)
    {
        using var t = new TestWorld();
        var fps = t.Add<FPS>("FPS");
        try
        {
            // Starts from the default, so a target left by an earlier row can't pass the check.
            FrameRate.Target = FrameRate.PlatformDefault;
            Assert.True(MethodCache.TryCall(fps, preset), preset + " is not callable by name");
            Assert.Equal(target, FrameRate.Target);
        }
        finally
        {
            FrameRate.Target = FrameRate.PlatformDefault;
        }
    }
}
