using Vornak.Platform;

namespace Vornak.Tests.Window;

/// <summary>The font atlas' mipmaps, made on the CPU in the layout the GPU upload reads level after level.</summary>
public class MipChainTests
{
    [Theory]
    // width, height, levels
    [InlineData(1024, 1024, 11)]
    [InlineData(1024, 512, 11)]
    [InlineData(5, 3, 3)]     // 5x3, 2x1, 1x1
    [InlineData(1, 4, 3)]
    [InlineData(1, 1, 1)]
    public void A_chain_goes_down_to_one_pixel_halving_each_side_but_never_below_one(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        long bytes = 0;
        for (int l = 0, lw = w, lh = h; l < levels; l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) bytes += lw * lh * 2;
        Assert.Equal(bytes, MipChain.Build(new byte[w * h * 2], w, h, 2).Length);
    }

    [Theory]
    // width, height, bytes per pixel, the top level, every level after it
    [InlineData(2, 2, 2, new byte[] { 255, 0, 255, 10, 255, 20, 255, 31 }, new byte[] { 255, 15 })]          // (0+10+20+31)/4 = 15.25
    [InlineData(2, 2, 1, new byte[] { 0, 1, 1, 0 }, new byte[] { 1 })]                                      // 0.5 rounds up
    [InlineData(3, 1, 1, new byte[] { 10, 20, 200 }, new byte[] { 15 })]                                   // an odd edge: the block that exists
    [InlineData(1, 4, 1, new byte[] { 0, 100, 200, 255 }, new byte[] { 50, 228, 139 })]                    // a column halves down its length
    [InlineData(4, 2, 1, new byte[] { 0, 4, 8, 12, 4, 8, 12, 16 }, new byte[] { 4, 12, 8 })]
    public void Each_level_is_the_rounded_mean_of_the_blocks_above_it(int w, int h, int bpp, byte[] top, byte[] below)
    {
        var chain = MipChain.Build(top, w, h, bpp);
        Assert.Equal(top, chain[..top.Length]);
        Assert.Equal(below, chain[top.Length..]);
    }

    [Fact]
    public void Fewer_pixels_than_the_size_is_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[7], 2, 2, 2));
    }
}
