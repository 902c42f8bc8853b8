using Engine.Desktop;
using Xunit.Abstractions;

namespace Engine.Desktop.Tests;

/// <summary>
/// A display for window tests: the one in DISPLAY, or a virtual one started for the test.
/// Without either, the test is skipped with a note, except on CI (CI=true), where that is a failure.
/// </summary>
internal static class TestDisplay
{
    static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>True when a window can be opened; <paramref name="started"/> is the virtual display to stop afterwards.</summary>
    public static bool TryEnsure(ITestOutputHelper output, out VirtualDisplay? started)
    {
        started = null;
        if (DesktopHost.DisplayAvailable) return true;
        try
        {
            started = VirtualDisplay.Start(1280, 720);
            output.WriteLine($"started Xvfb on {started.Display}");
            return true;
        }
        catch (InvalidOperationException ex)
        {
            if (OnCi) throw new InvalidOperationException("CI needs a display for the window tests and none could be started: " + ex.Message, ex);
            output.WriteLine("SKIPPED: no display and no Xvfb (" + ex.Message + "); install xvfb to run the window tests");
            return false;
        }
    }
}
