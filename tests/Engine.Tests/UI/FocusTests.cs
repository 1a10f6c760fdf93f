/*
 * Checks what the input state shows in the frames around a loss of window focus, and that axis
 * values last for one frame only. UiFixture's pointer helpers step a frame per call.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.UI;

public class FocusTests
{
    [Fact]
    public void Losing_the_focus_shows_for_one_frame_and_lets_a_held_button_go_without_a_click()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        ui.Button(canvas, "Fire", 100, 100, 100, 100);
        ui.Host.Step();
        ui.Down(150, 150);

        ui.Input.SetWindowFocused(false);
        ui.Input.ReleaseAll();
        ui.Host.Step();
        Assert.True(ui.Input.FocusLost);
        Assert.False(ui.Input.WindowFocused);
        Assert.False(ui.Input.GetKey(Key.MouseLeft));
        // The pointer is still over Fire, yet the forced release gives no click.
        Assert.Equal(new[] { "Press Fire", "Release Fire" }, ui.Events);

        ui.Host.Step();
        Assert.False(ui.Input.FocusLost);
        ui.Input.SetWindowFocused(true);
        ui.Host.Step();
        Assert.True(ui.Input.WindowFocused);
        Assert.False(ui.Input.FocusLost);
    }

    [Fact]
    public void Aiming_movement_is_gone_in_the_next_frame()
    {
        using var ui = new UiFixture();
        var rec = ui.Canvas().AddComponent<AxisRecorder>();
        ui.Down(100, 100);
        ui.Input.AddAxis(InputState.MouseX, 0.25f); // a device adds to the same axis
        ui.Move(228, 100);
        ui.Move(228, 100);
        // Moving 128 px adds 1 to the device's 0.25; the second Move goes nowhere, so the last
        // frame reads 0.
        Assert.Equal(1.25f, rec.Axes[^2].x, 4);
        Assert.Equal(0f, rec.Axes[^1].x);
    }
}
