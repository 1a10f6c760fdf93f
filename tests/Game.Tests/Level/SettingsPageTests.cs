using Vornhal.Engine;
using Vornhal.Engine.Services;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Level;

/// <summary>The settings page over the paused level: reached from the pause panel, the level held under it, keys rebound on it.</summary>
public class SettingsPageTests
{
    static GameObject Named(World w, string name) => Objects.Get(w, name);

    static void Click(LevelFixture f, string name)
    {
        Named(f.World, name).GetComponent<Button>()!.PerformClick();
        f.Step(1);
    }

    static void Tap(LevelFixture f, Key k)
    {
        f.World.Input.SetKey(k, true);
        f.Step(1);
        f.World.Input.SetKey(k, false);
        f.Step(1);
    }

    /// <summary>The level paused by Esc with its settings page open on the given tab.</summary>
    static (SettingsPage page, GameObject pause) OpenFromPause(LevelFixture f, bool controls = false)
    {
        Tap(f, Key.Escape);
        var pause = f.Player.GetComponent<DesktopControls>()!.pausePanel!;
        Assert.True(pause.ActiveSelf);
        Click(f, "Pause Settings Button");
        var page = Named(f.World, "Settings Panel").GetComponent<SettingsPage>()!;
        if (controls) Click(f, "Controls Tab Button");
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
        f.Seconds(1f);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.Equal(timeBefore, f.World.Time.Time);
        Assert.False(f.World.Input.WantsCapture);

        Tap(f, Key.Escape);
        Assert.False(page.GameObject.ActiveSelf);
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);

        Tap(f, Key.Escape);
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void The_done_button_goes_back_the_same_way_and_keeps_the_settings()
    {
        using var f = LevelFixture.Start(1);
        var (page, pause) = OpenFromPause(f);
        var store = (MemoryDesktopSettings)f.World.Settings;
        Click(f, "Invert Y Button");
        Assert.True(f.World.Input.InvertY);
        page.scopedAim.Value = 2f;
        Assert.Equal(2f, f.World.Input.ScopedAimRatio);
        Click(f, "Settings Close Button");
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
        Click(f, "Bind Scope 2");
        Tap(f, Key.X);
        Assert.Equal([Key.MouseRight, Key.X], ControlActions.KeysOf(f.World.Settings.Current, ControlActions.Scope));
        Assert.Equal("X", Named(f.World, "Bind Scope 2 Text").GetComponent<Text>()!.Value);
        Tap(f, Key.Escape);
        Tap(f, Key.Escape);
        Assert.Equal(1f, f.World.Time.TimeScale);

        Tap(f, Key.Z);
        Assert.False(f.Gm.scope);
        Tap(f, Key.X);
        Assert.True(f.Gm.scope);
    }

    [Fact]
    public void A_key_another_action_holds_is_refused_with_a_message_and_nothing_changes()
    {
        using var f = LevelFixture.Start(1);
        var (page, _) = OpenFromPause(f, controls: true);
        Click(f, "Bind Scope 1");
        Assert.Equal(ControlActions.Scope, page.Listening);
        Tap(f, Key.Q);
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
        Click(f, "Bind Fire 1");
        Tap(f, Key.Space);
        Click(f, "Bind Pause 1");
        Tap(f, Key.Escape);
        Assert.Null(page.Listening);
        Assert.True(page.GameObject.ActiveSelf);
        Assert.False(pause.ActiveSelf);
        Assert.Equal([Key.P], ControlActions.KeysOf(f.World.Settings.Current, ControlActions.Pause));
        Assert.Equal([Key.Space], ControlActions.KeysOf(f.World.Settings.Current, ControlActions.Fire));

        Click(f, "Restore Defaults Button");
        Assert.Empty(f.World.Settings.Current.Bindings);
        Assert.Equal("LEFT MOUSE", Named(f.World, "Bind Fire 1 Text").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_switch_on_the_page_in_the_level_reaches_the_level_sound()
    {
        using var f = LevelFixture.Start(1);
        OpenFromPause(f);
        Click(f, "Sound On Button");
        Assert.Equal("false", f.Prefs.GetString(PrefKeys.SoundOn));
        Assert.Equal(0f, f.World.Audio.EffectsVolume);
        Assert.True(Named(f.World, "Sound Off Button").ActiveSelf);
        Click(f, "Music On Button");
        Assert.False(f.Player.GetComponent<AudioSource>()!.Enabled);
    }
}
