/*
 * Drives a running level through raw keyboard, mouse, pad and window-focus input and checks the
 * pausing, firing, scoping and gun changes that result. Each test starts its own LevelFixture,
 * sets key or pointer state on the world's Input, steps frames so the game reads it, then looks at
 * the pause panel, the time scale or the GameManager. A press set by hand needs a step between key
 * down and key up, or no frame runs while the key is held.
 */
using Vornhal.Engine;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Level;

public class DesktopControlsTests
{
    [Fact]
    public void Escape_pauses_with_the_panel_and_again_resumes()
    {
        using var f = LevelFixture.Start(1);
        var panel = f.Player.GetComponent<DesktopControls>()!.pausePanel!;
        f.World.Input.SetKey(Key.Escape, true);
        f.Step(1);
        // The panel must still be up a frame after the release, so the pause follows the press and
        // not the held key.
        f.World.Input.SetKey(Key.Escape, false);
        f.Step(1);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
        // P undoes the pause that Escape made, which shows that both keys work the same switch.
        f.World.Input.SetKey(Key.P, true);
        f.Step(1);
        f.World.Input.SetKey(Key.P, false);
        f.Step(1);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_the_level()
    {
        using var f = LevelFixture.Start(1);
        f.World.Input.SetWindowFocused(false);
        f.Step(2);
        Assert.True(f.Player.GetComponent<DesktopControls>()!.pausePanel!.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    [Theory]
    // how the pause comes, whether it puts the pause advert in front
    [InlineData("focus", false)]
    [InlineData("escape", true)]
    [InlineData("p", true)]
    [InlineData("pad start", true)]
    [InlineData("button", true)]
    public void Only_a_pause_the_player_asks_for_shows_the_pause_advert(string how, bool advert)
    {
        using var f = LevelFixture.Start(1);
        f.AddAdverts();
        var music = f.Player.GetComponent<AudioSource>()!;
        var panel = f.Player.GetComponent<DesktopControls>()!.pausePanel!;
        // "focus" and "button" name no key and give null, so they fall through to the branches
        // that take the focus away or click the HUD button.
        Key? key = how switch { "escape" => Key.Escape, "p" => Key.P, "pad start" => Key.PadStart, _ => null };
        if (key is Key k)
        {
            f.World.Input.SetKey(k, true);
            f.Step(1);
            f.World.Input.SetKey(k, false);
        }
        else if (how == "focus") f.World.Input.SetWindowFocused(false);
        else f.World.Find("Pause Button")!.GetComponent<Button>()!.PerformClick();
        f.Step(2);

        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.Equal(0f, music.Volume);
        // Shows must equal a one-item list, so a pause the player asks for runs the video exactly
        // once, while lost focus leaves the list empty.
        Assert.Equal(advert ? new[] { "video" } : Array.Empty<string>(), f.World.Adverts.Video.Shows);
        Assert.Equal(advert, f.World.Adverts.Board.IsShowing);
    }

    [Fact]
    public void The_left_button_holds_the_fire_button_only_while_aiming()
    {
        using var f = LevelFixture.Start(1);
        f.World.Input.SetKey(Key.MouseLeft, true);
        f.Step(1);
        Assert.False(GameManager.isPressed); // not captured: that click belongs to the pointer
        // The mouse button is still down from before and is not pressed again, so capturing the
        // cursor is enough to turn a held button into fire on the next frame.
        f.World.Input.CursorCaptured = true;
        f.Step(1);
        Assert.True(GameManager.isPressed);
        f.World.Input.SetKey(Key.MouseLeft, false);
        f.Step(1);
        Assert.False(GameManager.isPressed);
    }

    [Fact]
    public void The_scope_key_and_the_change_keys_go_through_the_same_operations()
    {
        // Gun 2 is marked as owned in the preferences through the setup callback, so that Q has a
        // second gun to change to.
        using var f = LevelFixture.Start(1, setup: p => p.SetString(PrefKeys.BGun2, "true"));
        f.World.Input.SetKey(Key.Z, true);
        f.Step(1);
        f.World.Input.SetKey(Key.Z, false);
        Assert.True(f.Gm.scope);
        f.World.Input.SetKey(Key.Q, true);
        f.Step(1);
        f.World.Input.SetKey(Key.Q, false);
        // The change of gun takes some time, so slot 1 is checked only after 0.3 s.
        f.Seconds(0.3f);
        Assert.Equal(1, f.Gm.currentWeapon);
        Assert.Equal("Turret", f.Gm.myWeapon[1].Name);
        Assert.True(f.Gm.myWeapon[1].ActiveSelf);
    }

    [Fact]
    public void The_on_screen_fire_button_fires_through_press_and_release()
    {
        using var f = LevelFixture.Start(1);
        f.Step(1);
        var fire = f.World.Find("Fire Button")!.GetComponent<Button>()!;
        var centre = fire.ScreenRect.Center;
        // The pointer is put on the button before the mouse goes down, so the press lands on it.
        // The cursor is not captured here, so fire comes from the button and not from aiming.
        f.World.Input.SetPointer(centre);
        f.World.Input.SetKey(Key.MouseLeft, true);
        f.Step(1);
        Assert.True(GameManager.isPressed);
        // One frame of holding costs one round of the 40 in a full magazine, which leaves 39.
        Assert.Equal(39, f.ControllerOf(0).maxAmmo);
        f.World.Input.SetKey(Key.MouseLeft, false);
        f.Step(1);
        Assert.False(GameManager.isPressed);
    }

    [Fact]
    public void The_pad_works_the_pause_panel_but_never_the_HUD_buttons_during_play()
    {
        using var f = LevelFixture.Start(1);
        var panel = f.Player.GetComponent<DesktopControls>()!.pausePanel!;
        // During play neither the d-pad nor A may give a HUD button the focus; if they did, A
        // could click the scope or pause button.
        f.Tap(Key.PadDown);
        f.Tap(Key.PadSouth);
        Assert.Null(f.World.UI.Focused);
        Assert.False(panel.ActiveSelf);
        Assert.False(f.Gm.scope);

        // Start pauses; the d-pad shows the focus on the panel's first button, B backs out as Esc does.
        f.Tap(Key.PadStart);
        f.Tap(Key.PadDown);
        Assert.Equal("Resume Button", f.World.UI.Focused?.Name);
        f.Tap(Key.PadEast);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.Null(f.World.UI.Focused);

        // Paused again: A on RESUME plays on.
        f.Tap(Key.PadStart);
        f.Tap(Key.PadDown);
        f.Tap(Key.PadSouth);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);

        // Paused once more: down to MENU and A goes home.
        f.Tap(Key.PadStart);
        // The first press only brings up the focus on RESUME, the second moves it down a row, and
        // right then reaches the Home Button.
        f.Tap(Key.PadDown);
        f.Tap(Key.PadDown);
        f.Tap(Key.PadRight);
        Assert.Equal("Home Button", f.World.UI.Focused?.Name);
        f.Tap(Key.PadSouth);
        f.Step(1);
        Assert.Equal(1, f.World.CurrentScene);
    }
}
