/*
 * Pins down how a slider clamps, rounds and reports its value, and how presses and drags become
 * values. The first three tests set properties on a bare slider; the others call Build, which puts
 * one on a canvas from x 100 to 300 with a range of 0 to 10, so 20 pixels make one unit. The
 * pointer helpers run a frame per call, whereas a value set from code needs a frame before the
 * fill and handle are measured.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.UI;

public class SliderTests
{
    [Theory]
    [InlineData(0, 100, false, 150, 100)]
    [InlineData(0, 100, false, -3, 0)]
    [InlineData(0, 100, false, 42.5, 42.5)]
    [InlineData(0, 100, true, 42.4, 42)]
    [InlineData(0, 100, true, 42.6, 43)]
    [InlineData(-10, 10, false, -20, -10)]
    [InlineData(5, 2, false, 4, 5)] // a maximum below the minimum leaves only the minimum
    public void Value_is_kept_within_the_range(float min, float max, bool whole, float set, float expected)
    {
        var s = new Slider { MinValue = min, MaxValue = max, WholeNumbers = whole };
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Changing_the_range_clamps_the_value_again_and_says_so()
    {
        // Initializer assignments run in written order, so the maximum is already 100 when 80
        // arrives. The listener is added afterwards and does not hear 80.
        var s = new Slider { MaxValue = 100, Value = 80 };
        var heard = new List<float>();
        s.OnValueChanged += heard.Add;

        s.MaxValue = 30;
        Assert.Equal(30, s.Value);
        // The minimum now lies above the maximum of 30 and wins, so the value goes up to 40.
        s.MinValue = 40;
        Assert.Equal(40, s.Value);
        s.MaxValue = 100;
        s.MinValue = 0;
        Assert.Equal(40, s.Value); // widening never moves it
        s.Value = 12.7f;
        s.WholeNumbers = true;
        Assert.Equal(13, s.Value);
        s.Value = 13;
        // One entry per real change: two from the range, then 12.7 and its rounding to 13.
        // Widening and assigning 13 again add none.
        Assert.Equal(new[] { 30f, 40f, 12.7f, 13f }, heard);
    }

    [Fact]
    public void The_ammunition_bar_order_of_setting_maximum_then_value_holds_both()
    {
        var s = new Slider { MaxValue = 30, Value = 30 };
        // Swapping these two lines would clamp 100 to the old maximum of 30.
        s.MaxValue = 100;
        s.Value = 100;
        Assert.Equal(100, s.Value);
        s.Value -= 250;
        Assert.Equal(0, s.Value);
    }

    static (UiFixture ui, Slider slider, Image fill, Image handle, AxisRecorder rec) Build(FillDirection dir = FillDirection.LeftToRight)
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var rec = canvas.AddComponent<AxisRecorder>();
        var go = ui.Box(canvas, "Sensitivity", 100, 100, 200, 20);
        var fill = ui.World.Create("Fill", go.Transform).AddComponent(new Image { RaycastTarget = false });
        var knob = ui.World.Create("Handle", go.Transform);
        knob.AddComponent(new UiRect { SizeDelta = new Vector2(20, 30) });
        var handle = knob.AddComponent(new Image());
        var slider = go.AddComponent(new Slider { MinValue = 0, MaxValue = 10, Fill = fill, Handle = handle, Direction = dir });
        ui.Host.Step();
        return (ui, slider, fill, handle, rec);
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_along_the_slider_and_beyond_its_ends_clamps()
    {
        var (ui, slider, fill, handle, rec) = Build();
        using var _ = ui;
        var heard = new List<float>();
        slider.OnValueChanged += heard.Add;

        ui.Down(150, 110);
        Assert.Equal(2.5f, slider.Value, 4);
        ui.Move(250, 300); // off the slider sideways and down: only the x counts
        Assert.Equal(7.5f, slider.Value, 4);
        ui.Move(900, 110);
        Assert.Equal(10f, slider.Value);
        ui.Move(-50, 110);
        Assert.Equal(0f, slider.Value);
        ui.Up(-50, 110);
        ui.Move(250, 110); // not held any more
        Assert.Equal(0f, slider.Value);

        Assert.Equal(new[] { 2.5f, 7.5f, 10f, 0f }, heard);
        Assert.All(rec.Axes, a => Assert.Equal((0f, 0f), a));
    }

    [Fact]
    public void Fill_and_handle_follow_the_value()
    {
        var (ui, slider, fill, handle, _) = Build();
        using var __ = ui;
        slider.Value = 7.5f;
        ui.Host.Step();
        Assert.Equal(0.75f, fill.FillAmount, 4);
        // Three quarters of 200 pixels is a fill 150 wide; the handle's centre sits on its right
        // edge at 250.
        Assert.Equal(new Rect(100, 100, 150, 20), fill.FilledRect);
        Assert.Equal(250f, handle.ScreenRect.Center.X, 3);
        Assert.Equal(110f, handle.ScreenRect.Center.Y, 3);
    }

    [Fact]
    public void Pressing_the_handle_off_centre_does_not_make_it_jump()
    {
        var (ui, slider, _, handle, _) = Build();
        using var __ = ui;
        slider.Value = 5;
        ui.Host.Step();
        Assert.Equal(200f, handle.ScreenRect.Center.X, 3);
        // The handle is 20 wide around 200, so 206 hits it 6 pixels off centre. Read directly that
        // would be 5.3; the offset is held through the drag instead, and (226 - 6 - 100) / 20
        // gives 6.
        ui.Down(206, 110);
        Assert.Equal(5f, slider.Value, 4);
        ui.Move(226, 110);
        Assert.Equal(6f, slider.Value, 4);
    }

    [Fact]
    public void A_right_to_left_slider_grows_towards_the_left()
    {
        var (ui, slider, fill, _, _) = Build(FillDirection.RightToLeft);
        using var __ = ui;
        // Measured from the right end: (300 - 150) / 20 gives 7.5.
        ui.Down(150, 110);
        Assert.Equal(7.5f, slider.Value, 4);
        ui.Host.Step();
        Assert.Equal(new Rect(150, 100, 150, 20), fill.FilledRect);
    }

    [Fact]
    public void Whole_number_sliders_snap_while_dragging()
    {
        var (ui, slider, _, _, _) = Build();
        using var __ = ui;
        slider.WholeNumbers = true;
        ui.Down(163, 110); // 3.15
        Assert.Equal(3f, slider.Value);
        // The press missed the handle, so no offset is held. Had the 3 pixels to the snapped
        // centre at 160 counted, this would read 3.4 and round to 3.
        ui.Move(171, 110); // 3.55
        Assert.Equal(4f, slider.Value);
    }

    [Fact]
    public void A_locked_slider_keeps_its_value_and_still_blocks_aiming()
    {
        var (ui, slider, _, _, rec) = Build();
        using var __ = ui;
        slider.Interactable = false;
        // Locking stops the pointer only; code can still assign. Unlocked, the press at 250 would
        // have set 7.5.
        slider.Value = 4;
        ui.Down(250, 110);
        ui.Move(100, 300);
        ui.Up(100, 300);
        Assert.Equal(4f, slider.Value);
        Assert.All(rec.Axes, a => Assert.Equal((0f, 0f), a));
        Assert.Equal(SelectionState.Disabled, slider.State);
    }
}
