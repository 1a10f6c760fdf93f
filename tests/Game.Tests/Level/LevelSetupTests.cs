/*
 * Checks the state a level has just after it starts: quota, time, surroundings, guns, sound
 * switches and view shake. Each test passes its level, gun and saved preferences to
 * LevelFixture.Start, which applies them before the scene loads, and then reads GameManager and
 * the world. Preferences therefore belong in the setup callback, where the level start can still
 * see them. Bands count from 1 in the test data but index arrays from 0.
 */
using System.Linq;
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Menu;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Level;

public class LevelSetupTests
{
    /// <summary>
    /// The columns are level, quota, seconds and band. Rows from all three bands are needed,
    /// because the checks on fog, light and flare differ between them.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 180, 1)]
    [InlineData(2, 10, 180, 1)]
    [InlineData(16, 16, 150, 1)]
    [InlineData(21, 15, 100, 2)]
    [InlineData(26, 7, 70, 3)]
    [InlineData(29, 18, 60, 3)]
    [InlineData(30, 26, 60, 3)]
    public void A_level_takes_its_quota_time_and_environment_from_the_table(int level, int quota, int seconds, int band)
    {
        using var f = LevelFixture.Start(level);
        var gm = f.Gm;
        Assert.Equal(quota, gm.enemyCount!.MaxValue);
        Assert.Equal(quota, gm.enemyCount.Value);
        // Precision 0 rounds to whole seconds, as the fixture has already run a frame: 179.98
        // still counts as 180.
        Assert.Equal(seconds, gm.myTimer, 0);
        Assert.Equal(0, Vornhal.Game.Level.GameManager.score);
        Assert.Contains("Current levels is.." + level, f.Host.Log.Lines);

        // Picks the player's place by band, so level 21 in band 2 must stand at (222, 45, 600).
        var expectedPos = new[] { new Vector3(235, 43, 472), new Vector3(222, 45, 600), new Vector3(226, 45, 745) }[band - 1];
        Assert.True(Vector3.Distance(expectedPos, f.Player.Transform.Position) < 1e-3f);
        var settings = f.World.Graphics.Settings;
        Assert.Same(gm.skybox[band - 1], settings.Sky);
        Assert.Equal(band != 1, settings.Fog);
        Assert.Equal(new[] { 2f, 0.12f, 1f }[band - 1], gm.light!.GetComponent<Light>()!.Intensity);
        Assert.Equal(band == 2, f.Player.Child(Vornhal.Game.State.PlayerSlots.Flare).ActiveSelf);
        for (int b = 0; b < 3; b++) Assert.Equal(b == band - 1, gm.enemyPos[b].ActiveSelf);
        Assert.True(f.World.FindAllWithTag("EnemyPos").Length >= 30);
        // The array starts at 0, so level 16 must have switched on levels[15] and nothing else.
        for (int i = 0; i < gm.levels.Length; i++) Assert.Equal(i + 1 == level, gm.levels[i].ActiveSelf);
    }

    [Fact]
    public void A_level_without_a_row_keeps_the_scene_values_and_gets_no_band()
    {
        // Level 31 lies past the last level of the table. The start must still succeed and leave
        // the scene's own quota and time, with no level object or enemy positions switched on.
        using var f = LevelFixture.Start(31);
        var gm = f.Gm;
        Assert.Equal(10, gm.enemyCount!.MaxValue); // the scene's own quota bar
        Assert.True(gm.myTimer > 179f);
        Assert.All(gm.levels, l => Assert.False(l.ActiveSelf));
        Assert.All(gm.enemyPos, g => Assert.False(g.ActiveSelf));
        Assert.Empty(f.World.FindAllWithTag("EnemyPos"));
    }

    [Fact]
    public void The_chosen_gun_moves_into_slot_zero_and_only_it_is_active()
    {
        // Guns 2 and 3 must be marked as bought here, or the choice of gun 3 would fall back to
        // gun 1. Slots 0 and 2 then change places, which is why the HandGun is looked for in slot
        // 2.
        using var f = LevelFixture.Start(4, gun: 3, setup: p => { p.SetString(PrefKeys.BGun2, "true"); p.SetString(PrefKeys.BGun3, "true"); });
        var gm = f.Gm;
        Assert.Equal("Minigun", gm.myWeapon[0].Name);
        Assert.Equal("HandGun", gm.myWeapon[2].Name);
        Assert.True(gm.weapnChangebtn!.ActiveSelf);
        Assert.True(gm.myWeapon[0].ActiveSelf);
        for (int i = 1; i < 5; i++) Assert.False(gm.myWeapon[i].ActiveSelf);
        Assert.True(f.ControllerOf(1, 0).haveWeapon);
        Assert.True(f.ControllerOf(1, 1).haveWeapon); // both barrels of the twin gun
        Assert.False(f.ControllerOf(3).haveWeapon);
    }

