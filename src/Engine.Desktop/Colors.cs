/*
 * Converts engine float colours to raylib's byte colours, clamping each channel to 0..1 before
 * rounding, so 0.5 becomes 128.
 */
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

internal static class Colors
{
    public static RlColor ToRaylib(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public static RlColor WithAlpha(Color c, float alpha) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a * alpha));

    static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
