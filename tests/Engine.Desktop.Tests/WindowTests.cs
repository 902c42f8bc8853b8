/*
 * Opens a real window on TestScene, runs 60 frames on a hand-driven clock and checks the captured
 * picture by its pixels. A FrameGrabber in the same world takes the picture from inside the frame
 * loop, and the test reads it after the host has closed. The text and panel rectangles and the
 * torso's projected point are taken before closing, then compared with the image through
 * CountWhere and Near. The PNG is written before the pixel checks, so a failed check still leaves
 * a picture to look at.
 */
using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.Testing;
using Xunit.Abstractions;

namespace Engine.Desktop.Tests;

public sealed class WindowTests(ITestOutputHelper output)
{
    /// <summary>Takes the frame drawn in a given frame, from the end of that frame, as game code does.</summary>
    sealed class FrameGrabber : Component
    {
        public int frame;
        public Texture2D? shot;

        protected override void Start() => StartRoutine(Grab());

        IEnumerator Grab()
        {
            // The test runs 60 frames, so this frame number must be reached within them; otherwise
            // shot stays null and the type check on it fails.
            yield return new WaitUntil(() => Time.FrameCount >= frame);
            yield return WaitEndOfFrame.Instance;
            shot = ScreenCapture.CaptureScreenshotAsTexture();
        }
    }

    [Fact]
    public void The_test_scene_draws_lit_shapes_ui_text_and_the_character_where_the_camera_projects_it()
    {
        // Without a display the test returns here and passes without opening a window.
        if (!TestDisplay.TryEnsure(output, out var virtualDisplay)) return;
        using var display = virtualDisplay;
        using var t = new TestWorld();
        var scene = TestScene.Build(t.World);
        var grabber = new SceneObject("Grabber", t.World).AddComponent<FrameGrabber>();
        grabber.frame = 60;

        var host = new DesktopHost(t.World, new DesktopHostOptions { Title = "Desktop test", Width = 1280, Height = 720 });
        host.Open();
        Rect russian, english, panel;
        Vector3 torso;
        try
        {
            Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
            for (int i = 0; i < 60; i++)
            {
                // The clock moves by a fixed 1/60 s before each frame, so the loop covers one
                // second of animation however fast the machine is.
                t.Clock.Advance(1 / 60.0);
                host.RunFrame();
            }
            // Read the layout while the window still sets the screen size.
            russian = scene.Russian.ScreenRect;
            english = scene.English.ScreenRect;
            panel = scene.Panel.ScreenRect;
            torso = scene.Camera.WorldToScreenPoint(scene.Character.Transform.Position + new Vector3(0, 1.2f, 0));
        }
        finally { host.Close(); }

        var shot = Assert.IsType<Texture2D>(grabber.shot);
        string png = Path.Combine(AppContext.BaseDirectory, "desktop-test-scene.png");
        File.WriteAllBytes(png, shot.EncodeToPng());
        output.WriteLine("screenshot: " + png);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        Assert.False(t.Log.Contains("UI font"), "the UI font with Cyrillic glyphs was loaded");

        // Not blank: many colours, and the sky colour is far from everywhere.
        var colours = new HashSet<int>();
        int sky = 0;
        for (int y = 0; y < shot.Height; y += 4)
            for (int x = 0; x < shot.Width; x += 4)
            {
                var c = shot.GetPixel(x, y);
                colours.Add(Quantise(c));
                if (Near(c, scene.Camera.backgroundColor, 0.02f)) sky++;
            }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours in the frame");
        // One pixel in 16 is sampled: 1280 * 720 / 16 = 57,600 samples, of which at most three
        // quarters, 43,200, may be sky.
        Assert.InRange(sky, 1, shot.Width * shot.Height / 16 * 3 / 4);

        // The panel shows in its colour, and each line of text puts light pixels on it.
        Assert.True(Near(shot.GetPixel((int)panel.x + 8, (int)panel.y + 6), TestScene.PanelColor, 0.02f), "the panel is drawn in its colour");
        // White sums to 3, the panel to 0.52 and the sky to 2.08, so a limit of 2.1 lets light
        // glyph pixels through but neither background.
        Assert.True(CountWhere(shot, russian, c => c.r + c.g + c.b > 2.1f) > 300, "the Russian text is drawn");
        Assert.True(CountWhere(shot, english, c => c.r + c.g + c.b > 2.1f) > 300, "the English text is drawn");
        Assert.True(CountWhere(shot, russian, c => !Near(c, TestScene.PanelColor, 0.05f)) > 300, "the Russian text differs from its panel");

        // The character's body colour is where the camera projects its torso, not at the mirrored place.
        static bool Orange(Color c) => c.r > c.g * 1.2f && c.g > c.b * 1.5f && c.r > 0.3f;
        var around = new Rect(torso.X - 10, torso.Y - 10, 20, 20);
        // Reflects x about the centre column, 640. As torso.X must exceed 700, the mirrored centre
        // lies below 580 and the two 20-pixel squares cannot overlap.
        var mirrored = new Rect(1280 - torso.X - 10, torso.Y - 10, 20, 20);
        Assert.True(torso.X > 700, "the character stands right of the centre");
        Assert.True(CountWhere(shot, around, Orange) > 60, $"the character's body is drawn at {torso.X:F0}, {torso.Y:F0}");
        Assert.True(CountWhere(shot, mirrored, Orange) < 10, "nothing orange at the mirrored place");
    }

    /// <summary>
    /// Clips the rectangle to the image first, so a part outside is not counted and a rectangle
    /// wholly outside gives 0.
    /// </summary>
    static int CountWhere(Texture2D shot, Rect rect, Func<Color, bool> test)
    {
        int count = 0;
        for (int y = Math.Max(0, (int)rect.y); y < Math.Min(shot.Height, (int)rect.yMax); y++)
            for (int x = Math.Max(0, (int)rect.x); x < Math.Min(shot.Width, (int)rect.xMax); x++)
                if (test(shot.GetPixel(x, y))) count++;
        return count;
    }

    static bool Near(Color a, Color b, float tolerance) =>
        MathF.Abs(a.r - b.r) <= tolerance && MathF.Abs(a.g - b.g) <= tolerance && MathF.Abs(a.b - b.b) <= tolerance;

    /// <summary>
    /// Packs the colour into 15 bits, 5 per channel, so that tiny shading differences do not count
    /// as new colours. The sky (0.5, 0.68, 0.9) becomes 15, 21, 27, which packs to 16059.
    /// </summary>
    static int Quantise(Color c) => ((int)(c.r * 31) << 10) | ((int)(c.g * 31) << 5) | (int)(c.b * 31);
}
