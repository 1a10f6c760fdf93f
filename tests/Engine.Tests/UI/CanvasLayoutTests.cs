/*
 * Checks where canvases and UI rectangles end up in window pixels for a given window size. The
 * layout tests build a canvas with a 1280 x 720 reference through UiFixture, hang objects under
 * it, set the window size and compare the result with worked numbers. Coordinates grow to the
 * right and downwards, and canvas units turn into pixels through the canvas scale and origin. Two
 * tests stand apart: one places a UiRect without a world, the other measures allocations.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// At takes an anchor, an offset and a size, and the pivot sits on the anchor: bottom-right in
    /// a 1280-wide canvas gives x = 1280 - 10 - 100 = 1170. The top-band stretches between its
    /// anchors, so its width is the parent's plus SizeDelta, 1280 - 40 = 1240.
    /// </summary>
    static UiRect Placement(string kind) => kind switch
    {
        "top-left" => UiRect.At(new Vector2(0, 0), new Vector2(10, 20), new Vector2(100, 50)),
        "bottom-right" => UiRect.At(new Vector2(1, 1), new Vector2(-10, -20), new Vector2(100, 50)),
        "centre" => UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100)),
        "stretch-10" => UiRect.Stretch(10, 10, 10, 10),
        "top-band" => new UiRect { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(-40, 60), AnchoredPosition = new Vector2(0, 5) },
        _ => throw new ArgumentException(kind),
    };

    static void Near(Rect expected, Rect actual)
    {
        // Scaled edges carry float error, so they are compared to within a fiftieth of a pixel.
        const float eps = 0.02f;
        Assert.True(MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps &&
                    MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps,
            $"expected {expected}, got {actual}");
    }

    // Expand: scale = min(w/1280, h/720) and the canvas reaches every edge of the window.
    [Theory]
    [InlineData(1280, 720, "top-left", 10, 20, 100, 50)]
    [InlineData(1920, 1080, "top-left", 15, 30, 150, 75)]
    [InlineData(800, 600, "top-left", 6.25, 12.5, 62.5, 31.25)]
    [InlineData(2560, 1080, "top-left", 15, 30, 150, 75)]
    [InlineData(1280, 720, "bottom-right", 1170, 650, 100, 50)]
    [InlineData(1920, 1080, "bottom-right", 1755, 975, 150, 75)]
    [InlineData(800, 600, "bottom-right", 731.25, 556.25, 62.5, 31.25)]
    [InlineData(2560, 1080, "bottom-right", 2395, 975, 150, 75)]
    [InlineData(1280, 720, "centre", 540, 310, 200, 100)]
    [InlineData(1920, 1080, "centre", 810, 465, 300, 150)]
    [InlineData(800, 600, "centre", 337.5, 268.75, 125, 62.5)]
    [InlineData(2560, 1080, "centre", 1130, 465, 300, 150)]
    [InlineData(1280, 720, "stretch-10", 10, 10, 1260, 700)]
    [InlineData(1920, 1080, "stretch-10", 15, 15, 1890, 1050)]
    [InlineData(800, 600, "stretch-10", 6.25, 6.25, 787.5, 587.5)]
    [InlineData(2560, 1080, "stretch-10", 15, 15, 2530, 1050)]
    [InlineData(1280, 720, "top-band", 20, 5, 1240, 60)]
    [InlineData(800, 600, "top-band", 12.5, 3.125, 775, 37.5)]
    [InlineData(2560, 1080, "top-band", 30, 7.5, 2500, 90)]
    public void Anchored_rectangles_land_where_the_window_size_puts_them(float w, float h, string kind, float x, float y, float rw, float rh)
    {
        // At 800 x 600 the scale is min(0.625, 0.833) = 0.625 and the canvas is 1280 x 960 units,
        // so the bottom-right box has y = (960 - 20 - 50) * 0.625 = 556.25.
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var go = ui.World.Create("box", canvas.Transform);
        var rect = go.AddComponent(Placement(kind));
        var image = go.AddComponent(new Image());
        ui.Screen(w, h);
        Near(new Rect(x, y, rw, rh), rect.ScreenRect);
        Assert.Equal(rect.ScreenRect, image.ScreenRect);
    }

    [Theory]
    [InlineData(CanvasScaling.Expand, 2560, 1080, 1.5, 0, 0, 1706.667, 720)]
    [InlineData(CanvasScaling.Letterbox, 2560, 1080, 1.5, 320, 0, 1280, 720)]
    [InlineData(CanvasScaling.Letterbox, 800, 600, 0.625, 0, 75, 1280, 720)]
    [InlineData(CanvasScaling.MatchWidth, 800, 600, 0.625, 0, 0, 1280, 960)]
    [InlineData(CanvasScaling.MatchHeight, 800, 600, 0.8333333, 0, 0, 960, 720)]
    [InlineData(CanvasScaling.MatchHeight, 2560, 1080, 1.5, 0, 0, 1706.667, 720)]
    public void Scaling_modes_fit_the_reference_resolution(CanvasScaling mode, float w, float h, float scale, float ox, float oy, float cw, float ch)
    {
        // Scale is pixels per canvas unit, Origin is in window pixels and Size in canvas units.
        // Letterbox at 800 x 600 uses 450 of 600 rows (720 * 0.625) and centres them, giving an
        // origin of 75; MatchHeight there takes 600 / 720 and is 800 / 0.8333 = 960 units wide.
        using var ui = new UiFixture();
        var canvas = ui.Canvas(scaling: mode).GetComponent<Canvas>()!;
        ui.Screen(w, h);
        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(ox, canvas.Origin.X, 3);
        Assert.Equal(oy, canvas.Origin.Y, 3);
        Assert.Equal(cw, canvas.Size.X, 2);
        Assert.Equal(ch, canvas.Size.Y, 2);
    }

    [Fact]
    public void Letterboxed_corner_anchors_stay_inside_the_reference_area()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas(scaling: CanvasScaling.Letterbox);
        var rect = ui.World.Create("corner", canvas.Transform).AddComponent(Placement("bottom-right"));
        ui.Screen(2560, 1080);
        // The 320 px bar shifts the box, which lands at x = 2075 where Expand would put it at
        // 2395.
        Near(new Rect(320 + 1170 * 1.5f, 975, 150, 75), rect.ScreenRect);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_follow_its_scale_about_the_pivot()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var panel = ui.World.Create("panel", canvas.Transform);
        panel.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100)));
        // Without a UiRect an object fills its parent's rectangle, as the label below does too.
        var fill = ui.World.Create("fill", panel.Transform).AddComponent(new Image());
        var corner = ui.World.Create("corner", panel.Transform);
        var cornerRect = corner.AddComponent(UiRect.At(new Vector2(1, 0), new Vector2(-5, 5), new Vector2(20, 10)));
        var label = ui.World.Create("label", corner.Transform).AddComponent(new Text { Value = "x" });

        ui.Screen(1280, 720);
        Near(new Rect(540, 310, 200, 100), fill.ScreenRect);
        Near(new Rect(715, 315, 20, 10), cornerRect.ScreenRect);
        Near(cornerRect.ScreenRect, label.ScreenRect);

        // Halving about the centre pivot at (640, 360) also halves each child's distance from it:
        // the corner goes from 715 to 640 + 75 * 0.5 = 677.5.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        ui.Host.Step();
        Near(new Rect(590, 335, 100, 50), fill.ScreenRect);
        Near(new Rect(677.5f, 337.5f, 10, 5), cornerRect.ScreenRect);
        Assert.Equal(0.5f, label.PixelScale.Y, 4);
    }

    [Fact]
    public void Offsets_move_the_edges_of_a_rectangle()
    {
        // An off-centre pivot makes a mix-up of its weights show in the result.
        var r = new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new Vector2(0.25f, 0.75f) };
        r.OffsetMin = new Vector2(10, 20);
        r.OffsetMax = new Vector2(-30, -40);
        // The edges move to 10 and 100 - 30 = 70 across, 20 and 100 - 40 = 60 down, so 60 x 40
        // remains. Reading the offsets back shows that setting OffsetMax left OffsetMin alone.
        Assert.Equal(new Rect(10, 20, 60, 40), r.Place(new Rect(0, 0, 100, 100)));
        Assert.Equal(new Vector2(10, 20), r.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), r.OffsetMax);
    }

    [Fact]
    public void Laying_out_and_routing_a_hud_allocates_nothing_once_warm()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        for (int i = 0; i < 12; i++)
        {
            var b = ui.Button(canvas, "b" + i, 20 + i * 100, 600, 90, 90, interactable: i % 3 != 0);
            ui.World.Create("label", b.Transform).AddComponent(new Text { Value = "x" });
        }
        var bar = ui.Box(canvas, "bar", 20, 20, 300, 20);
        var fill = ui.World.Create("fill", bar.Transform).AddComponent(new Image());
        var slider = bar.AddComponent(new Slider { MaxValue = 100, Value = 50, Fill = fill });
        // A press, move and release run the pointer path once, so that one-time allocations happen
        // before the count.
        ui.Down(10, 10);
        ui.Move(40, 30);
        ui.Up(40, 30);

        var screen = new Vector2(1920, 1080);
        var system = ui.World.UI;
        system.Layout(screen);
        system.Route();
        Assert.Equal(0, Allocations.Fewest(4, () =>
        {
            for (int i = 0; i < 50; i++)
            {
                system.Layout(screen);
                system.HitTest(new Vector2(i * 9, 640));
                // A new value in each pass makes the fill change, so a layout that skips unchanged
                // widgets would still have work to do.
                slider.Value = i % 100;
                system.Route();
            }
        }));
    }
}
