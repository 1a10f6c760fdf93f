/*
 * Pins down how the audio system starts, levels, advances, limits and ends voices, using a
 * headless world and no sound output. Tests play clips through a source or at a point, advance
 * time with host.Step at 60 frames a second, then read the voices in Audio.Playing. Volumes are
 * checked as products of source or clip volume, one-shot scale, distance, effects and master
 * levels. Voice objects are reused, so a test that outlives a sound has to remember the Id it was
 * started under and ask Plays(id), since the same object may by then be playing something else.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Audio;

public class AudioSystemTests
{
    /// <summary>
    /// A low rate keeps the sample arrays small; these tests look at positions and levels, not at
    /// the waveform.
    /// </summary>
    const int Rate = 1000;

    /// <summary>
    /// Rounds instead of truncating, so a float product just under a whole number does not cost the
    /// clip a sample and shift its end.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, Enumerable.Repeat(0.5f, (int)MathF.Round(seconds * Rate)).ToArray(), Rate);

    /// <summary>
    /// With playOnStart the voice exists as soon as this returns; several tests read src.Voice
    /// before any step.
    /// </summary>
    static AudioSource Source(World w, AudioClip clip, bool loop = false, bool playOnStart = true, Transform? parent = null) =>
        w.Create("source", parent).AddComponent(new AudioSource { Clip = clip, Loop = loop, PlayOnStart = playOnStart });

    [Fact]
    public void Master_volume_zero_silences_every_voice_but_lets_them_run_on_in_step()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Source(w, Clip("music", 2f), loop: true);
        var shot = w.Audio.PlayClipAtPoint(Clip("shot", 1f), Vector3.Zero, 0.8f)!;
        w.Audio.MasterVolume = 0f;
        host.Step(30);

        Assert.Equal(2, w.Audio.Playing.Count);
        Assert.All(w.Audio.Playing, v => Assert.Equal(0f, v.Volume));
        // The music was started first and so stands first in the list. At volume 0 it still
        // advanced 30 frames, or 0.5 s.
        var music = w.Audio.Playing[0];
        Assert.Equal(0.5f, music.Position, 3);

        w.Audio.MasterVolume = 1f;
        Assert.Equal(1f, music.Volume);
        Assert.Equal(0.8f, shot.Volume, 5);
        host.Step(30);
        Assert.Equal(1f, music.Position, 3);
    }

    [Fact]
    public void Effects_volume_scales_every_voice_but_music_and_master_still_scales_both()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var music = Source(w, Clip("music", 2f), loop: true);
        music.IsMusic = true;
        music.Volume = 0.6f;
        var gun = Source(w, Clip("gun", 2f), loop: true);
        var oneShot = gun.PlayOneShot(Clip("tick", 1f), 0.5f)!;
        // No camera or listener is made and the clip sits at the origin, so distance takes nothing
        // off its 0.8.
        var point = w.Audio.PlayClipAtPoint(Clip("boom", 1f), Vector3.Zero, 0.8f)!;
        host.Step(1);

        w.Audio.EffectsVolume = 0f;
        Assert.Equal(0.6f, music.Voice!.Volume, 5);
        Assert.Equal(0f, gun.Voice!.Volume);
        Assert.Equal(0f, oneShot.Volume);
        Assert.Equal(0f, point.Volume);

        w.Audio.EffectsVolume = 0.5f;
        w.Audio.MasterVolume = 0.5f;
        // Music skips the effects level: 0.6 * 0.5 master = 0.3. The gun takes both, 1 * 0.5 * 0.5
        // = 0.25, and so does the point clip, 0.8 * 0.25 = 0.2.
        Assert.Equal(0.3f, music.Voice!.Volume, 5);
        Assert.Equal(0.25f, gun.Voice!.Volume, 5);
        Assert.Equal(0.2f, point.Volume, 5);

        // NaN has to become silence and not be stored, since it would spread into each product it
        // enters; values above 1 are cut to 1.
        w.Audio.EffectsVolume = float.NaN;
        Assert.Equal(0f, w.Audio.EffectsVolume);
        w.Audio.EffectsVolume = 3f;
        Assert.Equal(1f, w.Audio.EffectsVolume);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Playback_runs_on_real_time_whatever_the_game_time_scale(float scale)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var music = Source(w, Clip("music", 10f), loop: true);
        w.Time.TimeScale = scale;
        host.Step(90);
        // 90 frames of 1/60 s are 1.5 s of playback at any scale, even 0, where game time stands
        // still.
        Assert.Equal(1.5f, music.PlaybackTime, 3);
    }

    public enum Silencing { DisableComponent, DeactivateObject, DeactivateParent }

    /// <summary>
    /// Three ways to silence a source must behave alike, including one that acts on the parent and
    /// never touches the source's own object.
    /// </summary>
    [Theory]
    [InlineData(Silencing.DisableComponent)]
    [InlineData(Silencing.DeactivateObject)]
    [InlineData(Silencing.DeactivateParent)]
    public void A_disabled_source_leaves_the_list_refuses_to_play_and_starts_over_when_enabled(Silencing how)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var parent = w.Create("parent");
        var clip = Clip("music", 5f);
        var src = Source(w, clip, loop: true, parent: parent.Transform);
        host.Step(20);
        var before = Assert.Single(w.Audio.Playing);
        long beforeId = before.Id;

        Action<bool> set = how switch
        {
            Silencing.DisableComponent => on => src.Enabled = on,
            Silencing.DeactivateObject => on => src.GameObject.SetActive(on),
            _ => on => parent.SetActive(on),
        };
        set(false);
        // Checked without a step in between: the voice has to leave the list at once, not at the
        // next frame.
        Assert.Empty(w.Audio.Playing);
        Assert.False(before.Plays(beforeId));
        Assert.False(src.IsPlaying);
        // Play on a disabled source must do nothing, and PlayOneShot must return null; the steps
        // after it show that neither request was kept for later.
        src.Play();
        Assert.Null(src.PlayOneShot(clip));
        host.Step(5);
        Assert.Empty(w.Audio.Playing);

        set(true);
        // Enabling starts the clip again because the source has PlayOnStart set. Playback begins
        // at 0, not at the 20 frames it had reached.
        var after = Assert.Single(w.Audio.Playing);
        Assert.NotEqual(beforeId, after.Id); // a new sound, whichever voice object plays it
        Assert.Equal(0f, after.Position);
        Assert.True(src.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_on_start_plays_when_a_built_scene_enables_the_source(bool playOnStart)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        AudioSource? src = null;
        w.RegisterScene(0, world => src = Source(world, Clip("music", 3f), loop: true, playOnStart: playOnStart));
        w.LoadScene(0);
        host.Step(1);
        Assert.Equal(playOnStart, src!.IsPlaying);
        Assert.Equal(playOnStart ? 1 : 0, w.Audio.Playing.Count);

        // When the source already plays, Play restarts it in place of adding a second voice; when
        // it does not, Play starts the first. Either way one voice is listed.
        src.Play();
        Assert.True(src.IsPlaying);
        Assert.Same(src, Assert.Single(w.Audio.Playing).Source);
    }

    /// <summary>
    /// The clip lasts 30 frames. Frame 30 is the edge: a single play is gone by then, while a loop
    /// is back at 0. After 200 frames, 3.333 s have passed, of which six full rounds take 3 s,
    /// leaving 0.333 s.
    /// </summary>
    [Theory]
    [InlineData(false, 29, true, 29f / 60)]
    [InlineData(false, 30, false, 0f)]
    [InlineData(true, 30, true, 0f)]
    [InlineData(true, 45, true, 0.25f)]
    [InlineData(true, 200, true, 200f / 60 - 3f)]
    public void A_clip_played_once_leaves_the_list_at_its_end_and_a_loop_wraps(bool loop, int frames, bool listed, float position)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var src = Source(w, Clip("half-second", 0.5f), loop);
        // Held from the start because the source may have let go of its voice by the time the clip
        // has ended.
        var voice = src.Voice!;
        host.Step(frames);
        Assert.Equal(listed, voice.IsActive);
        Assert.Equal(listed, src.IsPlaying);
        Assert.Equal(listed ? 1 : 0, w.Audio.Playing.Count);
        if (listed) Assert.Equal(position, voice.Position, 3);
    }

    /// <summary>
    /// Null leaves the world's own setting in place. Linear falls from 1 at the minimum distance to
    /// 0 at 500 m: with a minimum of 1, 250.5 m gives 1 - 249.5 / 499 = 0.5. Inverse is minimum /
    /// distance and stops falling at 500 m, so 1000 m still gives 1 / 500.
    /// </summary>
    [Theory]
    // The defaults: full within 20 m, then 20 / distance, held from 500 m on.
    [InlineData(null, null, 12f, 1f)]
    [InlineData(null, null, 20f, 1f)]
    [InlineData(null, null, 200f, 0.1f)]
    [InlineData(null, null, 2000f, 0.04f)]
    [InlineData(AudioRolloff.Linear, 1f, 0f, 1f)]
    [InlineData(AudioRolloff.Linear, 1f, 1f, 1f)]
    [InlineData(AudioRolloff.Linear, 1f, 250.5f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 1f, 500f, 0f)]
    [InlineData(AudioRolloff.Linear, 1f, 800f, 0f)]
    [InlineData(AudioRolloff.Inverse, 1f, 4f, 0.25f)]
    [InlineData(AudioRolloff.Inverse, 1f, 1000f, 1f / 500)]
    public void A_clip_played_at_a_point_fades_with_its_distance_from_the_camera(AudioRolloff? rolloff, float? min, float distance, float attenuation)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var cam = w.Create("Main Camera");
        // The camera stands away from the origin, so measuring from the world's centre by mistake
        // would give wrong volumes.
        cam.Transform.Position = new Vector3(10f, 2f, -3f);
        cam.AddComponent<Camera>();
        if (rolloff is { } r) w.Audio.PointRolloff = r;
        if (min is { } m) w.Audio.PointMinDistance = m;

        var voice = w.Audio.PlayClipAtPoint(Clip("boom", 2f), cam.Transform.Position + new Vector3(distance, 0f, 0f), 0.8f)!;
        // The volume has to be right before the first step, or the sound would open at the wrong
        // level; the same check after a step covers the per-frame update.
        Assert.Equal(0.8f * attenuation, voice.Volume, 4);
        host.Step(1);
        Assert.Equal(0.8f * attenuation, voice.Volume, 4);
        if (distance > 1f) Assert.True(voice.Pan > 0.99f, "a sound on the camera's right is heard on the right");
    }

    [Fact]
    public void A_listener_component_hears_instead_of_the_camera_and_follows_its_object()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Create("cam").AddComponent<Camera>();
        var ears = w.Create("ears");
        ears.Transform.Position = new Vector3(0f, 0f, 101f);
        ears.AddComponent<AudioListener>();
        w.Audio.PointMinDistance = 1f;
        w.Audio.PointRolloff = AudioRolloff.Linear;

        var voice = w.Audio.PlayClipAtPoint(Clip("boom", 5f), new Vector3(0f, 0f, 1f), 1f)!;
        // The ears are 100 m from the sound, so linear rolloff gives 1 - (100 - 1) / (500 - 1).
        // The camera, 1 m away, would have given 1.
        Assert.Equal(1f - 99f / 499f, voice.Volume, 4);
        // Now 0.5 m away, inside the minimum distance, where the volume is held at 1 and does not
        // rise above it.
        ears.Transform.Position = new Vector3(0f, 0f, 1.5f);
        host.Step(1);
        Assert.Equal(1f, voice.Volume, 4);
        ears.SetActive(false);
        host.Step(1);
        Assert.Equal(1f, voice.Volume, 4); // the camera at the origin is 1 m away
    }

    [Fact]
    public void A_one_shot_sounds_at_source_volume_times_its_scale_and_follows_volume_changes()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var src = Source(w, Clip("music", 5f), loop: true);
        src.Volume = 0.5f;
        var coin = src.PlayOneShot(Clip("coin", 1f), 0.9f)!;
        Assert.True(coin.IsOneShot);
        Assert.False(coin.Loop);
        // Source volume times scale: 0.5 * 0.9 = 0.45. The source's own voice stays at 0.5,
        // untouched by the scale.
        Assert.Equal(0.45f, coin.Volume, 5);
        Assert.Equal(0.5f, src.Voice!.Volume, 5);

        src.Volume = 1f;
        w.Audio.MasterVolume = 0.5f;
        // 1 * 0.9 * 0.5 master gives 0.45 again: both changes reached a one-shot that was already
        // playing, and they cancel out.
        Assert.Equal(0.45f, coin.Volume, 5);
        src.Play(); // restarting the source's own clip leaves its one-shots alone
        Assert.True(coin.IsActive);
        // Unlike Play, Stop also ends the one-shots the source started, which is why the list is
        // empty afterwards.
        src.Stop();
        Assert.Empty(w.Audio.Playing);
    }

    /// <summary>
    /// A 1 s clip lasts 60 / speed frames. At 1.05 that is 57.1, so it is heard in frame 57 and
    /// gone in frame 58; at 2 * 1.05 it is 28.6; at 10, held to 4, it is exactly 15, so frame 14 is
    /// the last.
    /// </summary>
    [Theory]
    // The source's pitch, the one-shot's own, the last frame (at 60 a second) a 1 s clip is still heard in.
    [InlineData(1f, 1f, 59)]
    [InlineData(1f, 1.05f, 57)]     // 5 % faster ends 5 % sooner
    [InlineData(1f, 0.95f, 63)]
    [InlineData(2f, 1.05f, 28)]     // the two multiply
    [InlineData(1f, 10f, 14)]       // kept to at most 4
    public void A_one_shots_own_pitch_multiplies_its_sources_and_ends_it_that_much_sooner(float sourcePitch, float shotPitch, int lastFrame)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var src = Source(w, Clip("bed", 30f), loop: true);
        src.Pitch = sourcePitch;
        var shot = src.PlayOneShot(Clip("shot", 1f), 1f, shotPitch)!;
        // A clip at a point has no source to take a pitch from, so it is handed the product and
        // must end in the same frame.
        var atPoint = w.Audio.PlayClipAtPoint(Clip("boom", 1f), Vector3.Zero, 1f, sourcePitch * shotPitch)!;
        Assert.Equal(sourcePitch, src.Voice!.Pitch, 5);
        host.Step(lastFrame);
        Assert.True(shot.IsActive && atPoint.IsActive, "still heard in its last frame");
        host.Step(1);
        Assert.False(shot.IsActive, "the one-shot ended");
        Assert.False(atPoint.IsActive, "a clip at a point given the same speed ended with it");
        Assert.True(src.IsPlaying, "the source's own clip plays on at its own pitch");
    }

    [Theory]
    [InlineData(3, 5)]
    [InlineData(1, 4)]
    [InlineData(0, 6)] // no cap of its own
    public void A_source_with_a_one_shot_cap_ends_its_oldest_one_shots_and_no_one_elses(int cap, int played)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var gun = Source(w, Clip("idle", 30f), loop: true);
        gun.MaxOneShots = cap;
        var other = Source(w, Clip("other", 30f), loop: true);
        // A one-shot from another source, older than the gun's: a cap counted over the whole world
        // would end this one first.
        var othersShot = other.PlayOneShot(Clip("other-shot", 5f))!;
        long othersShotId = othersShot.Id;
        // Ended voices are reused for later sounds: each shot is told by the id it was started under.
        var shots = new List<(Voice voice, long id)>();
        for (int i = 0; i < played; i++)
        {
            var shot = gun.PlayOneShot(Clip("shot", 5f))!;
            shots.Add((shot, shot.Id));
            // A step between shots gives them different ages and positions; at 5 s long, none can
            // run out during the test.
            host.Step(1);
        }
        int kept = cap == 0 ? played : cap;
        // The survivors are the last ones played: with a cap of 3 and 5 played, shots 0 and 1 are
        // ended and 2 to 4 play on.
        for (int i = 0; i < played; i++) Assert.Equal(i >= played - kept, shots[i].voice.Plays(shots[i].id));
        Assert.True(gun.IsPlaying && other.IsPlaying && othersShot.Plays(othersShotId));
        // The 3 are the two looping source clips and the other source's one-shot.
        Assert.Equal(3 + kept, w.Audio.Playing.Count);
    }

    [Fact]
    public void The_voice_limit_drops_the_quietest_then_the_oldest_one_shot_and_keeps_the_music()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Assert.Equal(32, w.Audio.MaxVoices);
        var music = Source(w, Clip("music", 30f), loop: true);
        var clip = Clip("shot", 2f);
        // Ended voices are reused for later sounds: each is told by the id it was started under.
        (Voice voice, long id) Play(float volume) { var v = w.Audio.PlayClipAtPoint(clip, Vector3.Zero, volume)!; return (v, v.Id); }
        static bool Plays((Voice voice, long id) v) => v.voice.Plays(v.id);
        // Music, this quiet shot and the 30 loud ones below fill the 32 places exactly.
        var quiet = Play(0.3f);
        var loud = new List<(Voice, long)>();
        for (int i = 0; i < 30; i++) loud.Add(Play(1f));
        Assert.Equal(32, w.Audio.Playing.Count);

        Assert.Null(w.Audio.PlayClipAtPoint(clip, Vector3.Zero, 0.1f)); // quieter than all: the newcomer gives way

        // The list is full, so a place must be freed: the 0.3 shot is the quietest and goes,
        // though loud ones of the same kind are present.
        var next = Play(1f);
        Assert.False(Plays(quiet));
        Assert.True(Plays(loud[0]));

        // What is left plays at volume 1, so age decides. The music is older still, but it is no
        // one-shot, and loud[0] goes in its place.
        var last = Play(1f);
        Assert.False(Plays(loud[0]));
        Assert.True(Plays(loud[1]));

        // Beside the music there are 31 places, so 50 more shots of equal volume push out next and
        // last too.
        for (int i = 0; i < 50; i++) w.Audio.PlayClipAtPoint(clip, Vector3.Zero, 1f);
        Assert.Equal(32, w.Audio.Playing.Count);
        Assert.True(music.IsPlaying);
        Assert.False(Plays(next) || Plays(last));
    }

    [Fact]
    public void Pausing_a_source_holds_its_position_and_keeps_it_listed()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var src = Source(w, Clip("music", 5f), loop: true);
        host.Step(30);
        src.Pause();
        host.Step(60);
        Assert.True(src.IsPaused);
        Assert.False(src.IsPlaying);
        // One second passed while paused, yet the position is still the 0.5 s reached before it.
        // The voice keeps its place in the list although IsPlaying is false.
        Assert.Equal(0.5f, Assert.Single(w.Audio.Playing).Position, 3);
        src.UnPause();
        host.Step(30);
        Assert.Equal(1f, src.PlaybackTime, 3);
    }

    [Fact]
    public void Loading_a_scene_ends_the_clips_played_at_a_point_in_the_old_one()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var clip = Clip("boom", 10f);
        Voice? fromNewScene = null;
        // The builder starts a sound of its own, which must survive the load. Ending the point
        // clips after the builder had run would take this one with the old.
        w.RegisterScene(1, world => fromNewScene = world.Audio.PlayClipAtPoint(clip, Vector3.Zero));
        var old = w.Audio.PlayClipAtPoint(clip, Vector3.Zero)!;
        host.Step(3);
        w.LoadScene(1);
        host.Step(1);
        // Asks IsActive and not Plays(id), so the new scene's sound must not have been given the
        // old voice object either. The clip's 10 s rule out a natural end.
        Assert.False(old.IsActive);
        Assert.Same(fromNewScene, Assert.Single(w.Audio.Playing));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_voice_reused_for_a_later_sound_plays_it_as_a_fresh_voice_and_its_old_source_no_longer_plays(bool pausedWhenStopped)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var src = Source(w, Clip("blip", 0.1f), playOnStart: true);
        // Pitch 2 is a leftover a reused voice could wrongly keep. It also makes the 0.1 s clip
        // end after 3 frames, well within the 10 stepped below.
        src.Pitch = 2f;
        var old = src.Voice!;
        long oldId = old.Id;
        if (pausedWhenStopped)
        {
            // Two frames at pitch 2 reach 0.067 s of 0.1 s, so the voice is paused in mid-clip and
            // could carry that state into its next use.
            host.Step(2);
            src.Pause();
            src.Stop();
        }
        else host.Step(10); // the clip has ended
        Assert.Empty(w.Audio.Playing);

        // Sounds played (and ended) until the old voice is the one taken for the next.
        Voice shot = null!;
        // Which voice is taken next is not assumed; the bound of 100 turns a voice that is never
        // reused into a failed assertion instead of an endless loop.
        for (int i = 0; i < 100 && !ReferenceEquals(shot, old); i++)
        {
            w.Audio.StopAll();
            shot = w.Audio.PlayClipAtPoint(Clip("shot", 1f), new Vector3(0f, 0f, 40f), 0.5f)!;
        }
        Assert.Same(old, shot);
        Assert.NotEqual(oldId, shot.Id);
        Assert.False(old.Plays(oldId));
        // The old source must not mistake the new sound for its own, though the object it once
        // held is active again.
        Assert.False(src.IsPlaying || src.IsPaused);
        Assert.Null(src.Voice);
        Assert.Equal(0f, src.PlaybackTime);

        Assert.Null(shot.Source);
        Assert.True(shot.IsOneShot && shot.IsActive && !shot.Paused && !shot.Loop);
        Assert.Equal(0f, shot.Position);
        Assert.Equal(1f, shot.Pitch);
        Assert.Equal(0.5f * 0.5f, shot.Volume, 4); // 20 m / 40 m away
        host.Step(30);
        // A leftover pitch of 2 would have carried the 1 s clip to its end in these 30 frames.
        Assert.Equal(0.5f, shot.Position, 2);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.PlaybackTime);
    }
}