    /// <summary>
    /// A choice that was not bought falls back to the HandGun: gun 5 with only gun 2 bought gives
    /// the HandGun, while gun 4 with gun 4 bought gives the Cannon.
    /// </summary>
    [Theory]
    // the gun chosen in the shop, the guns bought (beside gun 1), the gun put in hand
    [InlineData(1, "", "HandGun")]
    [InlineData(3, "", "HandGun")]
    [InlineData(5, "2", "HandGun")]
    [InlineData(2, "3", "HandGun")]
    [InlineData(4, "4", "Cannon")]
    [InlineData(2, "2", "Turret")]
    [InlineData(5, "2345", "Launcher")]
    public void Only_a_bought_gun_is_put_in_hand_and_gun_one_is_always_there(int chosen, string bought, string inHand)
    {
        // Each digit of the string is a gun number, so "2345" marks four guns as bought and an
        // empty string marks none.
        using var f = LevelFixture.Start(4, gun: chosen, setup: p => { foreach (char g in bought) p.SetString(PrefKeys.GunOwned(g - '0'), "true"); });
        var gm = f.Gm;
        Assert.Equal(inHand, gm.myWeapon[0].Name);
        Assert.True(f.ControllerOf(0).haveWeapon);
        for (int i = 0; i < 5; i++) Assert.Equal(i == 0, gm.myWeapon[i].ActiveSelf);
        // A gun not bought stays in its own slot, unarmed.
        for (int g = 2; g <= 5; g++)
            if (!bought.Contains((char)('0' + g)))
            {
                // Gun g belongs in slot g - 1. Only a bought gun can trade places with slot 0, so
                // the others must still be found under their own names.
                Assert.Equal(Vornhal.Game.Scenes.Weapons.Names[g - 1], gm.myWeapon[g - 1].Name);
                Assert.False(f.ControllerOf(g - 1).haveWeapon);
            }
        // Fires once to show that the gun in slot 0 is the one that shoots: exactly one round must
        // leave its magazine.
        int rounds = f.ControllerOf(0).maxAmmo;
        gm.Shoot();
        Assert.Equal(rounds - 1, f.ControllerOf(0).maxAmmo);
        Assert.Equal(chosen, MainMenu.gunC); // the shop keeps showing what was browsed
    }

    // Each switch decides its own part of the mix: the music voice and the effects (a shot fired) apart.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_sound_switch_silences_the_effects_and_the_music_switch_alone_the_music(bool soundOn, bool musicOn)
    {
        using var f = LevelFixture.Start(1, setup: p =>
        {
            p.SetString(PrefKeys.SoundOn, soundOn ? "true" : "false");
            p.SetString(PrefKeys.MusicOn, musicOn ? "true" : "false");
        });
        f.Step(5);
        var musicSource = f.Player.GetComponent<AudioSource>()!;
        Assert.Equal(musicOn, musicSource.Enabled);
        // Heard from an effect source whatever the switch: only the mix may silence it.
        f.World.Find("Audio")!.GetComponent<AudioSource>()!.Enabled = true;
        f.World.Find("Audio")!.GetComponent<AudioSource>()!.Play();
        f.Step(1);

        var playing = f.World.Audio.Playing;
        // Splits the voices by their source, so that each switch can be judged on its own part of
        // the mix.
        var music = playing.Where(v => v.Source == musicSource).ToList();
        if (musicOn)
        {
            var v = Assert.Single(music);
            // The voice must play at its source's own volume whatever the sound switch says, so
            // turning off the effects may not lower the music.
            Assert.Equal(musicSource.Volume, v.Volume);
            Assert.True(v.Volume > 0f);
        }
        else Assert.Empty(music);

        var effects = playing.Where(v => v.Source != musicSource).ToList();
        // A silenced effect still has a voice, only at volume zero. Without this check the next
        // one would pass on an empty list and prove nothing.
        Assert.NotEmpty(effects);
        Assert.All(effects, v => Assert.Equal(soundOn, v.Volume > 0f));
    }

    [Fact]
    public void The_view_shake_comes_on_two_seconds_in_and_rests_at_the_band_position()
    {
        using var f = LevelFixture.Start(7);
        var shake = f.Player.GetComponent<Vornhal.Game.Level.CameraShake>()!;
        shake.shakeDuration = 0.2f; // a hit before the shake is enabled moves nothing
        // Stops just short of two seconds, and the next step goes just past it, so the moment of
        // switching on is held to within 0.2 s.
        f.Seconds(1.9f);
        Assert.False(shake.Enabled);
        Assert.Equal(new Vector3(222, 45, 600), f.Player.Transform.Position);
        f.Seconds(0.2f);
        Assert.True(shake.Enabled);
        Assert.Equal(new Vector3(222, 45, 600), shake.originalPos);
        // Longer than the 0.2 s shake, so it must have run out. The duration has to end at exactly
        // zero and the player back at the resting place, with no offset left over.
        f.Seconds(0.3f);
        Assert.Equal(0f, shake.shakeDuration);
        Assert.Equal(new Vector3(222, 45, 600), f.Player.Transform.Position);
    }
}
