/*
 * Feeds key and mouse presses into a HeadlessHost between frames and checks what the frames make
 * of them. PressKey reports that a press happened, SetKey whether the key is down now, and the
 * input state spreads queued presses over frames so that down and up are seen in separate ones.
 * Most tests write each frame as a letter through Frames and compare the whole string; the last
 * two follow mouse presses through to button events.
 */
using Vornhal.Engine;
using Vornhal.Engine.Tests.UI;

namespace Vornhal.Engine.Tests.Input;

/// <summary>Presses a device reports as edges are seen in full by the frames, however short they were.</summary>
public class PressQueueTests
{
    // One letter a frame: D went down, U came up, H held, . up.
    static string Frames(HeadlessHost host, Key k, int count, Action<int>? before = null)
    {
        var s = new System.Text.StringBuilder();
        for (int i = 0; i < count; i++)
        {
            // Runs ahead of the step, so what it reports at index i is first seen by frame i.
            before?.Invoke(i);
            host.Step();
            var input = host.World.Input;
            // On the frame of a press the key also counts as going down first, so D is tested
            // before H.
            s.Append(input.GetKeyDown(k) ? 'D' : input.GetKeyUp(k) ? 'U' : input.GetKey(k) ? 'H' : '.');
            // Both edges in one frame would be written as D alone and hide the U, hence the
            // separate check.
            Assert.False(input.GetKeyDown(k) && input.GetKeyUp(k));
        }
        return s.ToString();
    }

    /// <summary>
    /// The expected string also sets the number of frames, and its tail shows that nothing more
    /// follows. Two presses with the key held at the end give D, U, D and then H.
    /// </summary>
    [Theory]
    // Taps between two frames (pressed and let go before the frame came), then nothing held.
    [InlineData(1, false, "DU...")]
    [InlineData(2, false, "DUDU...")]
    [InlineData(3, false, "DUDUDU..")]
    // Pressed and still held when the frame comes: one press, then held.
    [InlineData(1, true, "DHHH")]
    // Let go and pressed again inside the frame: seen as a second press, and held after it.
    [InlineData(2, true, "DUDHH")]
    public void Presses_reported_before_a_frame_are_each_seen_down_and_up(int presses, bool heldAfter, string expected)
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        string got = Frames(host, Key.P, expected.Length, i =>
        {
            if (i != 0) return;
            for (int n = 0; n < presses; n++) input.PressKey(Key.P);
            // Comes after the presses and gives the state the key is left in once they have been
            // played out.
            input.SetKey(Key.P, heldAfter);
        });
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_tap_while_the_key_is_held_lets_it_go_for_a_frame_and_presses_it_again()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        string got = Frames(host, Key.Space, 8, i =>
        {
            if (i == 0) { input.PressKey(Key.Space); input.SetKey(Key.Space, true); }
            if (i == 3) input.PressKey(Key.Space);
            if (i == 6) input.SetKey(Key.Space, false);
        });
        // The tap before frame 3 finds the key down, so that frame shows U and frame 4 the new D.
        // The real release before frame 6 gives the last U.
        Assert.Equal("DHHUDHU.", got);
    }

    [Fact]
    public void Losing_the_focus_drops_presses_not_yet_seen_and_lets_held_keys_go()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        string got = Frames(host, Key.Escape, 6, i =>
        {
            if (i == 0) { input.PressKey(Key.Escape); input.SetKey(Key.Escape, true); }
            if (i == 2) { input.PressKey(Key.Escape); input.PressKey(Key.Escape); input.SetWindowFocused(false); input.ReleaseAll(); }
        });
        // Frame 2 shows the held key let go. Had the two queued presses survived, a D would follow
        // in frame 3.
        Assert.Equal("DHU...", got);
        Assert.False(input.GetKey(Key.Escape));
    }

    [Fact]
    public void A_flood_of_presses_is_capped()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        for (int n = 0; n < 100; n++) input.PressKey(Key.A);
        // Each press takes two frames, down and up, so this is room for a full queue plus three
        // idle frames that would show any press kept beyond the cap.
        string got = Frames(host, Key.A, 2 * InputState.MaxQueuedPresses + 3);
        Assert.Equal(string.Concat(Enumerable.Repeat("DU", InputState.MaxQueuedPresses)) + "...", got);
    }

    [Fact]
    public void Clicks_shorter_than_a_frame_reach_a_button_as_whole_clicks()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        ui.Button(canvas, "Play", 100, 100, 200, 100);
        ui.Host.Step();
        ui.Input.SetPointer(new System.Numerics.Vector2(150, 150));
        ui.Input.PressKey(Key.MouseLeft);
        ui.Host.Step();
        // The press and release were reported together, yet the first frame delivers the press
        // alone and the next one the release and click.
        Assert.Equal(new[] { "Press Play" }, ui.Events);
        ui.Host.Step();
        Assert.Equal(new[] { "Press Play", "Release Play", "Click Play" }, ui.Events);

        // Two in one frame (a double click) are two clicks.
        ui.Events.Clear();
        ui.Input.PressKey(Key.MouseLeft);
        ui.Input.PressKey(Key.MouseLeft);
        // Two clicks need four frames; the fifth shows that no further event follows.
        for (int i = 0; i < 5; i++) ui.Host.Step();
        Assert.Equal(new[] { "Press Play", "Release Play", "Click Play", "Press Play", "Release Play", "Click Play" }, ui.Events);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_with_the_focus_lost_is_no_click()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        ui.Button(canvas, "Quit", 100, 100, 200, 100);
        ui.Host.Step();
        ui.Input.SetPointer(new System.Numerics.Vector2(150, 150));
        ui.Input.PressKey(Key.MouseLeft);
        ui.Host.Step();
        // The button has seen the press but not the release. Losing the focus at this point must
        // end the press without counting as a click.
        ui.Input.SetWindowFocused(false);
        ui.Input.ReleaseAll();
        ui.Host.Step();
        ui.Host.Step();
        Assert.Equal(new[] { "Press Quit", "Release Quit" }, ui.Events);
    }
}
