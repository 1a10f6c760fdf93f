/*
 * Checks the reverb by measuring rendered sound: a test plays a 0.05 s noise burst in a headless
 * world, Capture mixes the playing voices into one interleaved stereo buffer, and Stretch gives
 * the energy and left-right likeness of a time window in it. The windows sit on either side of the
 * burst's end, so an early one holds the dry sound and a later one holds what rings on after it.
 * Where the level sent to the reverb is the question, the tests also read ReverbSend straight from
 * the voice, which needs no mixing.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Audio;

public class AudioReverbTests
{
    const int Rate = 44100;

    // A short burst of noise: a shot's worth of sound.
    static AudioClip Burst(float seconds = 0.05f)
    {
        // The fixed seed makes each call return the same samples, so energies from separate
        // captures can be compared.
        var rng = new Random(7);
        return new AudioClip("burst", Enumerable.Range(0, (int)(seconds * Rate)).Select(_ => (float)(rng.NextDouble() * 2 - 1) * 0.5f).ToArray(), Rate);
    }

    // Mixes `seconds` of the world's voices in sound-card sized blocks, stepping the world between them.
    static float[] Capture(HeadlessHost host, float seconds)
    {
        // One mixer serves the whole capture: the tail outlasts the voice that fed it, so it must
        // be carried over from block to block.
        var mixer = new AudioMixer(Rate);
        int block = 735; // one 60 Hz frame
        // Rounds down to whole blocks: 0.5 s is 22050 frames, which is 30 blocks of 735.
        int blocks = (int)(seconds * Rate / block);
        var all = new float[blocks * block * 2];
        for (int b = 0; b < blocks; b++)
        {
            // Mixing comes before the step, so the first block holds the clip from its first
            // sample. One block lasts as long as one step, which keeps sound and world time
            // together.
            mixer.Mix(host.World.Audio.Playing, all.AsSpan(b * block * 2, block * 2));
            host.Step(1);
        }
        return all;
    }

    /// <summary>
    /// Energy is the mean square over both channels, so windows of different lengths compare
    /// directly. Correlation is 1 when the channels are equal up to a positive gain, near 0 when
    /// unrelated, and NaN when either is silent. The window's end is cut to the buffer.
    /// </summary>
    static (double energy, double correlation) Stretch(float[] stereo, float from, float to)
    {
        int a = (int)(from * Rate), b = Math.Min((int)(to * Rate), stereo.Length / 2);
        double ll = 0, rr = 0, lr = 0;
        for (int i = a; i < b; i++)
        {
            double l = stereo[2 * i], r = stereo[2 * i + 1];
            ll += l * l; rr += r * r; lr += l * r;
        }
        return ((ll + rr) / Math.Max(1, 2 * (b - a)), ll > 0 && rr > 0 ? lr / Math.Sqrt(ll * rr) : double.NaN);
    }

    [Fact]
    public void A_dry_source_ends_with_its_clip_and_stays_centred()
    {
        using var host = new HeadlessHost();
        host.World.Create("click").AddComponent(new AudioSource { Clip = Burst(), PlayOnStart = true });
        var mix = Capture(host, 0.5f);
        Assert.True(Stretch(mix, 0f, 0.05f).energy > 1e-3);
        // Exactly zero, with no tolerance: without a reverb share nothing may leak into the tail.
        // The window opens 0.01 s after the burst's last sample.
        Assert.Equal(0.0, Stretch(mix, 0.06f, 0.5f).energy);
        for (int i = 0; i < mix.Length; i += 2) Assert.Equal(mix[i], mix[i + 1]);
    }

    [Fact]
    public void A_source_with_a_reverb_share_rings_on_wide_after_its_clip_and_dies_away()
    {
        using var host = new HeadlessHost();
        host.World.Create("gun").AddComponent(new AudioSource { Clip = Burst(), PlayOnStart = true, Reverb = 0.4f });
        var mix = Capture(host, 1.6f);
        // Stops short of the burst's 0.05 s, while the tail window opens 0.03 s after it, so
        // neither measurement straddles the clip's end.
        var shot = Stretch(mix, 0f, 0.04f);
        var tail = Stretch(mix, 0.08f, 0.3f);
        var late = Stretch(mix, 1.3f, 1.6f);
        // The crack itself comes first and dry: the echo needs the trip to the cliff and back.
        Assert.Equal(1.0, shot.correlation, 6);
        Assert.InRange(tail.energy, shot.energy * 1e-3, shot.energy * 0.5);
        Assert.True(tail.correlation < 0.5, $"the tail is wide, not a copy in both ears (correlation {tail.correlation:F2})");
        Assert.True(late.energy < tail.energy * 0.01, "and it dies away");
        // Not at once: the echo of the cliff and the air carry on for the better part of a second.
        Assert.True(Stretch(mix, 0.45f, 0.6f).energy > tail.energy * 1e-4, "the tail still rings half a second on");
    }

    [Theory]
    // Source volume, one-shot scale, reverb share: what goes into the tail is their product.
    [InlineData(1f, 1f, 0.4f)]
    [InlineData(0.5f, 1f, 0.4f)]
    [InlineData(1f, 0.25f, 0.4f)]
    [InlineData(0.5f, 2f, 1f)]
    [InlineData(1f, 1f, 0f)]
    public void What_a_voice_sends_follows_its_level_and_its_share(float volume, float scale, float share)
    {
        using var host = new HeadlessHost();
        var src = host.World.Create("gun").AddComponent(new AudioSource { Volume = volume, Reverb = share });
        var voice = src.PlayOneShot(Burst(), scale)!;
        Assert.Equal(share * volume * scale, voice.ReverbSend, 5);
        // The voice is already playing, and no step follows: the send must reflect a new master
        // volume as soon as it is read.
        host.World.Audio.MasterVolume = 0.5f;
        Assert.Equal(share * volume * scale * 0.5f, voice.ReverbSend, 5);
    }

    [Fact]
    public void A_far_sound_is_heard_more_as_its_echo_than_a_near_one()
    {
        // Dividing by the same capture's dry energy cancels the loss of level with distance. What
        // remains is how much slower the echo fades than the direct sound.
        double WetToDry(float distance)
        {
            using var host = new HeadlessHost();
            var cam = host.World.Create("cam");
            cam.AddComponent<Camera>();
            host.World.Audio.PlayClipAtPoint(Burst(), new Vector3(0f, 0f, -distance), 1f);
            var mix = Capture(host, 0.6f);
            return Stretch(mix, 0.08f, 0.6f).energy / Stretch(mix, 0f, 0.04f).energy;
        }
        Assert.True(WetToDry(200f) > WetToDry(20f) * 5, "ten times as far: about ten dB more echo beside the dry sound");
    }

    [Fact]
    public void Music_and_a_sound_at_the_listeners_head_send_nothing()
    {
        using var host = new HeadlessHost();
        var cam = host.World.Create("cam");
        cam.AddComponent<Camera>();
        // The full reverb share would give a strong tail if music were not exempt, so the silence
        // checked below comes from IsMusic.
        host.World.Create("music").AddComponent(new AudioSource { Clip = Burst(), PlayOnStart = true, IsMusic = true, Reverb = 1f });
        host.World.Audio.PlayClipAtPoint(Burst(), cam.Transform.Position, 1f);
        Assert.All(host.World.Audio.Playing, v => Assert.Equal(0f, v.ReverbSend));
        Assert.Equal(0.0, Stretch(Capture(host, 0.4f), 0.06f, 0.4f).energy);
    }
}
