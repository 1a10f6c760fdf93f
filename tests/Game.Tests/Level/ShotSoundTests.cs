/*
 * Fires the player's guns in a running level and inspects the voices the audio system is playing.
 * Each shot is a one-shot voice tied to the gun's audio source, which is how `ShotsOf` picks it
 * out from other sounds. The tests check that shots overlap, that pitch, volume and take vary yet
 * repeat with the seed, that rapid fire keeps to a limited number of voices, and that each gun has
 * its own sounds.
 */
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Scenes;

namespace Vornhal.Game.Tests.Level;

/// <summary>How the player's shots are heard: one voice per shot, each a little different, tails left to ring.</summary>
public class ShotSoundTests
{
    static void OwnAll(Vornhal.Engine.Services.PreferencesStore p)
    {
        // Gun 1 needs no entry: tests that start without this setup already fire it.
        for (int g = 2; g <= 5; g++) p.SetString(Vornhal.Game.State.PrefKeys.GunOwned(g), "true");
    }

    /// <summary>
    /// The tests rely on the order here: the oldest voice still ringing comes first and the newest
    /// last.
    /// </summary>
    static List<Voice> ShotsOf(LevelFixture f, AudioSource gun) =>
        f.World.Audio.Playing.Where(v => v.Source == gun && v.IsOneShot).ToList();

    [Fact]
    public void Two_rifle_shots_a_trigger_beat_apart_both_ring_and_the_first_tail_is_not_cut()
    {
        using var f = LevelFixture.Start(1);
        var gun = f.ControllerOf(0).GetComponent<AudioSource>()!;
        f.Gm.PointerDown();
        f.Step(1);
        var first = Assert.Single(ShotsOf(f, gun));
        // This is long enough for one more shot while the trigger is held. The first voice is then
        // about 0.22 s in and the second under 0.05 s, which puts the beat at more than about 0.17
        // s.
        f.Seconds(0.22f);
        f.Gm.PointerUp();
        var both = ShotsOf(f, gun);
        Assert.Equal(2, both.Count);
        Assert.Same(first, both[0]);
        Assert.InRange(first.Position, 0.2f, 0.25f);
        Assert.True(both[1].Position < 0.05f, "the second shot has only begun");
        Assert.False(gun.IsPlaying, "the gun's own clip is not what is heard: each shot is a voice of its own");
    }

    [Fact]
    public void Shots_in_a_seeded_level_vary_in_pitch_and_level_within_bounds_over_several_takes_and_repeat_with_the_seed()
    {
        (float pitch, float volume, string take)[] Fire(int shots)
        {
            // A fresh level for each call starts the random sequence over, which lets the last
            // check compare two runs.
            using var f = LevelFixture.Start(1);
            var gun = f.ControllerOf(0).GetComponent<AudioSource>()!;
            var heard = new List<(float, float, string)>();
            for (int i = 0; i < shots; i++)
            {
                f.Gm.Shoot();
                var v = ShotsOf(f, gun).Last();
                heard.Add((v.PitchScale, v.VolumeScale, v.Clip.Name));
                f.Seconds(0.25f);
            }
            return heard.ToArray();
        }
        var shots = Fire(24);
        // The spread is split evenly around full level, and a gain is 10^(dB/20), so half of it
        // gives the division by 40. With a spread of 2 dB the bounds would be about 0.89 and 1.12.
        float quietest = MathF.Pow(10f, -SoundVariety.LevelSpreadDb / 40f), loudest = 1f / quietest;
        Assert.All(shots, s =>
        {
            Assert.InRange(s.pitch, 0.95f, 1.05f);
            Assert.InRange(s.volume, quietest, loudest);
            Assert.Contains(s.take, Sounds.RifleShots.Select(c => c.Name));
        });
        // Spread over most of the range, not stuck at one value.
        Assert.True(shots.Max(s => s.pitch) - shots.Min(s => s.pitch) > 0.06f);
        // The ratio of loudest to quietest is turned back into decibels; more than 1.2 dB means a
        // ratio above about 1.15.
        Assert.True(20f * MathF.Log10(shots.Max(s => s.volume) / shots.Min(s => s.volume)) > 1.2f);
        Assert.True(shots.Select(s => s.take).Distinct().Count() >= 3, "more than one take is heard");
        // Pitch, volume and take are compared exactly, so a single draw from outside the seeded
        // sequence would show.
        Assert.Equal(shots, Fire(24));
    }

    [Fact]
    public void A_held_minigun_keeps_to_its_own_few_voices_and_leaves_room_for_the_fight()
    {
        using var f = LevelFixture.Start(6, 3, OwnAll);
        var gun = f.ControllerOf(0).GetComponent<AudioSource>()!;
        // Key F fires every frame: the heaviest stream of shots a player can make.
        f.World.Input.SetKey(Key.F, true);
        int most = 0;
        Voice? enemy = null;
        for (int i = 0; i < 40; i++)
        {
            // The enemy's burst starts once the stream is under way and must outlast 30 more
            // frames of firing.
            if (i == 10) enemy = f.World.Audio.PlayClipAtPoint(Sounds.EnemyAttack, f.Player.Transform.Position + new System.Numerics.Vector3(60f, 0f, 0f), 1f);
            f.Step(1);
            most = Math.Max(most, ShotsOf(f, gun).Count);
        }
        f.World.Input.SetKey(Key.F, false);
        // Equality, not just an upper bound: the stream has to reach its limit, or the test would
        // not have put it under pressure.
        Assert.Equal(Weapons.ShotVoices, most);
        Assert.True(enemy!.IsActive, "an enemy's burst heard during the stream is not pushed out");
        Assert.True(f.World.Audio.Playing.Count < f.World.Audio.MaxVoices);
    }

    [Theory]
    [InlineData(1, new[] { "rifle" })]
    [InlineData(2, new[] { "turret", "turret-right" })]
    [InlineData(3, new[] { "minigun" })]
    [InlineData(4, new[] { "cannon" })]
    [InlineData(5, new[] { "launcher" })]
    public void Each_gun_is_heard_with_its_own_sound_from_each_barrel(int gunNumber, string[] sounds)
    {
        using var f = LevelFixture.Start(6, gunNumber, OwnAll);
        f.Gm.Shoot();
        // Shots are told from other sounds by the `Controller` beside their source. A number at
        // the end of a clip's name marks the take and is cut off, so "rifle-3" would count as
        // "rifle", while "turret-right" stays whole. Both sides are sorted because the order of
        // the barrels does not matter.
        var heard = f.World.Audio.Playing.Where(v => v.IsOneShot && v.Source?.GetComponent<Vornhal.Game.Level.Controller>() != null)
            .Select(v => v.Clip.Name.Split('-') is var parts && int.TryParse(parts[^1], out _) ? string.Join('-', parts[..^1]) : v.Clip.Name)
            .OrderBy(n => n).ToArray();
        Assert.Equal(sounds.OrderBy(n => n).ToArray(), heard);
    }
}
