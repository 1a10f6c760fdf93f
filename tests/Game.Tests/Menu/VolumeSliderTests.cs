/*
 * Checks that the volume sliders on the settings page reach the voices being played and the saved
 * settings. Both tests open the page by its button, set slider values in percent and step frames
 * so that the menu applies them. The first compares the final volume of the music and of a click
 * with the product of their own factors and the sliders; the second checks that a slider survives
 * several frames and is saved on closing.
 */
using Vornhal.Engine;
using Vornhal.Game.Menu;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Menu;

public class VolumeSliderTests
{
    /// <summary>
    /// In the second row the music gets 0.5 * 0.8 = 0.4 and the click 0.5 * 0.4 = 0.2. The third
    /// row turns the sound switch off, which silences the click and leaves the music at 0.4.
    /// </summary>
    [Theory]
    // master, music, effects (slider percent), sound switch; factor heard on the music and on a click
    [InlineData(100, 100, 100, true, 1f, 1f)]
    [InlineData(50, 80, 40, true, 0.4f, 0.2f)]
    [InlineData(50, 80, 40, false, 0.4f, 0f)]
    [InlineData(0, 100, 100, true, 0f, 0f)]
    [InlineData(100, 0, 70, true, 0f, 0.7f)]
    public void The_sliders_scale_what_plays_on_top_of_the_switches(int master, int music, int effects, bool soundOn, float musicFactor, float effectFactor)
    {
        using var f = MenuFixture.Start(p => { SavedState.InitialiseFirstRun(p); p.SetString(PrefKeys.SoundOn, soundOn ? "true" : "false"); });
        f.Click("Settings Button");
        var page = f.Object("Settings Panel").GetComponent<SettingsPage>()!;
        // As a drag would set them.
        page.masterVolume.Value = master;
        page.musicVolume.Value = music;
        page.effectsVolume.Value = effects;
        f.Step(1);
        f.Object("General Tab Button").GetComponent<Button>()!.PerformClick();
        // The click's source is switched with the sound: play it regardless to hear what the effects get.
        var clickSource = f.Object("Audio").GetComponent<AudioSource>()!;
        clickSource.Enabled = true;
        clickSource.Play();

        var musicSource = f.World.FindWithTag("MainCamera")!.GetComponent<AudioSource>()!;
        var tune = Assert.Single(f.World.Audio.Playing, v => v.Source == musicSource);
        // Earlier button presses may have left voices from the same source, so the last one is
        // taken, while the tune must be the only voice of its source.
        var click = f.World.Audio.Playing.Last(v => v.Source == clickSource);
        Assert.Equal(musicSource.Volume * tune.VolumeScale * tune.Attenuation * musicFactor, tune.Volume, 4);
        Assert.Equal(clickSource.Volume * click.VolumeScale * click.Attenuation * effectFactor, click.Volume, 4);
        Assert.Equal(master / 100f, f.World.Settings.Current.MasterVolume, 4);
    }

    [Fact]
    public void The_menu_keeps_the_sliders_as_it_applies_the_sound_switch_each_frame_and_closing_saves_them()
    {
        using var f = MenuFixture.Start();
        f.Click("Settings Button");
        var page = f.Object("Settings Panel").GetComponent<SettingsPage>()!;
        page.effectsVolume.Value = 25;
        // Several frames, because the switch is applied again in each one and could reset the
        // slider's 0.25 after the first.
        f.Step(3);
        Assert.Equal(0.25f, f.World.Audio.EffectsVolume, 4);
        f.Click("Settings Close Button");
        Assert.False(f.Shown("Settings Panel"));
        Assert.True(f.Shown("Main Panel"));
        var saved = ((Vornhal.Engine.Services.MemoryDesktopSettings)f.World.Settings).Saved!;
        Assert.Equal(0.25f, saved.EffectsVolume, 4);
    }
}
