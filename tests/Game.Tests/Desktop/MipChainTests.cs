using Vornhal.Desktop.Rendering;
using Vornhal.Engine;
using Xunit;

namespace Vornhal.Game.Tests.Desktop;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(128, 128, 8)]
    [InlineData(256, 128, 9)]
    [InlineData(28, 22, 5)]   // 28x22, 14x11, 7x5, 3x2, 1x1
    [InlineData(1, 9, 4)]     // 1x9, 1x4, 1x2, 1x1
    public void The_chain_goes_down_to_one_texel_and_holds_every_level(int w, int h, int levels)
    {
        var chain = MipChain.Build(new Color32[w * h], w, h, out int made);
        Assert.Equal(levels, made);
        Assert.Equal(levels, MipChain.LevelCount(w, h));
        int total = 0;
        for (int l = 0, x = w, y = h; l < levels; l++, x = Math.Max(1, x / 2), y = Math.Max(1, y / 2)) total += x * y;
        Assert.Equal(total, chain.Length);
    }

    [Fact]
    public void Each_level_averages_the_texels_under_it()
    {
        // 2 x 2 of black, white, red, transparent: the next level is their rounded mean.
        var px = new[] { new Color32(0, 0, 0, 255), new Color32(255, 255, 255, 255), new Color32(255, 0, 0, 255), new Color32(0, 0, 0, 0) };
        var chain = MipChain.Build(px, 2, 2, out _);
        Assert.Equal(px, chain[..4]);
        Assert.Equal(new Color32(128, 64, 64, 191), chain[4]);
    }

    [Fact]
    public void An_odd_last_column_and_row_fold_into_the_level_below_so_an_edge_keeps_its_colour()
    {
        // 3 x 3: the level below is one texel, the mean of all nine, not of the top-left four.
        var px = new Color32[9];
        for (int i = 0; i < 9; i++) px[i] = new Color32(0, 0, 0, 255);
        px[8] = new Color32(252, 252, 252, 255); // the bottom-right corner alone is bright
        var chain = MipChain.Build(px, 3, 3, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(new Color32(28, 28, 28, 255), chain[9]);
    }

    [Fact]
    public void Too_few_pixels_for_the_size_are_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new Color32[3], 2, 2, out _));
    }
}
