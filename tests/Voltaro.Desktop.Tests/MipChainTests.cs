using Voltaro.Desktop.Rendering;
using Xunit;

namespace Voltaro.Desktop.Tests;

public class MipChainTests
{
    // Level sizes halve (rounding down, never below 1) to 1×1, one after another, as the GPU upload reads them.
    [Theory]
    [InlineData(4, 4, new[] { 4, 4, 2, 2, 1, 1 })]
    [InlineData(5, 3, new[] { 5, 3, 2, 1, 1, 1 })]
    [InlineData(1, 7, new[] { 1, 7, 1, 3, 1, 1 })]
    [InlineData(7, 1, new[] { 7, 1, 3, 1, 1, 1 })]
    [InlineData(1280, 720, new[] { 1280, 720, 640, 360, 320, 180, 160, 90, 80, 45, 40, 22, 20, 11, 10, 5, 5, 2, 2, 1, 1, 1 })]
    public void Every_level_is_there_down_to_one_texel(int w, int h, int[] sizes)
    {
        Assert.Equal(sizes.Length / 2, MipChain.Levels(w, h));
        long bytes = 0;
        for (int i = 0; i < sizes.Length; i += 2) bytes += sizes[i] * sizes[i + 1] * 4L;
        Assert.Equal(bytes, MipChain.Size(w, h));
        // A flat colour stays that colour at every level, to the last texel (and nothing is written past it).
        var flat = new byte[w * h * 4];
        for (int i = 0; i < flat.Length; i += 4) (flat[i], flat[i + 1], flat[i + 2], flat[i + 3]) = (10, 200, 33, 128);
        var chain = MipChain.BuildArray(flat, w, h);
        Assert.Equal(bytes, chain.Length);
        for (int i = 0; i < chain.Length; i += 4) Assert.Equal((10, 200, 33, 128), (chain[i], chain[i + 1], chain[i + 2], chain[i + 3]));
    }

    [Fact]
    public void A_level_averages_the_two_by_two_above_with_straight_alpha()
    {
        // 2×2: opaque white, transparent black, opaque black, half-transparent red.
        byte[] px = [255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 255, 255, 0, 0, 128];
        var chain = MipChain.BuildArray(px, 2, 2);
        Assert.Equal(px, chain[..16]);
        Assert.Equal(new byte[] { 128, 64, 64, 160 }, chain[16..]);
    }
}
