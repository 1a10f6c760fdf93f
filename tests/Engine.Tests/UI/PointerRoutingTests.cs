/*
 * Checks which widget a pointer press reaches, which events follow, and when a drag aims instead.
 * UiFixture's Down, Move and Up each run one frame, and Tap is a press and release at one point.
 * Results are read from the fixture's event list, which holds entries such as "Press A" in the
 * order raised, or from an AxisRecorder, which notes the axes and its flag once a frame. The press
 * picks the owner of the whole gesture: a button keeps the pointer until release, while open view
 * turns its movement into axes.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void The_later_sibling_takes_a_press_where_two_buttons_overlap()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        ui.Button(canvas, "A", 100, 100, 200, 100);
        var b = ui.Button(canvas, "B", 200, 150, 200, 100);
        ui.Host.Step();

        // A spans x 100 to 300 and B 200 to 400, so (250, 175) lies in both, and creation order
        // decides.
        Assert.Same(b, ui.World.UI.HitTest(new Vector2(250, 175)));
        ui.Tap(250, 175);
        Assert.Equal(new[] { "Press B", "Release B", "Click B" }, ui.Events);

        ui.Events.Clear();
        ui.Tap(150, 120); // only A is there
        Assert.Equal(new[] { "Press A", "Release A", "Click A" }, ui.Events);
    }

    [Theory]
    [InlineData(0, 1, "B")]
    [InlineData(1, 0, "A")]
    [InlineData(0, 0, "B")] // same order: the canvas enabled later draws on top
    [InlineData(-5, -6, "A")]
    public void The_canvas_with_the_higher_sort_order_takes_the_pointer_first(int sortA, int sortB, string winner)
    {
        using var ui = new UiFixture();
        // Both buttons cover the same area, so only the canvas order can decide; with -5 against
        // -6 the higher value, A, wins.
        ui.Button(ui.Canvas("CA", sortA), "A", 100, 100, 200, 100);
        ui.Button(ui.Canvas("CB", sortB), "B", 100, 100, 200, 100);
        ui.Host.Step();
        ui.Tap(150, 150);
        Assert.Equal(new[] { "Press " + winner, "Release " + winner, "Click " + winner }, ui.Events);
    }

    [Fact]
    public void A_button_inside_a_button_takes_the_press_over_its_parent()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var outer = ui.Button(canvas, "Outer", 100, 100, 400, 300);
        ui.Button(outer.GameObject, "Inner", 10, 10, 50, 50);
        ui.Host.Step();
        // Inner is placed relative to Outer, so it covers 110 to 160 in the window both ways;
        // (300, 300) is in Outer alone.
        ui.Tap(130, 130);
        ui.Tap(300, 300);
        Assert.Equal(new[] { "Press Inner", "Release Inner", "Click Inner", "Press Outer", "Release Outer", "Click Outer" }, ui.Events);
    }

    [Fact]
    public void A_non_interactable_button_takes_no_click_and_lets_nothing_through()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var rec = canvas.AddComponent<AxisRecorder>();
        ui.Button(canvas, "Below", 100, 100, 200, 100);
        var above = ui.Button(canvas, "Above", 100, 100, 200, 100, interactable: false);
        ui.Host.Step();

        // A disabled button is still hit, which is what shields Below from the press.
        Assert.Same(above, ui.World.UI.HitTest(new Vector2(150, 150)));
        ui.Down(150, 150);
        ui.Move(250, 120); // a drag that began on it does not aim either
        ui.Up(250, 120);
        Assert.Empty(ui.Events);
        // Neither the press nor the 100 px drag turns into aiming, because the press belongs to
        // the button.
        Assert.All(rec.Axes, a => Assert.Equal((0f, 0f), a));
        Assert.Equal(SelectionState.Disabled, above.State);

        above.Interactable = true;
        ui.Tap(150, 150);
        Assert.Equal(new[] { "Press Above", "Release Above", "Click Above" }, ui.Events);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void An_image_over_a_button_blocks_it_only_as_a_raycast_target(bool raycast, bool clicked)
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        ui.Button(canvas, "B", 100, 100, 200, 100);
        ui.Image(canvas, "cover", 0, 0, 1280, 720, raycast);
        ui.Host.Step();
        ui.Tap(150, 150);
        // The cover is created later and so lies on top; only its raycast flag decides whether B
        // hears the tap.
        Assert.Equal(clicked, ui.Events.Contains("Click B"));
    }

    [Fact]
    public void A_label_on_a_button_passes_the_press_to_the_button()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var b = ui.Button(canvas, "B", 100, 100, 200, 100);
        ui.World.Create("label", b.Transform).AddComponent(new Text { Value = "Fire" });
        ui.Host.Step();
        // The label fills the button, but the hit goes to the button itself.
        Assert.Same(b, ui.World.UI.HitTest(new Vector2(150, 150)));
    }

    [Fact]
    public void Press_is_seen_by_the_same_frame_and_release_by_the_frame_it_comes_up_in()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var rec = canvas.AddComponent<AxisRecorder>();
        var fire = ui.Button(canvas, "Fire", 1000, 500, 150, 150);
        fire.Press += () => rec.Flag = true;
        fire.Release += () => rec.Flag = false;
        ui.Host.Step();
        // Drops the frame that only did the layout, leaving one flag for each of Down, Move and
        // Up.
        rec.Flags.Clear();

        ui.Down(1050, 550);
        ui.Move(1060, 560);
        ui.Up(1060, 560);
        // Pointer events are raised before OnUpdate: the flag is already true in the press frame
        // and already false in the release frame.
        Assert.Equal(new[] { true, true, false }, rec.Flags);
        Assert.Equal(new[] { "Press Fire", "Release Fire", "Click Fire" }, ui.Events);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_button_that_was_pressed()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        ui.Button(canvas, "A", 100, 100, 100, 100);
        ui.Button(canvas, "B", 300, 100, 100, 100);
        ui.Host.Step();

        ui.Down(150, 150);
        ui.Move(350, 150);
        ui.Up(350, 150);
        // Release goes to A, which was pressed, and B hears nothing although the pointer came up
        // over it.
        Assert.Equal(new[] { "Press A", "Release A" }, ui.Events);

        ui.Events.Clear();
        ui.Down(150, 150);
        ui.Move(600, 600);
        ui.Up(160, 160); // back over A when it comes up
        Assert.Equal(new[] { "Press A", "Release A", "Click A" }, ui.Events);
    }

    [Fact]
    public void A_held_button_that_is_hidden_or_locked_still_hears_its_release_but_clicks_no_more()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var hidden = ui.Button(canvas, "Hidden", 100, 100, 100, 100);
        var locked = ui.Button(canvas, "Locked", 300, 100, 100, 100);
        ui.Host.Step();

        ui.Down(150, 150);
        // Hidden between press and release: Release must still arrive, or a handler that started
        // something on Press would not stop it.
        hidden.GameObject.SetActive(false);
        ui.Up(150, 150);
        ui.Down(350, 150);
        locked.Interactable = false;
        ui.Up(350, 150);
        Assert.Equal(new[] { "Press Hidden", "Release Hidden", "Press Locked", "Release Locked" }, ui.Events);
    }

    [Fact]
    public void Hidden_panels_and_disabled_images_take_no_pointer()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        ui.Button(canvas, "Play", 100, 100, 200, 100);
        var panel = ui.World.Create("pause panel", canvas.Transform);
        // The panel fills the canvas, and Resume sits exactly over Play, so the panel's state
        // decides who gets a tap at (150, 150).
        panel.AddComponent(UiRect.Stretch());
        var backdrop = panel.AddComponent(new Image());
        ui.Button(panel, "Resume", 100, 100, 200, 100);
        ui.Host.Step();

        ui.Tap(150, 150);
        panel.SetActive(false);
        ui.Host.Step();
        Assert.Null(ui.World.UI.HitTest(new Vector2(700, 500)));
        ui.Tap(150, 150);
        panel.SetActive(true);
        ui.Host.Step();
        ui.Tap(700, 500); // the panel's backdrop swallows it
        // Child 0 is Resume. The panel stays active, but with its button hidden and its backdrop
        // off nothing in it can take the tap, so Play gets it.
        panel.Child(0).SetActive(false);
        backdrop.Enabled = false;
        ui.Tap(150, 150);
        Assert.Equal(new[] { "Press Resume", "Release Resume", "Click Resume", "Press Play", "Release Play", "Click Play", "Press Play", "Release Play", "Click Play" }, ui.Events);
    }

    [Fact]
    public void A_drag_from_open_view_becomes_the_aiming_axes_of_the_same_frame()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var rec = canvas.AddComponent<AxisRecorder>();
        ui.Button(canvas, "Fire", 1000, 500, 150, 150);
        ui.Host.Step();
        rec.Axes.Clear();

        ui.Down(100, 400);
        ui.Move(164, 400);  // 64 px right in a 1280 x 720 window: 64 / 128 = 0.5
        ui.Move(164, 336);  // 64 px up
        ui.Move(1050, 550); // across the fire button: still aiming
        ui.Up(1050, 550);
        ui.Host.Step();

        // One entry each for Down, three Moves, Up and the final step; only the Moves carry
        // values.
        Assert.Equal(6, rec.Axes.Count);
        Assert.Equal((0f, 0f), rec.Axes[0]);
        Assert.Equal(0.5f, rec.Axes[1].x, 4);
        Assert.Equal(0f, rec.Axes[1].y, 4);
        Assert.Equal(0f, rec.Axes[2].x, 4);
        Assert.Equal(0.5f, rec.Axes[2].y, 4);
        // From (164, 336) to (1050, 550) is 886 px right and 214 px down, and down is negative.
        Assert.Equal(886f / 128f, rec.Axes[3].x, 3);
        Assert.Equal(-214f / 128f, rec.Axes[3].y, 3);
        Assert.Equal((0f, 0f), rec.Axes[4]);
        Assert.Equal((0f, 0f), rec.Axes[5]);
        Assert.Empty(ui.Events);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1366, 768)]
    public void Half_a_window_width_of_drag_turns_a_fifteen_degree_per_unit_view_by_sixty_to_ninety_degrees(float w, float h)
    {
        using var ui = new UiFixture();
        var rec = ui.Canvas().AddComponent<AxisRecorder>();
        ui.Screen(w, h);
        ui.Down(w * 0.25f, h * 0.5f);
        // Ten steps of a twentieth of the width make half of it. At 1280 px that is 640 / 128 = 5
        // units, times 15 = 75 degrees; at 1920 x 1080 a unit takes 192 px, and 960 / 192 gives 5
        // again.
        for (int i = 1; i <= 10; i++) ui.Move(w * 0.25f + w * 0.05f * i, h * 0.5f);
        ui.Up(w * 0.75f, h * 0.5f);
        float degrees = rec.Axes.Sum(a => a.x) * 15f;
        Assert.InRange(degrees, 60f, 90f);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_does_not_aim()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var rec = canvas.AddComponent<AxisRecorder>();
        ui.Button(canvas, "Fire", 1000, 500, 150, 150);
        ui.Host.Step();

        ui.Down(1050, 550);
        ui.Move(500, 300);
        ui.Move(200, 100);
        ui.Up(200, 100);
        Assert.All(rec.Axes, a => Assert.Equal((0f, 0f), a));
        // Fire gets its release though the pointer comes up elsewhere, but no click.
        Assert.Equal(new[] { "Press Fire", "Release Fire" }, ui.Events);
    }

    [Fact]
    public void While_the_cursor_is_captured_the_pointer_reaches_no_widget()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var b = ui.Button(canvas, "Centre", 590, 310, 100, 100);
        ui.Input.CursorCaptured = true;
        // The point is inside the button, so a null Hovered is due to the capture.
        ui.Move(640, 360);
        Assert.Null(ui.World.UI.Hovered);
        ui.Tap(640, 360);
        Assert.Empty(ui.Events);
        ui.Input.CursorCaptured = false;
        ui.Move(640, 360);
        Assert.Same(b, ui.World.UI.Hovered);
    }

    [Fact]
    public void Buttons_tint_their_image_by_state()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var b = ui.Button(canvas, "B", 100, 100, 100, 100);
        var image = b.GetComponent<Image>()!;
        image.Color = new Color(0.5f, 1f, 1f);
        b.PressedColor = new Color(0.5f, 0.5f, 0.5f);

        ui.Move(10, 10);
        Assert.Equal(SelectionState.Normal, b.State);
        ui.Move(150, 150);
        Assert.Equal(SelectionState.Hover, b.State);
        ui.Down(150, 150);
        Assert.Equal(SelectionState.Pressed, b.State);
        // The tint multiplies the image's own colour channel by channel: 0.5 * 0.5 = 0.25, 1 * 0.5
        // = 0.5.
        Assert.Equal(new Color(0.25f, 0.5f, 0.5f), image.DrawColor);
        ui.Move(10, 10);
        // With the pointer off it, the button shows as normal though it is still held.
        Assert.Equal(SelectionState.Normal, b.State);
        ui.Up(10, 10);
        b.Interactable = false;
        ui.Host.Step();
        Assert.Equal(SelectionState.Disabled, b.State);
        Assert.Equal(image.Color * b.DisabledColor, image.DrawColor);
    }

    [Fact]
    public void A_handler_that_throws_is_reported_and_routing_goes_on()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var b = ui.Button(canvas, "B", 100, 100, 100, 100);
        // This handler joins the one that notes events. Its throw counts once in ExceptionCount,
        // and the Release and Click of the same tap still arrive.
        b.Press += () => throw new InvalidOperationException("boom");
        ui.Host.Step();
        ui.Tap(150, 150);
        Assert.Equal(1, ui.World.ExceptionCount);
        Assert.Equal(new[] { "Press B", "Release B", "Click B" }, ui.Events);
    }
}
