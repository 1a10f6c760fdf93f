/*
 * Checks what an AudioMixer writes into an interleaved stereo buffer for the voices a headless
 * world is playing. A test builds its own world, starts voices through the Source helper or the
 * world's Audio, fills a buffer with Mix and compares it with values worked out by hand. Constant
 * clips expose the gain, and ramps expose the read position. Mix moves the mixer's own position
 * while host.Step moves the engine's clock, so a test decides how far the two drift apart.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Audio;

public class AudioMixerTests
{
    static AudioClip Constant(float value, int samples, int rate) => new("dc", Enumerable.Repeat(value, samples).ToArray(), rate);

    /// <summary>
    /// Sample i holds i / 1000, so an output value times 1000 is the clip position it was read
    /// from: 0.08 means sample 80.
    /// </summary>
    static AudioClip Ramp(int samples, int rate) => new("ramp", Enumerable.Range(0, samples).Select(i => i / 1000f).ToArray(), rate);

    /// <summary>
    /// The voice is already in Audio.Playing when this returns, which is why several tests mix
    /// without stepping the host first.
    /// </summary>
    static AudioSource Source(World w, AudioClip clip, bool loop = false) =>
        w.Create("src").AddComponent(new AudioSource { Clip = clip, Loop = loop, PlayOnStart = true });

    [Fact]
    public void A_centred_voice_is_mixed_at_its_volume_into_both_ears()
    {
        using var host = new HeadlessHost();
        var src = Source(host.World, Constant(0.5f, 4000, 8000));
        src.Volume = 0.5f;
        var mixer = new AudioMixer(8000);
        var buf = new float[2 * 256];
        mixer.Mix(host.World.Audio.Playing, buf);
        // 0.5 in the clip times volume 0.5 is 0.25 in both ears. A centred 2D voice gets its full
        // volume on each side, not the 0.7071 of a placed one.
        Assert.All(buf, x => Assert.Equal(0.25f, x, 5));
    }

    /// <summary>
    /// Away from the listener the squares of the two shares add up to 1: 0.2284² + 0.9736² is about
    /// 0.052 + 0.948. The last row has no direction to pan by, so both ears get the full volume
    /// instead.
    /// </summary>
    [Theory]
    // Listener's yaw, where the sound is, the left and right ear's share of the volume.
    [InlineData(0f, 30f, 0f, 0f, 0f, 1f)]          // on the right
    [InlineData(0f, -30f, 0f, 0f, 1f, 0f)]         // on the left
    [InlineData(0f, 0f, 0f, 30f, 0.7071f, 0.7071f)] // ahead: centred at constant power
    [InlineData(0f, 0f, 0f, -30f, 0.7071f, 0.7071f)] // behind
    [InlineData(0f, 20f, 0f, 20f, 0.2284f, 0.9736f)] // ahead and to the right
    [InlineData(90f, 0f, 0f, -30f, 0f, 1f)]        // turned to face +X, -Z is on the right
    [InlineData(90f, 30f, 0f, 0f, 0.7071f, 0.7071f)] // and +X ahead
    [InlineData(0f, 0f, 0f, 0f, 1f, 1f)]           // at the listener: heard as a 2D sound
    public void A_placed_voice_is_panned_at_constant_power_by_its_direction_in_the_listeners_frame(
        float yaw, float x, float y, float z, float left, float right)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var cam = w.Create("cam");
        // The camera stands away from the origin, so panning by the sound's world position instead
        // of its offset from the listener would fail.
        cam.Transform.Position = new Vector3(5f, 2f, 5f);
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        cam.AddComponent<Camera>();
        var voice = w.Audio.PlayClipAtPoint(Constant(0.5f, 4000, 8000), cam.Transform.Position + new Vector3(x, y, z), 0.9f)!;
        // Multiplying by the voice's own Attenuation takes distance out of the comparison, leaving
        // the direction alone under test.
        Assert.Equal(0.9f * left * voice.Attenuation, voice.GainLeft, 3);
        Assert.Equal(0.9f * right * voice.Attenuation, voice.GainRight, 3);
        Assert.True(voice.GainLeft <= 0.9f + 1e-6f && voice.GainRight <= 0.9f + 1e-6f, "never louder than the clip's volume");

        var buf = new float[2 * 64];
        new AudioMixer(8000).Mix(w.Audio.Playing, buf);
        // Even indices are the left ear and odd ones the right, so the first two values are one
        // frame: the clip's 0.5 times each gain.
        Assert.Equal(0.5f * voice.GainLeft, buf[0], 4);
        Assert.Equal(0.5f * voice.GainRight, buf[1], 4);
    }

    [Fact]
    public void A_2D_source_stays_centred_at_its_full_volume_wherever_it_is()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Create("cam").AddComponent<Camera>();
        var src = Source(w, Constant(0.5f, 4000, 8000));
        src.Transform.Position = new Vector3(-300f, 0f, 0f);
        src.Volume = 0.8f;
        var voice = src.Voice!;
        Assert.Equal(0.8f, voice.GainLeft, 5);
        Assert.Equal(0.8f, voice.GainRight, 5);

        src.Spatial = true;
        // The voice keeps playing while its source turns spatial, and one engine step runs before
        // the gains are read again.
        host.Step(1);
        Assert.True(voice.GainLeft > 0f && voice.GainRight == 0f, "the same source placed is heard on the left only");
        // 300 units away the expected level is 20 / 300 of the volume: 0.8 * 20 / 300 is about
        // 0.0533.
        Assert.Equal(0.8f * 20f / 300f, voice.GainLeft, 4);
    }

    [Fact]
    public void A_clip_at_another_rate_is_resampled_by_linear_interpolation()
    {
        using var host = new HeadlessHost();
        // A 4000 Hz clip in an 8000 Hz mix advances half a sample per output frame. Frame 3 reads
        // position 1.5, halfway between 0.001 and 0.002, which gives 0.0015, or 3 / 2000.
        Source(host.World, Ramp(400, 4000));
        var buf = new float[2 * 100];
        new AudioMixer(8000).Mix(host.World.Audio.Playing, buf);
        for (int k = 0; k < 100; k++)
        {
            Assert.Equal(k / 2000f, buf[2 * k], 5);
            Assert.Equal(k / 2000f, buf[2 * k + 1], 5);
        }
    }

    [Theory]
    [InlineData(1f, 1.05f)]
    [InlineData(1f, 0.95f)]
    [InlineData(1.5f, 1.05f)]
    public void A_one_shots_own_pitch_reads_its_clip_that_much_faster_on_top_of_the_sources(float sourcePitch, float shotPitch)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var src = w.Create("src").AddComponent(new AudioSource { Pitch = sourcePitch });
        src.PlayOneShot(Ramp(1000, 8000), 1f, shotPitch);
        var buf = new float[2 * 200];
        new AudioMixer(8000).Mix(w.Audio.Playing, buf);
        // The two pitches multiply: 1.5 * 1.05 = 1.575 clip samples per frame. The 200 frames then
        // reach about sample 313 of 1000, so the clip's end plays no part.
        float speed = sourcePitch * shotPitch;
        for (int k = 0; k < 200; k++) Assert.Equal(k * speed / 1000f, buf[2 * k], 1e-5f);

        // A clip at a point takes the same factor, and the engine moves it on as fast.
        using var host2 = new HeadlessHost();
        var atPoint = host2.World.Audio.PlayClipAtPoint(Ramp(1000, 8000), Vector3.Zero, 1f, shotPitch)!;
        var buf2 = new float[2 * 200];
        new AudioMixer(8000).Mix(host2.World.Audio.Playing, buf2);
        for (int k = 0; k < 200; k++) Assert.Equal(k * shotPitch / 1000f, buf2[2 * k], 1e-5f);
        host2.Step(6);
        // Six steps are 0.1 s of engine time, but Elapsed counts clip time: at pitch 1.05 it is
        // 0.105. Engine and mixer must agree on this speed or they would drift apart.
        Assert.Equal(0.1 * shotPitch, atPoint.Elapsed, 6);
    }

    [Fact]
    public void Mixing_in_pieces_gives_the_same_sound_as_one_piece_and_a_loop_wraps_around()
    {
        using var host = new HeadlessHost();
        Source(host.World, Ramp(100, 8000), loop: true);
        var whole = new float[2 * 250];
        new AudioMixer(8000).Mix(host.World.Audio.Playing, whole);

        var pieces = new AudioMixer(8000);
        // The cut at frame 80 falls inside a lap of the 100-sample loop, so the second piece must
        // resume at sample 80 and then wrap at frames 100 and 200.
        var a = new float[2 * 80];
        var b = new float[2 * 170];
        pieces.Mix(host.World.Audio.Playing, a);
        pieces.Mix(host.World.Audio.Playing, b);
        var joined = a.Concat(b).ToArray();
        for (int i = 0; i < whole.Length; i++) Assert.Equal(whole[i], joined[i], 6);
        for (int k = 0; k < 250; k++) Assert.Equal((k % 100) / 1000f, whole[2 * k], 5);
    }

    [Fact]
    public void Two_mixers_on_one_voice_list_keep_their_own_read_positions()
    {
        using var host = new HeadlessHost();
        Source(host.World, Ramp(100, 8000), loop: true);
        var voices = host.World.Audio.Playing;
        var alone = new float[2 * 250];
        new AudioMixer(8000).Mix(voices, alone);

        // A sound card's mixer and a recorder's, asking at different paces and interleaved.
        var card = new AudioMixer(8000);
        var recorder = new AudioMixer(8000);
        var c1 = new float[2 * 80];
        var r = new float[2 * 250];
        var c2 = new float[2 * 170];
        // The recorder mixes all 250 frames between the card's two calls. If the position were
        // kept on the voice, the card's second piece would start in the wrong place.
        card.Mix(voices, c1);
        recorder.Mix(voices, r);
        card.Mix(voices, c2);
        Assert.Equal(alone, c1.Concat(c2).ToArray());
        Assert.Equal(alone, r);
        // Mixing leaves the engine's clock alone: no step was taken, so Elapsed is still zero
        // after both mixers have read the voice.
        Assert.Equal(0.0, voices[0].Elapsed);
    }

    [Fact]
    public void A_clip_played_once_ends_inside_the_buffer_and_a_paused_voice_is_silent()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Source(w, Constant(0.5f, 50, 8000));
        var paused = Source(w, Constant(0.25f, 8000, 8000));
        paused.Pause();
        var buf = new float[2 * 100];
        new AudioMixer(8000).Mix(w.Audio.Playing, buf);
        // Were the paused voice heard, the values would be 0.75 and then 0.25. Past its 50th
        // sample the first clip adds nothing, and the rest of the buffer must hold zeros, not old
        // data.
        for (int k = 0; k < 100; k++) Assert.Equal(k < 50 ? 0.5f : 0f, buf[2 * k], 5);
    }

    [Fact]
    public void The_mixer_runs_ahead_of_the_engine_within_a_bound_and_catches_up_when_left_behind()
    {
        // At 10 frames a second one engine step is 0.1 s, the length of one buffer below, so both
        // clocks move in equal units.
        using var host = new HeadlessHost(frameRate: 10f);
        var w = host.World;
        // Each sample holds half its own time in seconds, so a buffer's first value tells where it started.
        var clip = new AudioClip("time", Enumerable.Range(0, 8000).Select(i => 0.5f * i / 8000f).ToArray(), 8000);
        Source(w, clip, loop: true);
        var mixer = new AudioMixer(8000);
        var buf = new float[2 * 800]; // 0.1 s per buffer
        var starts = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            // The sixth buffer starts exactly 0.5 s ahead, which is still allowed. The seventh
            // would start at 0.6 s, so it begins again at the engine's 0 and leaves the mixer at
            // 0.1 s.
            mixer.Mix(w.Audio.Playing, buf);
            starts.Add(buf[0] * 2f);
        }
        // The engine stood still at 0: the mixer may lead it by half a second, then starts over from it.
        Assert.Equal(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0f }, starts.Select(x => MathF.Round(x, 4)));

        host.Step(4); // the engine is 0.4 s in; the mixer, at 0.1 s, is too far behind
        mixer.Mix(w.Audio.Playing, buf);
        Assert.Equal(0.4f, buf[0] * 2f, 4);
    }

    [Theory]
    [InlineData(3, 0f)]     // begun 0.05 s ago: heard from the start
    [InlineData(60, 1f)]    // a second under way: joins where the engine is
    public void A_new_voice_is_heard_from_its_start_and_an_old_one_from_where_it_is(int framesBefore, float startsAt)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // The clip lasts 2 s, so it is still playing after the one-second case. Samples hold a
        // quarter of their time: sample 8000 is 0.25, and times 4 that reads as 1 s.
        var clip = new AudioClip("time", Enumerable.Range(0, 16000).Select(i => 0.25f * i / 8000f).ToArray(), 8000);
        Source(w, clip);
        host.Step(framesBefore);
        var buf = new float[2 * 16];
        // The mixer is created after the steps, so it meets the voice for the first time when the
        // engine has already moved it on.
        new AudioMixer(8000).Mix(w.Audio.Playing, buf);
        Assert.Equal(startsAt, buf[0] * 4f, 3);
    }

    [Fact]
    public void Voices_that_add_up_past_full_scale_are_limited_at_the_ceiling_even_when_one_starts_unforeseen()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Source(w, Constant(0.7f, 44100, 44100));
        var mixer = new AudioMixer(44100);
        var buf = new float[2 * 1024];
        mixer.Mix(w.Audio.Playing, buf);
        Assert.All(buf, s => Assert.Equal(0.7f, s, 5));
        // A second voice appears between two buffers: the look-ahead did not see it coming.
        Source(w, Constant(0.7f, 44100, 44100));
        // Together the voices make 1.4, over the ceiling. All eleven buffers span about 0.26 s
        // with the engine standing still, so neither the clip's end nor the half-second lead limit
        // interferes.
        for (int k = 0; k < 10; k++)
        {
            mixer.Mix(w.Audio.Playing, buf);
            Assert.All(buf, s => Assert.InRange(s, 0f, mixer.Limiter.Ceiling + 1e-6f));
        }
        // Staying under the ceiling is not enough: once settled, the steady sum must sit at it, so
        // the limiter takes off no more than needed.
        Assert.Equal(mixer.Limiter.Ceiling, buf[^1], 4);
    }

    [Fact]
    public void Mixing_allocates_nothing_once_the_voices_are_known()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // Looped and one-time voices are mixed, at half the mixer's rate, so resampling, wrapping
        // and ending all run inside the measurement.
        for (int i = 0; i < 12; i++) Source(w, Ramp(2000, 22050), loop: i % 2 == 0);
        var mixer = new AudioMixer(44100);
        var buf = new float[2 * 1024];
        // This first mix is left out of the count, because a mixer may allocate when it meets new
        // voices.
        mixer.Mix(w.Audio.Playing, buf);
        long allocated = Allocations.Fewest(4, () =>
        {
            // Fifty buffers are about 1.16 s, longer than the half-second lead, so starting over
            // from the engine's position is measured too.
            for (int i = 0; i < 50; i++) mixer.Mix(w.Audio.Playing, buf);
        });
        host.Step(1);
        // Measured again after an engine step, keeping the larger figure, so an allocation in
        // either phase fails the test.
        allocated = Math.Max(allocated, Allocations.Fewest(4, () =>
        {
            for (int i = 0; i < 50; i++) mixer.Mix(w.Audio.Playing, buf);
        }));
        Assert.Equal(0, allocated);
    }
}
