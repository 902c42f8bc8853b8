namespace Engine.Rendering;

/// <summary>
/// An RGB image with 8 bits a channel. Row 0 is the bottom row, as screen points count from
/// the bottom; <see cref="EncodeToPng"/> writes the top row first, as image files do.
/// Changes bump <see cref="Version"/> on <see cref="Apply"/>, so the renderer re-uploads.
/// </summary>
public sealed class Texture2D : Asset
{
    byte[] _pixels;

    public int Width { get; }
    public int Height { get; }

    /// <summary>Counts applied changes.</summary>
    public int Version { get; private set; }

    public Texture2D(int width, int height)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}: both sides must be at least 1 pixel");
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 3];
    }

    /// <summary>The pixels row after row from the bottom, three bytes (red, green, blue) each.</summary>
    public ReadOnlySpan<byte> RawData => _pixels;

    /// <summary>Replaces every pixel; <paramref name="rgb"/> holds Width x Height x 3 bytes, bottom row first.</summary>
    public void LoadRawData(ReadOnlySpan<byte> rgb)
    {
        if (rgb.Length != _pixels.Length)
            throw new ArgumentException($"texture \"{Name}\" is {Width}x{Height} and needs {_pixels.Length} bytes of RGB, not {rgb.Length}");
        rgb.CopyTo(_pixels);
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromRgba32(_pixels[i], _pixels[i + 1], _pixels[i + 2]);
    }

    /// <summary>Sets one pixel (alpha is ignored); call <see cref="Apply"/> when done.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        _pixels[i] = ToByte(color.r);
        _pixels[i + 1] = ToByte(color.g);
        _pixels[i + 2] = ToByte(color.b);
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color color)
    {
        byte r = ToByte(color.r), g = ToByte(color.g), b = ToByte(color.b);
        for (int i = 0; i < _pixels.Length; i += 3)
        {
            _pixels[i] = r;
            _pixels[i + 1] = g;
            _pixels[i + 2] = b;
        }
    }

    /// <summary>
    /// Copies the part <paramref name="source"/> of the last frame drawn (screen pixels,
    /// bottom-left origin) into this texture at (<paramref name="destX"/>, <paramref name="destY"/>).
    /// Call it after the frame's end (a routine's <see cref="WaitEndOfFrame"/>); parts outside either image are skipped.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var frame = ScreenCapture.CaptureScreenshotAsTexture();
        int sx = (int)MathF.Round(source.x), sy = (int)MathF.Round(source.y);
        int w = (int)MathF.Round(source.width), h = (int)MathF.Round(source.height);
        for (int row = 0; row < h; row++)
        {
            int fy = sy + row, ty = destY + row;
            if (fy < 0 || fy >= frame.Height || ty < 0 || ty >= Height) continue;
            for (int col = 0; col < w; col++)
            {
                int fx = sx + col, tx = destX + col;
                if (fx < 0 || fx >= frame.Width || tx < 0 || tx >= Width) continue;
                int from = (fy * frame.Width + fx) * 3, to = (ty * Width + tx) * 3;
                _pixels[to] = frame._pixels[from];
                _pixels[to + 1] = frame._pixels[from + 1];
                _pixels[to + 2] = frame._pixels[from + 2];
            }
        }
    }

    /// <summary>Marks the pixel changes as done.</summary>
    public void Apply() => Version++;

    /// <summary>The image as a PNG file (8-bit RGB, top row first).</summary>
    public byte[] EncodeToPng() => PngEncoder.EncodeRgb(_pixels, Width, Height, bottomRowFirst: true);

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside texture \"{Name}\" of {Width}x{Height}");
        return (y * Width + x) * 3;
    }

    static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
