/*
 * Paints UI commands into the open raylib frame in list order, so later ones cover earlier ones.
 * Draw sends fills, outlines and images straight to raylib and passes text to Text, which the
 * scene renderer also calls directly for its 3D labels. The frame number is only handed on to the
 * texture cache.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Draws the engine's 2D overlay commands: rectangles, outlines, aligned text, images.</summary>
internal sealed class OverlayPainter(FontLibrary fonts, TextureCache textures)
{
    public void Draw(UiDrawList list, int frame)
    {
        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                case UiDrawKind.Fill:
                    if (c.Color.a > 0) Raylib.DrawRectangleRec(Rect(c.Rect), Colors.ToRaylib(c.Color));
                    break;
                case UiDrawKind.Outline:
                    Raylib.DrawRectangleLinesEx(Rect(c.Rect), c.Thickness, Colors.ToRaylib(c.Color));
                    break;
                case UiDrawKind.Text:
                    Text(c.Rect, c.Text, c.FontSize, c.Color, c.Alignment);
                    break;
                // A null or destroyed texture fails this pattern, reaches no other case and so
                // draws nothing.
                case UiDrawKind.Image when c.Texture is { IsDestroyed: false } texture:
                    var gpu = textures.Get(texture, frame);
                    Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), Rect(c.Rect), Vector2.Zero, 0, Colors.ToRaylib(c.Color));
                    break;
            }
        }
    }

    /// <summary>Lines of text placed in a rectangle by alignment; each line is aligned on its own.</summary>
    public void Text(Engine.Rect rect, string text, float size, Color color, TextAlignment alignment)
    {
        var lines = text.Split('\n');
        float lineHeight = TextMetrics.LineHeight(size);
        float block = lines.Length * lineHeight;
        // The alignment's factor shares out the spare height: a 40 tall block in a 100 tall
        // rectangle with factor 0.5 starts 30 below the top.
        float y = rect.y + (rect.height - block) * alignment.Vertical();
        var tint = Colors.ToRaylib(color);
        foreach (var line in lines)
        {
            float width = fonts.MeasureLine(line, size).X;
            float x = rect.x + (rect.width - width) * alignment.Horizontal();
            // The glyph box is the font size tall; centre it in the taller line.
            float top = y + (lineHeight - size) / 2;
            // Rounding to whole pixels keeps the glyphs from being blurred across two pixels.
            Raylib.DrawTextEx(fonts.Font, line, new Vector2(MathF.Round(x), MathF.Round(top)), size, fonts.Spacing(size), tint);
            y += lineHeight;
        }
    }

    static Rectangle Rect(Engine.Rect r) => new(r.x, r.y, r.width, r.height);
}
