using Vornhal.Desktop;

namespace Vornhal.Game.Tests.Desktop;

/// <summary>The window icon is drawn by code; these look at the pixels without opening a window.</summary>
public class WindowIconTests
{
    public static TheoryData<int> Sizes() => new(WindowIcon.Sizes);

    static (int R, int G, int B, int A) At(byte[] p, int size, int x, int y)
    {
        int i = (y * size + x) * 4;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_icon_is_a_rounded_tile_with_sky_above_sand_and_a_red_centre(int size)
    {
        byte[] p = WindowIcon.Draw(size);

        Assert.Equal(size * size * 4, p.Length);
        // Rounded corners: (mostly) see-through there, opaque at the middle of each edge.
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.True(At(p, size, x, y).A < 128, $"corner ({x}, {y}) of the {size} px icon is {At(p, size, x, y)}, not see-through");
        foreach (var (x, y) in new[] { (size / 2, 0), (0, size / 2), (size - 1, size / 2), (size / 2, size - 1) })
            Assert.True(At(p, size, x, y).A == 255, $"edge ({x}, {y}) of the {size} px icon is not opaque");

        // Rows run from the top: the dusk sky (more blue than green) at the top, sand (red over green over blue) at the bottom.
        // (A quarter across, clear of the sight.)
        var top = At(p, size, size / 4, 1);
        var bottom = At(p, size, size / 4, size - 2);
        Assert.True(top.B > top.G, $"top of the {size} px icon is {top}, not the sky");
        Assert.True(bottom.R > bottom.G && bottom.G > bottom.B, $"bottom of the {size} px icon is {bottom}, not sand");

        // The sight's red dot in the middle.
        var centre = At(p, size, size / 2, size / 2);
        Assert.True(centre.R > 180 && centre.G < 100 && centre.B < 100, $"centre of the {size} px icon is {centre}, not the red dot");

        // A picture, not a fill: many colours, and the sight's light lines cover a fair share.
        var colours = new HashSet<int>();
        int light = 0;
        for (int i = 0; i < p.Length; i += 4)
        {
            colours.Add(p[i] << 16 | p[i + 1] << 8 | p[i + 2]);
            if (p[i + 3] == 255 && p[i] > 220 && p[i + 1] > 220 && p[i + 2] > 210) light++;
        }
        Assert.True(colours.Count >= Math.Min(size * 2, 100), $"the {size} px icon has only {colours.Count} colours");
        double share = light / (double)(size * size);
        Assert.True(share > 0.05 && share < 0.5, $"the sight covers {share:P0} of the {size} px icon");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(2048)]
    public void Sizes_an_icon_cannot_have_are_refused(int size)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WindowIcon.Draw(size));
    }
}
