using Engine.Rendering;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Desktop;

/// <summary>
/// Reads back the frame drawn so far. The host keeps the frame open until the end-of-frame
/// routines have run, so a capture there sees the whole frame just drawn.
/// </summary>
internal sealed class FrameCapture : IScreenCapture
{
    public unsafe EngineTexture Capture()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new EngineTexture(image.Width, image.Height) { Name = "Screenshot" };
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var rgb = new byte[image.Width * image.Height * 3];
            // The image starts at the top row; the engine's textures start at the bottom.
            for (int y = 0; y < image.Height; y++)
            {
                var from = rgba.Slice((image.Height - 1 - y) * image.Width * 4, image.Width * 4);
                var to = rgb.AsSpan(y * image.Width * 3, image.Width * 3);
                for (int x = 0; x < image.Width; x++)
                {
                    to[x * 3] = from[x * 4];
                    to[x * 3 + 1] = from[x * 4 + 1];
                    to[x * 3 + 2] = from[x * 4 + 2];
                }
            }
            texture.LoadRawData(rgb);
            return texture;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Saves the frame as a PNG under the data folder's "screenshots" and returns the path.</summary>
    public string SaveScreenshot()
    {
        var shot = Capture();
        string folder = DataFolder.Combine("screenshots");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        File.WriteAllBytes(path, shot.EncodeToPng());
        shot.Destroy();
        return path;
    }
}
