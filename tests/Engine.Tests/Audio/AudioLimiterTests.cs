using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Audio;

public class AudioLimiterTests
{
    const int Rate = 44100;

    /// <summary>A sine in both ears whose level follows <paramref name="level"/> (seconds to amplitude).</summary>
    static float[] Sine(double seconds, Func<double, float> level, float hz = 220f)
    {
        int n = (int)(seconds * Rate);
        var s = new float[2 * n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            s[2 * i] = s[2 * i + 1] = level(t) * MathF.Sin((float)(2 * Math.PI * hz * t));
        }
        return s;
    }

    /// <summary>Limits the signal in buffers, each shown the start of the next as its look-ahead, as the mixer does.</summary>
    static float[] Limit(AudioLimiter limiter, float[] input, int frames = 1024)
    {
        var output = (float[])input.Clone();
        int look = 2 * limiter.LookAheadFrames;
        for (int at = 0; at < output.Length; at += 2 * frames)
        {
            int len = Math.Min(2 * frames, output.Length - at);
            int aheadLen = Math.Min(look, input.Length - (at + len));
            limiter.Process(output.AsSpan(at, len), input.AsSpan(at + len, aheadLen));
        }
        return output;
    }

    static int Frame(double seconds) => (int)(seconds * Rate);

    [Fact]
    public void A_quiet_signal_passes_unchanged()
    {
        var limiter = new AudioLimiter(Rate);
        var input = Sine(1.0, _ => 0.9f);
        Assert.Equal(input, Limit(limiter, input));
        Assert.Equal(0, limiter.LimitedFrames);
        Assert.Equal(1f, limiter.LowestGain);
    }

    [Fact]
    public void A_burst_above_full_scale_comes_out_at_the_ceiling_without_changing_its_shape()
    {
        var limiter = new AudioLimiter(Rate);
        // Quiet, a 0.2 s burst at four times full scale, quiet again.
        var input = Sine(1.5, t => t is >= 0.5 and < 0.7 ? 4f : 0.3f);
        var output = Limit(limiter, input);

        Assert.All(output, s => Assert.InRange(MathF.Abs(s), 0f, limiter.Ceiling + 1e-6f));
        Assert.Equal(4f, limiter.PeakIn, 3);
        // The burst keeps its loudness: its peaks reach the ceiling, not some way under it.
        float burstPeak = 0f;
        for (int i = Frame(0.5); i < Frame(0.7); i++) burstPeak = MathF.Max(burstPeak, MathF.Abs(output[2 * i]));
        Assert.Equal(limiter.Ceiling, burstPeak, 2);
        // Inside the burst one steady gain: a scaled sine, not a clipped one (no added harmonics).
        for (int i = Frame(0.52); i < Frame(0.68); i++)
            if (MathF.Abs(input[2 * i]) > 0.5f) Assert.Equal(limiter.Ceiling / 4f, output[2 * i] / input[2 * i], 4);
        // Before the look-ahead sees it, nothing is touched.
        for (int i = 0; i < Frame(0.5) - limiter.LookAheadFrames - 1; i++) Assert.Equal(input[2 * i], output[2 * i]);
        Assert.InRange(limiter.LowestGain, limiter.Ceiling / 4f - 1e-4f, limiter.Ceiling / 4f + 1e-4f);
    }

    [Fact]
    public void The_gain_recovers_over_the_release_after_the_burst()
    {
        var limiter = new AudioLimiter(Rate);
        var input = Sine(1.5, t => t is >= 0.5 and < 0.6 ? 2f : 0.5f);
        var output = Limit(limiter, input);
        float Ratio(double at)
        {
            // The gain at a moment: the output over the input at the sine's next crest.
            int i = Frame(at);
            while (MathF.Abs(input[2 * i]) < 0.49f) i++;
            return output[2 * i] / input[2 * i];
        }
        float justAfter = Ratio(0.61), later = Ratio(0.7), settled = Ratio(1.2);
        Assert.True(justAfter < 0.75f, $"still turned down 10 ms after the burst ({justAfter})");
        Assert.True(later > justAfter && later < 1f, $"coming back up ({justAfter} -> {later})");
        // Back to untouched: the quiet tail passes exactly.
        for (int i = Frame(1.2); i < output.Length / 2; i++) Assert.Equal(input[2 * i], output[2 * i]);
        Assert.Equal(1f, settled);
    }

    [Fact]
    public void A_peak_at_the_start_of_the_next_buffer_is_met_by_a_gain_already_down()
    {
        var limiter = new AudioLimiter(Rate);
        int frames = 1024;
        // A step to twice full scale exactly where the second buffer begins.
        var input = new float[2 * 3 * frames];
        for (int i = 0; i < 3 * frames; i++) input[2 * i] = input[2 * i + 1] = i < frames ? 0.5f : 2f;
        var output = Limit(limiter, input, frames);
        Assert.True(output[2 * (frames - 1)] < 0.5f, "the end of the first buffer is turned down ahead of the step");
        Assert.Equal(0.5f, output[2 * (frames - limiter.LookAheadFrames - 2)]);
        Assert.All(output, s => Assert.True(MathF.Abs(s) <= limiter.Ceiling + 1e-6f));
        // The glide down is smooth: no jump between neighbours bigger than a look-ahead's share.
        for (int i = frames - limiter.LookAheadFrames; i < frames; i++)
            Assert.True(output[2 * (i - 1)] - output[2 * i] < 0.5f / limiter.LookAheadFrames + 1e-4f);
    }
}
