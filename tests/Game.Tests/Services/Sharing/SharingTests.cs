/*
 * Tests sharing a screenshot with a text, first with a recording sheet and a one-colour screen,
 * then with the desktop sheet that writes files. The share call only starts the work: the frame is
 * captured and handed over during the next step, and the texture is destroyed afterwards. Screen
 * and capture sources are static, so the first test puts the headless ones back.
 */
using Engine;
using Engine.Rendering;
using Sdk;
using Sdk.Share;

namespace Game.Tests.Services.Sharing;

public class SharingTests
{
    /// <summary>Keeps what was shared, reading the image while the share call lasts, as a real sheet does.</summary>
    sealed class RecordingShareSheet : IShareSheet
    {
        public readonly List<(ShareContent Content, Color Pixel)> Shared = [];

        /// <summary>
        /// The pixel is read here because the texture is destroyed by the time the test looks at
        /// the list.
        /// </summary>
        public void Share(ShareContent content) => Shared.Add((content, content.Image!.GetPixel(3, 2)));
    }

    /// <summary>A screen of one colour.</summary>
    sealed class SolidScreen(Color color) : IScreenCapture
    {
        public Texture2D Capture()
        {
            var frame = new Texture2D(Screen.Width, Screen.Height);
            frame.Fill(color);
            return frame;
        }
    }

    [Fact]
    public void AScreenshotOfTheDrawnFrameIsSharedWithTheTextAndThenDestroyed()
    {
        using var w = new ActionWorld();
        var sheet = new RecordingShareSheet();
        SdkServices.Share = sheet;
        var screen = new HeadlessScreen(320, 200);
        Screen.Use(screen);
        ScreenCapture.Use(new SolidScreen(Color.Red));
        try
        {
            // The prefix is needed because plain Sharing means this file's own namespace here.
            var sharing = w.T.Add<global::Sharing>("Sharing");
            w.T.Step();
            Assert.True(MethodCache.TryCall(sharing, "ShareWithScreenshots", "Look at my game!", true, out _));
            Assert.Empty(sheet.Shared);   // not before the frame has been drawn

            w.T.Step();
            var (content, pixel) = Assert.Single(sheet.Shared);
            Assert.Equal(("Look at my game!", "", 320, 200), (content.Text, content.Link, content.Image!.Width, content.Image.Height));
            Assert.Equal(Color.Red, pixel);
            // The reference is still held, but the engine object behind it must be gone.
            Assert.True(Live.IsNone(content.Image));
        }
        finally
        {
            // Runs even when an assertion fails, so later tests do not capture a red 320 by 200
            // screen.
            ScreenCapture.UseHeadless();
            Screen.Use(new HeadlessScreen());
        }
    }

    [Fact]
    public void TheDesktopShareSheetWritesThePngAndTheText()
    {
        using var w = new ActionWorld();
        var sheet = new DesktopShareSheet(w.T.DataDir);
        SdkServices.Share = sheet;
        var sharing = w.T.Add<global::Sharing>("Sharing");
        sharing.ShareWithScreenshots("Look at my game!");
        w.T.Step();

        // These four bytes open the PNG signature, so the file holds an encoded image and not raw
        // pixels.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(sheet.LastImagePath!)[..4]);
        Assert.Contains("Look at my game!", File.ReadAllText(sheet.LastTextPath!));
    }
}
