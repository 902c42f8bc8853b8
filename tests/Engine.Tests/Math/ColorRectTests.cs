/*
 * Checks the edge rules of Rect and the conversion, printing and blending of Color. Rect treats
 * its min edges as inside and its max edges as outside, so rectangles that only touch neither
 * contain each other's border nor overlap.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Tests;

public class ColorRectTests
{
    [Theory]
    [InlineData(0, 0, true)]         // min edges are inside
    [InlineData(9.99f, 4.99f, true)]
    [InlineData(10, 2, false)]       // max edges are outside
    [InlineData(5, 5, false)]
    [InlineData(-0.01f, 2, false)]
    public void Rect_contains_its_min_edges_but_not_its_max_edges(float x, float y, bool inside) =>
        Assert.Equal(inside, new Rect(0, 0, 10, 5).Contains(new Vector2(x, y)));

    /// <summary>
    /// The second row starts at x = 10, just where the fixed rectangle ends; the third ends at (0,
    /// 0), just where it begins.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 10, 10, true)]
    [InlineData(10, 0, 3, 3, false)]   // touching edges do not overlap
    [InlineData(-3, -3, 3, 3, false)]
    [InlineData(2, 1, 1, 1, true)]     // wholly inside
    public void Rect_overlaps_only_when_area_is_shared(float x, float y, float w, float h, bool overlaps)
    {
        var a = new Rect(0, 0, 10, 5);
        var b = new Rect(x, y, w, h);
        Assert.Equal(overlaps, a.Overlaps(b));
        // Overlap has to be symmetric, so the swapped call must agree.
        Assert.Equal(overlaps, b.Overlaps(a));
    }

    [Fact]
    public void Color_reads_8_bit_channels_and_prints_the_same_in_every_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German number format writes a decimal comma, so text made with the current culture
            // would fail the comparison below.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Color c = Color.FromRgba32(255, 51, 0);
            // 51 / 255 is 0.2, and alpha becomes 1 when it is left out.
            Assert.Equal(new Color(1f, 0.2f, 0f, 1f), c);
            Assert.Equal("RGBA(1.000, 0.200, 0.000, 1.000)", c.ToString());
        }
        finally
        {
            // Restored even after a failure, so that later code on this thread does not inherit
            // the German format.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// A t of 3 is treated as 1, so the end colour comes back exactly and is not extrapolated.
    /// </summary>
    [Fact]
    public void Color_lerp_clamps_t() =>
        Assert.Equal(Color.White, Color.Lerp(Color.Clear, Color.White, 3f));
}
