/*
 * Drives the settings page inside a running level by the route a player takes: Esc, the pause
 * panel, then the page's buttons, found by object name. What Esc does depends on what is open: it
 * ends a wait for a key, else goes from the page back to the pause panel, else resumes the level.
 * The tests look for the effect of a change in the world's input, sound and settings, not just on
 * the page.
 */
using Vornhal.Engine;
using Vornhal.Engine.Services;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Level;

/// <summary>The settings page over the paused level: reached from the pause panel, the level held under it, keys rebound on it.</summary>
public class SettingsPageTests
{
    /// <summary>The level paused by Esc with its settings page open on the given tab.</summary>
    static (SettingsPage page, GameObject pause) OpenFromPause(LevelFixture f, bool controls = false)
    {
        // Esc must come first, since the button that opens the page belongs to the pause panel.
        // The panel is returned too because opening the page hides it, and tests check when it
        // comes back.
        f.Tap(Key.Escape);
        var pause = f.Player.GetComponent<DesktopControls>()!.pausePanel!;
        Assert.True(pause.ActiveSelf);
        f.Click("Pause Settings Button");
        var page = f.Object("Settings Panel").GetComponent<SettingsPage>()!;
        if (controls) f.Click("Controls Tab Button");
        return (page, pause);
    }

    [Fact]
    public void From_the_pause_panel_the_page_opens_over_the_held_level_and_Esc_goes_back_to_the_pause_panel_then_resumes()
    {
        using var f = LevelFixture.Start(1);
        var (page, pause) = OpenFromPause(f);
        Assert.True(page.GameObject.ActiveInHierarchy);
        Assert.False(pause.ActiveSelf);
        float timeBefore = f.World.Time.Time;
        // A second of frames runs while the time scale is 0, so the world's clock must not move at
        // all; hence the exact comparison.
        f.Seconds(1f);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.Equal(timeBefore, f.World.Time.Time);
        // The cursor has to stay free here, or the page's buttons could not be clicked.
        Assert.False(f.World.Input.WantsCapture);

        f.Tap(Key.Escape);
        Assert.False(page.GameObject.ActiveSelf);
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);

        f.Tap(Key.Escape);
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void The_done_button_goes_back_the_same_way_and_keeps_the_settings()
    {
        using var f = LevelFixture.Start(1);
        var (page, pause) = OpenFromPause(f);
        // The cast gives access to `Saved`, which holds what was written to the store, as opposed
        // to the settings in use.
        var store = (MemoryDesktopSettings)f.World.Settings;
        f.Click("Invert Y Button");
        Assert.True(f.World.Input.InvertY);
        // Hold-to-scope takes effect in the level at once, not at the next start.
        bool held = f.World.Input.HoldToScope;
        f.Click("Hold To Scope Button");
        Assert.Equal(!held, f.World.Input.HoldToScope);
        // Setting the slider's value stands for a drag, and the new ratio must reach the input
        // before the page is closed.
        page.scopedAim.Value = 2f;
        Assert.Equal(2f, f.World.Input.ScopedAimRatio);
        f.Click("Settings Close Button");
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.True(store.Saved!.InvertY);
        Assert.Equal(2f, store.Saved.ScopedAimRatio);
    }

    [Fact]
    public void A_rebound_key_drives_its_action_and_the_old_one_no_longer_does()
    {
        using var f = LevelFixture.Start(1);
        OpenFromPause(f, controls: true);
        // The second of the scope's two places holds Z by default. X takes that place, while the
        // right mouse button in the first one stays.
        f.Click("Bind Scope 2");
        f.Tap(Key.X);
        Assert.Equal([Key.MouseRight, Key.X], ControlActions.KeysOf(f.World.Settings.Current, ControlActions.Scope));
        Assert.Equal("X", f.Object("Bind Scope 2 Text").GetComponent<Text>()!.Value);
        // The first Esc leaves the page and the second resumes the level, where the keys can then
        // be tried on the scope itself.
        f.Tap(Key.Escape);
        f.Tap(Key.Escape);
        Assert.Equal(1f, f.World.Time.TimeScale);

        f.Tap(Key.Z);
        Assert.False(f.Gm.scope);
        f.Tap(Key.X);
        Assert.True(f.Gm.scope);
    }

    [Fact]
    public void A_key_another_action_holds_is_refused_with_a_message_and_nothing_changes()
    {
        using var f = LevelFixture.Start(1);
        var (page, _) = OpenFromPause(f, controls: true);
        f.Click("Bind Scope 1");
        // `Listening` names the action that waits for a key and is null when none does. A refused
        // key ends the wait as well, so the player has to click the place again to try another.
        Assert.Equal(ControlActions.Scope, page.Listening);
        f.Tap(Key.Q);
        Assert.Null(page.Listening);
        Assert.Contains("SWAP WEAPON", page.message.Value);
        Assert.Equal([Key.MouseRight, Key.Z], ControlActions.KeysOf(f.World.Settings.Current, ControlActions.Scope));
        Assert.Equal([Key.Q, Key.E], ControlActions.KeysOf(f.World.Settings.Current, ControlActions.Swap));
    }

    [Fact]
    public void Esc_while_a_key_is_awaited_ends_only_the_capture_and_restore_defaults_undoes_every_binding()
    {
        using var f = LevelFixture.Start(1);
        var (page, pause) = OpenFromPause(f, controls: true);
        // Fire is rebound first so that restoring the defaults has something to undo. Esc, pressed
        // while Pause waits, is not taken as a key: Pause keeps P and the page stays open.
        f.Click("Bind Fire 1");
        f.Tap(Key.Space);
        f.Click("Bind Pause 1");
        f.Tap(Key.Escape);
        Assert.Null(page.Listening);
        Assert.True(page.GameObject.ActiveSelf);
        Assert.False(pause.ActiveSelf);
        Assert.Equal([Key.P], ControlActions.KeysOf(f.World.Settings.Current, ControlActions.Pause));
        Assert.Equal([Key.Space], ControlActions.KeysOf(f.World.Settings.Current, ControlActions.Fire));

        f.Click("Restore Defaults Button");
        // The bindings hold just the departures from the defaults, so an empty set means default
        // keys, as the label's LEFT MOUSE confirms.
        Assert.Empty(f.World.Settings.Current.Bindings);
        Assert.Equal("LEFT MOUSE", f.Object("Bind Fire 1 Text").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_switch_on_the_page_in_the_level_reaches_the_level_sound()
    {
        using var f = LevelFixture.Start(1);
        OpenFromPause(f);
        // The button is named after the state it shows, so clicking "Sound On" turns the sound off
        // and brings up "Sound Off". The preference is stored as text, not as a number.
        f.Click("Sound On Button");
        Assert.Equal("false", f.Prefs.GetString(PrefKeys.SoundOn));
        Assert.Equal(0f, f.World.Audio.EffectsVolume);
        Assert.True(f.Object("Sound Off Button").ActiveSelf);
        f.Click("Music On Button");
        // Music is switched off by disabling the player's audio source, while the sound switch
        // sets the effects volume to 0.
        Assert.False(f.Player.GetComponent<AudioSource>()!.Enabled);
    }
}
