/*
 * Keeps one GPU copy per engine texture, uploading on first request and again when the version
 * differs. Get stamps the entry with the caller's frame and Trim unloads by that stamp, so both
 * need the same frame counter. The cache owns the handles it returns; a re-upload, Trim or Dispose
 * invalidates them.
 */
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Desktop;

/// <summary>Engine textures on the GPU, refreshed when their version moves.</summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<EngineTexture, (RlTexture Gpu, int Version, int LastFrame)> _entries = new(ReferenceEqualityComparer.Instance);

    public unsafe RlTexture Get(EngineTexture texture, int frame)
    {
        if (_entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            _entries[texture] = entry with { LastFrame = frame };
            return entry.Gpu;
        }
        // A stale entry was still filled in by the failed version check above, so its old handle
        // is freed before being replaced.
        if (_entries.ContainsKey(texture)) Raylib.UnloadTexture(entry.Gpu);
        // The engine keeps the bottom row first; images on the GPU start at the top.
        int stride = texture.Width * 3;
        var flipped = new byte[texture.RawData.Length];
        // With height 4, output row 0 comes from source row 3.
        for (int y = 0; y < texture.Height; y++)
            texture.RawData.Slice((texture.Height - 1 - y) * stride, stride).CopyTo(flipped.AsSpan(y * stride));
        RlTexture gpu;
        fixed (byte* data = flipped)
        {
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        _entries[texture] = (gpu, texture.Version, frame);
        return gpu;
    }

    public void Trim(int frame, int unusedFrames = 120)
    {
        foreach (var (texture, entry) in _entries.ToArray())
        {
            // By default, a texture last used at frame 10 survives frame 129 and goes at 130;
            // destroyed ones go at once.
            if (!texture.IsDestroyed && frame - entry.LastFrame < unusedFrames) continue;
            Raylib.UnloadTexture(entry.Gpu);
            _entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Gpu);
        _entries.Clear();
    }
}
