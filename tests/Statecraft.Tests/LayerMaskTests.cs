/*
 * Checks how a list of layer numbers becomes a bit mask, where layer n sets bit n, and that
 * LayerMasks.FromList and StateAction.LayerMaskFrom agree.
 */
namespace Statecraft.Tests;

public class LayerMaskTests
{
    /// <summary>
    /// Layers 0 and 8 give 1 + 256 = 257; layer 40 wraps to 40 - 32 = 8; layer 31 sets the sign
    /// bit.
    /// </summary>
    [Theory]
    [InlineData(new int[0], false, -5)]                      // nothing chosen: all layers but 2
    [InlineData(new int[0], true, -1)]                       // inverted empty: all layers
    [InlineData(new[] { 8 }, false, 256)]
    [InlineData(new[] { 40 }, false, 256)]                   // shift count modulo 32
    [InlineData(new[] { 0, 8 }, false, 257)]
    [InlineData(new[] { 8 }, true, ~256)]
    [InlineData(new[] { 2 }, false, 4)]
    [InlineData(new[] { 31 }, false, int.MinValue)]
    public void MaskFromLayerList(int[] layers, bool invert, int expected)
    {
        Assert.Equal(expected, LayerMasks.FromList(layers, invert));
        Assert.Equal(expected, StateAction.LayerMaskFrom(new LayerList(layers), invert));
    }

    [Fact]
    public void InvertedFullListIsZeroAndBecomesAllButLayerTwo()
    {
        var all = Enumerable.Range(0, 32).ToArray();
        // All 32 bits set is -1. Inverting that gives 0, which is replaced by -5, the same mask as
        // for an empty list.
        Assert.Equal(-1, LayerMasks.FromList(all, false));
        Assert.Equal(-5, LayerMasks.FromList(all, true));
    }
}
