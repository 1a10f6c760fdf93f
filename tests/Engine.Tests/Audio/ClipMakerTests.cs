/*
 * Checks the clip generator by measuring its samples instead of comparing them with stored sound.
 * A ClipMaker holds a buffer that Tone, Noise, the filters, Envelope and Gain work on in a chain;
 * tests read it through Samples or take a finished copy with ToClip. Crossings stands in for
 * frequency and Rms for loudness, so the assertions use ranges around values that can be worked
 * out by hand.
 */
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Audio;

public class ClipMakerTests
{
    /// <summary>
    /// Counts sign changes, with zero taken as positive. A plain wave crosses twice a period, so
    /// 440 Hz over one second gives about 880.
    /// </summary>
    static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
        return n;
    }

    /// <summary>
    /// Skipping the first samples with from leaves a filter's settling and a tone's attack out of
    /// the measure.
    /// </summary>
    static float Rms(ReadOnlySpan<float> s, int from = 0)
    {
        double sum = 0;
        for (int i = from; i < s.Length; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length - from));
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 440f)]
    [InlineData(Waveform.Saw, 110f)]
    [InlineData(Waveform.Triangle, 1000f)]
    public void A_tone_has_its_frequency_and_amplitude(Waveform wave, float hz)
    {
        // Attack and release are zero so that no fade hides the full amplitude.
        var clip = new ClipMaker(1f, 22050).Tone(hz, 0.5f, wave, attack: 0f, release: 0f).ToClip("tone");
        Assert.Equal(22050, clip.SampleCount);
        Assert.Equal(1f, clip.Length, 5);
        Assert.InRange(Crossings(clip.Samples), 2 * hz - 3, 2 * hz + 3);
        float peak = 0f;
        foreach (var x in clip.Samples) peak = MathF.Max(peak, MathF.Abs(x));
        Assert.InRange(peak, 0.49f, 0.5001f);
    }

    [Fact]
    public void A_sweep_ends_at_its_end_frequency()
    {
        // The ranges fit more than one sweep curve. A linear one averages 290 Hz in the first
        // tenth and 1910 Hz in the last, or 58 and 382 crossings; an exponential one gives about
        // 45 and 357.
        var s = new ClipMaker(1f, 22050).Tone(200f, 0.5f, endFrequency: 2000f).Samples;
        // The last tenth of a second sits near 2 kHz: close to 400 crossings per 0.1 s; the first near 200 Hz.
        Assert.InRange(Crossings(s[^2205..]), 340, 420);
        Assert.InRange(Crossings(s[..2205]), 35, 60);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_different_for_another()
    {
        float[] Make(int seed) => new ClipMaker(0.2f).Noise(0.7f, seed, attack: 0f, release: 0f).Samples.ToArray();
        var a = Make(3);
        Assert.Equal(a, Make(3));
        Assert.NotEqual(a, Make(4));
        Assert.All(a, x => Assert.InRange(x, -0.7f, 0.7f));
        // Evenly spread noise of amplitude A has an RMS of A / sqrt(3), here about 0.404.
        Assert.InRange(Rms(a), 0.7f / MathF.Sqrt(3f) - 0.03f, 0.7f / MathF.Sqrt(3f) + 0.03f);
    }

    [Fact]
    public void A_low_pass_keeps_low_tones_and_removes_high_ones_and_a_high_pass_the_reverse()
    {
        float Through(float hz, bool low) => Rms((low
            ? new ClipMaker(0.5f).Tone(hz, 1f).LowPass(300f)
            : new ClipMaker(0.5f).Tone(hz, 1f).HighPass(3000f)).Samples, 2000);
        // An unfiltered sine of amplitude 1 has an RMS of 0.707, so 0.6 means nearly untouched and
        // 0.05 nearly gone.
        Assert.True(Through(100f, low: true) > 0.6f);
        Assert.True(Through(8000f, low: true) < 0.05f);
        Assert.True(Through(8000f, low: false) > 0.35f);
        Assert.True(Through(100f, low: false) < 0.05f);
    }

    [Fact]
    public void An_envelope_rises_falls_to_its_sustain_and_releases_to_silence()
    {
        // At 1000 samples a second an index is a time in milliseconds, and a buffer of ones makes
        // each sample show the envelope's own value.
        var dc = new ClipMaker(1f, 1000);
        dc.Samples.Fill(1f);
        var e = dc.Envelope(attack: 0.1f, decay: 0.2f, sustain: 0.5f, release: 0.2f).Samples;
        Assert.Equal(0f, e[0]);
        Assert.Equal(0.5f, e[50], 3);
        Assert.Equal(1f, e[100], 3);
        // Halfway through the decay from 1 to 0.5. Sample 899 lies 100 samples before the last,
        // half of the release, so it has half the sustain left.
        Assert.Equal(0.75f, e[200], 3);
        Assert.Equal(0.5f, e[500], 3);
        Assert.Equal(0.25f, e[899], 2);
        Assert.Equal(0f, e[999]);
    }

    [Fact]
    public void A_clip_is_a_copy_so_the_maker_can_go_on_to_a_variant()
    {
        var maker = new ClipMaker(0.1f).Tone(440f, 0.5f);
        var first = maker.ToClip("a");
        float before = first.Samples[100];
        maker.Gain(0f);
        Assert.Equal(before, first.Samples[100]);
        // Guards the comparison above: had the sample been 0 to begin with, silencing a shared
        // buffer would go unnoticed.
        Assert.NotEqual(0f, before);
    }

    /// <summary>
    /// Twelve notes make an octave, which doubles the frequency, counted from note 69 at 440 Hz:
    /// note 60 is 440 * 2^(-9/12) = 261.626.
    /// </summary>
    [Theory]
    [InlineData(69, 440f)]
    [InlineData(81, 880f)]
    [InlineData(57, 220f)]
    [InlineData(60, 261.626f)]
    public void Note_numbers_give_equal_tempered_frequencies(int note, float hz) =>
        Assert.Equal(hz, ClipMaker.NoteFrequency(note), 2);
}
