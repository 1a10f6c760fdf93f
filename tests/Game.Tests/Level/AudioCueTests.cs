/*
 * Checks which sounds reach the voice list for low health, incoming rockets and the end of a
 * level, and how often. Each test starts level 1 with the sound preference set, brings about the
 * event through the game manager or a spawned rocket, then steps frame by frame. Sounds are
 * counted by voice id, because one voice stays in the list for many frames. A fresh id set also
 * counts voices still ringing from earlier, which is why some tests wait before listening again.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Level;
using Vornhal.Game.Scenes;
using Vornhal.Game.State;
using Vornhal.Game.Tests.Enemies;

namespace Vornhal.Game.Tests.Level;

/// <summary>The sounds that tell the player what happens to them, heard in the real level's voice list.</summary>
public class AudioCueTests
{
    static LevelFixture Start(bool soundOn = true) =>
        LevelFixture.Start(1, setup: p => p.SetString(PrefKeys.SoundOn, soundOn ? "true" : "false"));

    /// <summary>Voices of <paramref name="clip"/> heard over <paramref name="seconds"/>, frame by frame, and whether every one was audible.</summary>
    static (int count, bool audible) Listen(LevelFixture f, AudioClip clip, float seconds)
    {
        var heard = new HashSet<long>();
        bool audible = true;
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            f.Step(1);
            // Adding an id succeeds only the first time, so a voice is counted once and its volume
            // is judged in the frame it is first seen.
            foreach (var v in f.World.Audio.Playing)
                if (v.Clip == clip && heard.Add(v.Id)) audible &= v.Volume > 0.1f;
        }
        return (heard.Count, audible);
    }

    [Theory]
    [InlineData(50f, 0)]
    [InlineData(30f, 0)]   // the mark itself is not low
    [InlineData(29f, 3)]   // about one beat a second
    [InlineData(5f, 5)]    // quicker near the end
    public void A_heartbeat_repeats_while_the_health_is_low(float health, int atLeast)
    {
        using var f = Start();
        f.Gm.playerHealth!.Value = health;
        var (beats, audible) = Listen(f, Sounds.Heartbeat, 3.2f);
        if (atLeast == 0) Assert.Equal(0, beats);
        else
        {
            // The window may open or close near a beat, so one beat more than the minimum is
            // accepted.
            Assert.InRange(beats, atLeast, atLeast + 1);
            Assert.True(audible);
        }
    }

    [Fact]
    public void The_heartbeat_starts_when_the_health_falls_low_and_stops_with_a_heal_or_death()
    {
        using var f = Start();
        Assert.Equal(0, Listen(f, Sounds.Heartbeat, 1f).count);
        // The argument is damage, so a negative one heals: 75 brings the health under the mark of
        // 30 and -40 lifts it clear again.
        f.Gm.PlayerHealth(75f);
        Assert.Equal(1, Listen(f, Sounds.Heartbeat, 0.1f).count);
        f.Gm.PlayerHealth(-40f);
        f.Seconds(0.6f); // the last beat rings out
        Assert.Equal(0, Listen(f, Sounds.Heartbeat, 2f).count);

        f.Gm.PlayerHealth(60f);
        // The large hit drains the bar and the next one brings the death, so both calls are
        // needed.
        f.Gm.PlayerHealth(1000f);
        f.Gm.PlayerHealth(5f); // dead
        f.Seconds(0.6f);
        Assert.Equal(0, Listen(f, Sounds.Heartbeat, 2f).count);
    }

    [Fact]
    public void Each_rocket_launched_at_the_player_sounds_one_warning()
    {
        using var f = Start();
        var behind = f.Player.Transform.Position - f.Player.Transform.Forward * 500f;
        f.World.Spawn(EnemyTemplates.HomingRocket, behind, Quaternion.Identity);
        var (one, audible) = Listen(f, Sounds.RocketWarning, 1.5f);
        Assert.Equal(1, one);
        Assert.True(audible);

        f.World.Spawn(EnemyTemplates.HomingRocket, behind + new Vector3(40f, 0f, 0f), Quaternion.Identity);
        f.World.Spawn(EnemyTemplates.HomingRocket, behind - new Vector3(40f, 0f, 0f), Quaternion.Identity);
        // Two is exact only because the first rocket's warning has ended by now; a voice still
        // playing would be counted as a third.
        Assert.Equal(2, Listen(f, Sounds.RocketWarning, 1.5f).count);
    }

    public enum End { Win, TimeOut, Death }

    [Theory]
    [InlineData(End.Win, 1.1f)]     // the win's one-second delay
    [InlineData(End.TimeOut, 0.6f)]
    [InlineData(End.Death, 1.6f)]   // with the fail panel, after the death cry
    public void Each_end_has_its_sting_once_over_the_fading_music(End end, float within)
    {
        using var f = Start();
        var music = f.Player.GetComponent<AudioSource>()!;
        var sting = end == End.Win ? Sounds.WinSting : Sounds.LossSting;
        var other = end == End.Win ? Sounds.LossSting : Sounds.WinSting;
        // Each case only sets the cause; the game's own frames must notice it and bring on the
        // end.
        switch (end)
        {
            case End.Win: f.Gm.enemyCount!.Value = 0; break;
            case End.TimeOut: f.Gm.myTimer = 0.5f; break;
            case End.Death: f.Gm.PlayerHealth(1000f); f.Gm.PlayerHealth(5f); break;
        }
        var heard = new HashSet<long>();
        for (int i = 0; i < (int)(within * 60f); i++)
        {
            f.Step(1);
            Beach.Listen(f, sting, heard);
        }
        Assert.Single(heard);
        // The sting must still be playing when the window closes, or there is no voice to find.
        var voice = f.World.Audio.Playing.First(v => v.Clip == sting);
        Assert.True(voice.Volume > 0.5f);
        // The music is gone under the sting: fading with it, or (after a death) faded already.
        Assert.True(music.Volume < 1f);
        // Twelve more seconds with the same id set show that the sting is not repeated, that the
        // opposite one stays out, and that the music reaches silence.
        for (int i = 0; i < 12 * 60; i++)
        {
            f.Step(1);
            Beach.Listen(f, sting, heard);
            Assert.DoesNotContain(f.World.Audio.Playing, v => v.Clip == other);
        }
        Assert.Single(heard);
        Assert.Equal(0f, music.Volume);
    }

    [Fact]
    public void With_sound_off_no_cue_plays()
    {
        using var f = Start(soundOn: false);
        // All three causes are set up together: health under 30, a rocket on its way and a timer
        // about to run out.
        f.Gm.playerHealth!.Value = 10f;
        f.World.Spawn(EnemyTemplates.HomingRocket, f.Player.Transform.Position - f.Player.Transform.Forward * 500f, Quaternion.Identity);
        f.Gm.myTimer = 0.5f;
        f.Seconds(2f);
        var cues = new[] { Sounds.Heartbeat, Sounds.RocketWarning, Sounds.LossSting };
        // A cue may still have a voice, provided its volume is zero.
        Assert.DoesNotContain(f.World.Audio.Playing, v => cues.Contains(v.Clip) && v.Volume > 0f);
    }
}
