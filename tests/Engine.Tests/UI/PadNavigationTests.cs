/*
 * Checks how the gamepad moves and uses the UI focus. Each test lays out widgets with UiFixture,
 * steps once so that they have places, then sends keys and reads World.UI.Focused or the fixture's
 * event list. The focus is null until a pad key is used, and that first press only shows it, which
 * is why the tests spend one tap before the presses they mean to check.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.UI;

public class PadNavigationTests
{
    /// <summary>
    /// Holds the key for one frame and leaves it up for the next, so two taps of the same key count
    /// as two presses and a tap is too short to repeat.
    /// </summary>
    static void Tap(UiFixture ui, Key k)
    {
        ui.Input.SetKey(k, true);
        ui.Host.Step();
        ui.Input.SetKey(k, false);
        ui.Host.Step();
    }

    // A 3 x 2 grid of buttons: A B C over D E F, 200 px apart.
    static Button[] Grid(UiFixture ui, GameObject canvas)
    {
        var names = new[] { "A", "B", "C", "D", "E", "F" };
        var b = new Button[6];
        // i % 3 is the column and i / 3 the row: E, at i = 4, lands at (300, 300).
        for (int i = 0; i < 6; i++) b[i] = ui.Button(canvas, names[i], 100 + (i % 3) * 200, 100 + (i / 3) * 200, 120, 80);
        return b;
    }

    [Theory]
    // presses after the first (which only shows the focus on A), where the focus ends
    [InlineData(new[] { Key.PadRight }, "B")]
    [InlineData(new[] { Key.PadRight, Key.PadRight, Key.PadRight }, "C")] // nothing further right: stays
    [InlineData(new[] { Key.PadDown }, "D")]
    [InlineData(new[] { Key.PadRight, Key.PadDown, Key.PadLeft }, "D")]
    [InlineData(new[] { Key.PadUp, Key.PadLeft }, "A")]
    public void The_d_pad_moves_the_focus_to_the_nearest_button_that_way(Key[] presses, string expected)
    {
        using var ui = new UiFixture();
        Grid(ui, ui.Canvas());
        ui.Host.Step();
        Assert.Null(ui.World.UI.Focused);
        Tap(ui, Key.PadDown);
        Assert.Equal("A", ui.World.UI.Focused!.Name);
        // From A, right, down, left goes through B and E to D; up and left from A find nothing and
        // stay.
        foreach (var k in presses) Tap(ui, k);
        Assert.Equal(expected, ui.World.UI.Focused!.Name);
        Assert.Equal(SelectionState.Hover, ui.World.UI.Focused.State);
        // Moving the focus raises no press or click events.
        Assert.Empty(ui.Events);
    }

    [Fact]
    public void The_south_button_clicks_the_focused_button_once_and_the_first_press_only_shows_the_focus()
    {
        using var ui = new UiFixture();
        Grid(ui, ui.Canvas());
        ui.Host.Step();
        Tap(ui, Key.PadSouth);
        Assert.Empty(ui.Events);
        Tap(ui, Key.PadRight);
        ui.Input.SetKey(Key.PadSouth, true);
        ui.Host.Step(5); // held: one click
        ui.Input.SetKey(Key.PadSouth, false);
        ui.Host.Step();
        // The first south press clicked nothing, and the pad click comes without the Press and
        // Release events a pointer gives.
        Assert.Equal(new[] { "Click B" }, ui.Events);
    }

    [Fact]
    public void Only_what_a_click_could_reach_takes_the_focus()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        ui.Button(canvas, "A", 100, 100, 120, 80);
        ui.Button(canvas, "B", 300, 100, 120, 80, interactable: false); // greyed
        ui.Button(canvas, "C", 500, 100, 120, 80).GameObject.SetActive(false);
        ui.Button(canvas, "Offscreen", 1400, 100, 120, 80);     // right of the window
        ui.Host.Step();
        Tap(ui, Key.PadDown);
        // B, C and Offscreen all lie to the right of A, so a focus that accepted any of them would
        // move.
        for (int i = 0; i < 3; i++) Tap(ui, Key.PadRight);
        Assert.Equal("A", ui.World.UI.Focused!.Name);

        // A panel over everything: the focus moves into it and cannot leave it.
        var shade = ui.Image(canvas, "Shade", 0, 0, 1280, 720);
        ui.Button(shade.GameObject, "Ok", 500, 500, 120, 60);
        ui.Host.Step();
        Assert.Equal("Ok", ui.World.UI.Focused!.Name);
        foreach (var k in new[] { Key.PadUp, Key.PadLeft, Key.PadRight }) Tap(ui, k);
        Assert.Equal("Ok", ui.World.UI.Focused!.Name);

        // Closed again: back to the first button underneath.
        shade.GameObject.SetActive(false);
        ui.Host.Step();
        Assert.Equal("A", ui.World.UI.Focused!.Name);
    }

    [Fact]
    public void The_mouse_hides_the_focus_and_switching_navigation_off_drops_it()
    {
        using var ui = new UiFixture();
        Grid(ui, ui.Canvas());
        ui.Host.Step();
        Tap(ui, Key.PadDown);
        Assert.NotNull(ui.World.UI.Focused);
        // Empty space below the grid, so it is the movement itself and not another button that
        // hides the focus.
        ui.Move(700, 650);
        Assert.Null(ui.World.UI.Focused);

        Tap(ui, Key.PadDown);
        Assert.NotNull(ui.World.UI.Focused);
        ui.World.UI.Navigation = false;
        ui.Host.Step();
        Assert.Null(ui.World.UI.Focused);
        Tap(ui, Key.PadSouth);
        Tap(ui, Key.PadDown);
        Assert.Null(ui.World.UI.Focused);
        Assert.Empty(ui.Events);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_on_real_time_even_while_the_game_is_paused()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        for (int i = 0; i < 6; i++) ui.Button(canvas, "R" + i, 20 + i * 200, 300, 120, 80);
        ui.Host.Step();
        Tap(ui, Key.PadRight); // shows the focus on R0
        // Freezes game time, so repeats can come only from unscaled time.
        ui.World.Time.TimeScale = 0f;
        ui.Input.SetKey(Key.PadRight, true);
        ui.Host.Step(1);
        Assert.Equal("R1", ui.World.UI.Focused!.Name);
        // Held for 0.3 s: still waiting; by 0.5 s one repeat (at 0.45 s); by 0.65 s a second (at 0.59 s).
        ui.Host.RunSeconds(0.3f);
        Assert.Equal("R1", ui.World.UI.Focused!.Name);
        ui.Host.RunSeconds(0.2f);
        Assert.Equal("R2", ui.World.UI.Focused!.Name);
        ui.Host.RunSeconds(0.15f);
        Assert.Equal("R3", ui.World.UI.Focused!.Name);
        // The next repeat would be due at about 0.73 s, after the key is up. R4 and R5 still lie
        // to the right, so staying on R3 is not the row's end.
        ui.Input.SetKey(Key.PadRight, false);
        ui.Host.RunSeconds(1f);
        Assert.Equal("R3", ui.World.UI.Focused!.Name);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_and_up_and_down_leave_it()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var go = ui.Box(canvas, "Volume", 100, 100, 400, 30);
        var fill = ui.Image(go, "Fill", 0, 0, 400, 30, raycast: false);
        var slider = go.AddComponent(new Slider { Fill = fill, MinValue = 0f, MaxValue = 10f });
        slider.Value = 5f;
        ui.Button(canvas, "Done", 240, 300, 120, 60);
        ui.Host.Step();
        Tap(ui, Key.PadDown);
        Assert.Same(slider, ui.World.UI.Focused);
        Tap(ui, Key.PadRight);
        Tap(ui, Key.PadRight);
        // Each tap moves the value by 0.5, a twentieth of the 0 to 10 range: 5 to 6 in two.
        Assert.Equal(6f, slider.Value, 3);
        Tap(ui, Key.PadLeft);
        Assert.Equal(5.5f, slider.Value, 3);
        Tap(ui, Key.PadDown);
        Assert.Equal("Done", ui.World.UI.Focused!.Name);
    }
}
