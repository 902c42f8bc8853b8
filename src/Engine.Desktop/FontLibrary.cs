using System.Diagnostics;
using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The UI's TrueType font with Latin and Cyrillic glyphs: DejaVu Sans, found through
/// fontconfig or at its usual path. Without it, raylib's built-in font (Latin only) is used
/// and one warning says so. Also measures text for the engine's layout.
/// </summary>
internal sealed class FontLibrary : ITextMeasurer, IDisposable
{
    const string UsualPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Glyphs are rendered at this pixel size and scaled for other sizes.</summary>
    const int BaseSize = 48;

    readonly bool _owned;

    public Font Font { get; }
    public string? Path { get; }

    /// <summary>Extra gap between glyphs: none for a TrueType font, whose advances already space it.</summary>
    public float Spacing(float fontSize) => _owned ? 0f : fontSize / 10f;

    public FontLibrary()
    {
        Path = FindDejaVu();
        if (Path is not null)
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(Path, BaseSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Font = font;
                _owned = true;
                return;
            }
            Log.Warning($"UI font \"{Path}\" could not be loaded; using the built-in font, which has no Cyrillic letters");
        }
        else
        {
            Log.Warning("UI font DejaVu Sans was not found (install fonts-dejavu-core); using the built-in font, which has no Cyrillic letters");
        }
        Font = Raylib.GetFontDefault();
        Path = null;
    }

    public Vector2 MeasureLine(string line, float fontSize) =>
        line.Length == 0 ? new Vector2(0, fontSize) : Raylib.MeasureTextEx(Font, line, fontSize, Spacing(fontSize));

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);      // ASCII
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);     // Latin-1 and Latin Extended-A
        for (int c = 0x400; c <= 0x4FF; c++)                  // Cyrillic, without the combining marks
            if (c is < 0x483 or > 0x489) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25BC, 0x2713, 0x2715]);
        return list.ToArray();
    }

    static string? FindDejaVu()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "DejaVu Sans"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is not null)
            {
                string path = process.StandardOutput.ReadToEnd().Trim();
                process.WaitForExit(5000);
                // fontconfig answers with its best substitute when DejaVu is missing; only take DejaVu itself.
                if (path.Length > 0 && File.Exists(path) && System.IO.Path.GetFileName(path).StartsWith("DejaVuSans", StringComparison.Ordinal))
                    return path;
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine: try the usual path.
        }
        return File.Exists(UsualPath) ? UsualPath : null;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
