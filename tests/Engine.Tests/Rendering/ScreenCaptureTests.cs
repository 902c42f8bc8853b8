/*
 * Checks screen capture with a 64 x 32 screen, both headless and with a fake host. FakeFrames acts
 * as renderer and capture source at once: Render stores the frame number and Capture paints it
 * into the blue channel, so a pixel tells which frame it came from. Capture source and screen are
 * shared static state, which Dispose puts back after each test.
 */
using System.Collections;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests;

public sealed class ScreenCaptureTests : IDisposable
{
    readonly TestWorld _t = new();
    readonly ScreenSize _screen = new(64, 32);

    public void Dispose()
    {
        ScreenCapture.UseHeadless();
        _screen.Dispose();
        _t.Dispose();
    }

    /// <summary>A host stand-in: the frame it "draws" is a gradient stamped with the frame number.</summary>
    sealed class FakeFrames : IScreenCapture, IFrameRenderer
    {
        public int DrawnFrame;

        public void Render(World w) => DrawnFrame = w.Time.FrameCount;

        public Texture2D Capture()
        {
            var t = new Texture2D(Screen.Width, Screen.Height);
            // Red is x and green is y, so a pixel also shows which screen position it was read
            // from. The byte casts wrap above 255; the 64 x 32 screen and the few frames stepped
            // here stay below that.
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                    t.SetPixel(x, y, Color.FromRgba32((byte)x, (byte)y, (byte)DrawnFrame));
            return t;
        }
    }

    sealed class Sharer : Component
    {
        public Texture2D? shot;
        public int frameAtCapture;

        public IEnumerator Capture()
        {
            // ReadPixels has to wait for this: earlier in the frame the renderer has not run yet,
            // and the capture would carry the previous frame's number.
            yield return WaitEndOfFrame.Instance;
            frameAtCapture = Time.FrameCount;
            shot = new Texture2D(Screen.Width, Screen.Height);
            shot.ReadPixels(new Rect(0, 0, Screen.Width, Screen.Height), 0, 0);
            shot.Apply();
        }
    }

    [Fact]
    public void Headless_capture_is_a_black_texture_of_the_screen_size()
    {
        var shot = ScreenCapture.CaptureScreenshotAsTexture();

        Assert.Equal((64, 32), (shot.Width, shot.Height));
        Assert.All(shot.RawData.ToArray(), b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_routine_waiting_for_the_end_of_the_frame_reads_the_frame_just_drawn()
    {
        var frames = new FakeFrames();
        _t.World.Renderer = frames;
        ScreenCapture.Use(frames);
        var sharer = _t.Add<Sharer>();
        _t.Step(2);

        sharer.StartRoutine(sharer.Capture());
        // Within this one step the routine starts, the world renders and the routine resumes.
        // Resuming before Render would leave blue one lower than frameAtCapture.
        _t.Step();

        Assert.NotNull(sharer.shot);
        Assert.Equal(sharer.frameAtCapture, (int)MathF.Round(sharer.shot!.GetPixel(5, 7).b * 255));
        // The far corner shows that the read covered the full 64 x 32 area with neither axis
        // flipped.
        Assert.Equal(Color.FromRgba32(63, 31, (byte)sharer.frameAtCapture), sharer.shot.GetPixel(63, 31));
    }

    [Fact]
    public void Reading_part_of_the_frame_places_it_at_the_destination_and_skips_what_falls_outside()
    {
        ScreenCapture.Use(new FakeFrames());
        var texture = new Texture2D(8, 8);

        // Screen (10, 20) lands on texture (4, 4), so texture 7 comes from screen 13 and 23. The
        // last two columns and rows would land on 8 and 9, outside the 8 x 8 texture, and are
        // dropped.
        texture.ReadPixels(new Rect(10, 20, 6, 6), 4, 4);

        // Blue is 0 because Render was not called and DrawnFrame keeps its default.
        Assert.Equal(Color.FromRgba32(10, 20, 0), texture.GetPixel(4, 4));
        Assert.Equal(Color.FromRgba32(13, 23, 0), texture.GetPixel(7, 7));
        Assert.Equal(Color.Black, texture.GetPixel(3, 3));
    }
}
