namespace Vornhal.Engine;

/// <summary>
/// A look-ahead peak limiter on interleaved stereo. For every frame it knows the gain the loudest
/// frame of the next few milliseconds needs; the gain falls at once to that need, is averaged over
/// the look-ahead so it glides down and meets the peak exactly, and recovers smoothly afterwards.
/// Both ears share one gain, so the stereo image holds. Levels under the ceiling pass untouched.
/// </summary>
/// <remarks>
/// The look-ahead comes from the caller, who renders the next stretch ahead of time, so no delay is
/// added. Where that stretch turns out different (a voice began in between), a frame still over the
/// ceiling is held to it by its own gain.
/// </remarks>
public sealed class AudioLimiter
{
    public const float DefaultCeiling = 0.95f;
    public const double LookAheadSeconds = 0.005;
    /// <summary>Time constant of the recovery; from a 6 dB cut the gain is back to 1 in about 0.2 s.</summary>
    public const double ReleaseSeconds = 0.1;
    const float ReleaseAim = 1.1f;

    readonly float releaseStep;
    readonly float[] ring;
    int ringAt, below;
    double ringSum;
    float held = 1f;
    float ceiling = DefaultCeiling;
    float[] need = Array.Empty<float>();
    int[] window = Array.Empty<int>();

    public AudioLimiter(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        SampleRate = sampleRate;
        LookAheadFrames = (int)Math.Round(LookAheadSeconds * sampleRate);
        releaseStep = (float)(1.0 - Math.Exp(-1.0 / (ReleaseSeconds * sampleRate)));
        ring = new float[LookAheadFrames + 1];
        Array.Fill(ring, 1f);
        ringSum = ring.Length;
    }

    public int SampleRate { get; }
    /// <summary>Frames of sound the limiter wants to see beyond each buffer.</summary>
    public int LookAheadFrames { get; }

    /// <summary>Highest level let out, 0.01..1.</summary>
    public float Ceiling { get => ceiling; set => ceiling = float.IsNaN(value) ? DefaultCeiling : Math.Clamp(value, 0.01f, 1f); }

    /// <summary>The gain on the last frame let out (1 when nothing is limited).</summary>
    public float Gain { get; private set; } = 1f;
    /// <summary>Frames processed, and how many of them were turned down.</summary>
    public long Frames { get; private set; }
    public long LimitedFrames { get; private set; }
    /// <summary>The lowest gain applied so far.</summary>
    public float LowestGain { get; private set; } = 1f;
    /// <summary>The highest level seen before limiting.</summary>
    public float PeakIn { get; private set; }
    /// <summary>Samples (left and right counted apart) taken down by more than 0.1 dB.</summary>
    public long LimitedSamples { get; private set; }
    /// <summary>Samples taken down by more than 3 dB.</summary>
    public long LimitedOver3Db { get; private set; }

    /// <summary>
    /// Limits <paramref name="stereo"/> in place. <paramref name="ahead"/> is the sound that follows
    /// it (up to <see cref="LookAheadFrames"/> frames; shorter or empty counts as silence) and is
    /// only read: it comes in again, as it turned out, with the next call.
    /// </summary>
    public void Process(Span<float> stereo, ReadOnlySpan<float> ahead)
    {
        int frames = stereo.Length / 2;
        int look = LookAheadFrames;
        int total = frames + look;
        if (need.Length < total)
        {
            need = new float[total];
            window = new int[total];
        }
        float peakIn = PeakIn;
        for (int i = 0; i < frames; i++)
        {
            float a = MathF.Max(MathF.Abs(stereo[2 * i]), MathF.Abs(stereo[2 * i + 1]));
            if (a > peakIn) peakIn = a;
            need[i] = a > ceiling ? ceiling / a : 1f;
        }
        PeakIn = peakIn;
        int aheadFrames = Math.Min(look, ahead.Length / 2);
        for (int i = 0; i < look; i++)
        {
            float a = i < aheadFrames ? MathF.Max(MathF.Abs(ahead[2 * i]), MathF.Abs(ahead[2 * i + 1])) : 0f;
            need[frames + i] = a > ceiling ? ceiling / a : 1f;
        }

        // Sliding minimum of the need over [n, n + look]: a queue of indices with rising needs.
        int head = 0, tail = 0;
        for (int j = 0; j < total; j++)
        {
            float nj = need[j];
            while (tail > head && need[window[tail - 1]] >= nj) tail--;
            window[tail++] = j;
            int n = j - look;
            if (n < 0) continue;
            while (window[head] < n) head++;
            float wanted = need[window[head]];

            // Down at once to what is coming; back up over the release, aimed a little past 1 so it
            // gets there in a few time constants instead of creeping for ever.
            float released = MathF.Min(1f, held + (ReleaseAim - held) * releaseStep);
            held = MathF.Min(wanted, released);
            Push(held);
            float g = below == 0 ? 1f : (float)(ringSum / ring.Length);
            // A peak nobody saw coming is still held to the ceiling.
            g = MathF.Min(g, need[n]);

            if (g < 1f)
            {
                if (g < 1f / 1.0116f) Count(stereo[2 * n], stereo[2 * n + 1], g);
                stereo[2 * n] *= g;
                stereo[2 * n + 1] *= g;
                LimitedFrames++;
                if (g < LowestGain) LowestGain = g;
            }
            Gain = g;
        }
        Frames += frames;
    }

    // Samples taken down by more than 0.1 dB, and by more than 3 dB; silence is not counted.
    void Count(float left, float right, float g)
    {
        int sounding = (MathF.Abs(left) > 1e-6f ? 1 : 0) + (MathF.Abs(right) > 1e-6f ? 1 : 0);
        LimitedSamples += sounding;
        if (g < 1f / 1.4125f) LimitedOver3Db += sounding;
    }

    void Push(float g)
    {
        float old = ring[ringAt];
        if (old < 1f) below--;
        if (g < 1f) below++;
        ring[ringAt] = g;
        ringAt = ringAt + 1 == ring.Length ? 0 : ringAt + 1;
        ringSum += g - old;
        // Exact again whenever nothing is held down, so sums do not wander.
        if (below == 0) ringSum = ring.Length;
    }
}
