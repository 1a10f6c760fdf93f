namespace Vornhal.Engine;

/// <summary>
/// Builds sounds in code: tones, sweeps and noise bursts added into a buffer of a fixed length,
/// shaped with envelopes and filters, then turned into an <see cref="AudioClip"/>. Every step
/// returns the maker, so a sound reads as one chain:
/// <code>new ClipMaker(0.4f).Noise(0.8f).LowPass(1800f, 300f).Envelope(0.002f, 0.35f).ToClip("Shot")</code>
/// Noise comes from its own seeded generator, so the same chain always makes the same sound.
/// </summary>
public sealed class ClipMaker
{
    readonly float[] buffer;

    /// <summary>A silent buffer of <paramref name="seconds"/> at <paramref name="sampleRate"/> samples per second.</summary>
    public ClipMaker(float seconds, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds));
        SampleRate = sampleRate;
        buffer = new float[(int)MathF.Round(seconds * sampleRate)];
    }

    public int SampleRate { get; }
    public float Length => (float)buffer.Length / SampleRate;
    public Span<float> Samples => buffer;

    /// <summary>Frequency in Hz of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds (to the end by
    /// default), sliding to <paramref name="endFrequency"/> when given, with a short linear fade in
    /// and out so it starts and stops without a click.
    /// </summary>
    public ClipMaker Tone(float frequency, float amplitude = 0.5f, Waveform wave = Waveform.Sine, float start = 0f,
        float length = float.PositiveInfinity, float endFrequency = float.NaN, float attack = 0.002f, float release = 0.01f)
    {
        var (from, to) = Range(start, length);
        int n = to - from;
        if (n <= 0) return this;
        float f1 = float.IsNaN(endFrequency) ? frequency : endFrequency;
        int a = ToSamples(attack), r = ToSamples(release);
        double phase = 0;
        // Exponential glide (pitch sweeps sound even across octaves), stepped by one factor a sample.
        bool glide = frequency > 0f && f1 > 0f;
        double f = frequency;
        double ratio = glide && n > 1 ? Math.Pow((double)f1 / frequency, 1.0 / (n - 1)) : 1.0;
        double slope = !glide && n > 1 ? (double)(f1 - frequency) / (n - 1) : 0.0;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) f = glide ? f * ratio : f + slope;
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            buffer[from + i] += amplitude * Shape(wave, phase) * Edge(i, n, a, r);
        }
        return this;
    }

    /// <summary>Adds white noise in -<paramref name="amplitude"/>..<paramref name="amplitude"/> over a stretch, with short edges.</summary>
    public ClipMaker Noise(float amplitude = 0.5f, int seed = 1, float start = 0f, float length = float.PositiveInfinity,
        float attack = 0.001f, float release = 0.01f)
    {
        var (from, to) = Range(start, length);
        int n = to - from;
        uint state = (uint)seed * 2654435761u + 0x9E3779B9u;
        if (state == 0) state = 1;
        int a = ToSamples(attack), r = ToSamples(release);
        for (int i = 0; i < n; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state >> 8) * (2f / 16777216f) - 1f;
            buffer[from + i] += amplitude * white * Edge(i, n, a, r);
        }
        return this;
    }

    /// <summary>
    /// Shapes the whole buffer: rises to full in <paramref name="attack"/> seconds, falls to
    /// <paramref name="sustain"/> over <paramref name="decay"/>, holds, and fades to silence over
    /// the last <paramref name="release"/> seconds.
    /// </summary>
    public ClipMaker Envelope(float attack, float decay, float sustain = 0f, float release = 0f)
    {
        int n = buffer.Length;
        int a = ToSamples(attack), d = ToSamples(decay), r = ToSamples(release);
        for (int i = 0; i < n; i++)
        {
            float g;
            if (i < a) g = (float)i / a;
            else if (i < a + d) g = 1f + (sustain - 1f) * (float)(i - a) / d;
            else g = sustain;
            if (r > 0 && i >= n - r) g *= (float)(n - 1 - i) / r;
            buffer[i] *= g;
        }
        return this;
    }

    /// <summary>Exponential fade from <paramref name="start"/> on: the level halves every <paramref name="halfLife"/> seconds.</summary>
    public ClipMaker Decay(float halfLife, float start = 0f)
    {
        int from = Math.Clamp(ToSamples(start), 0, buffer.Length);
        float perSample = MathF.Pow(0.5f, 1f / MathF.Max(halfLife * SampleRate, 1f));
        float g = 1f;
        for (int i = from; i < buffer.Length; i++)
        {
            buffer[i] *= g;
            g *= perSample;
        }
        return this;
    }

    /// <summary>One-pole low-pass; with <paramref name="endCutoff"/> the cut-off glides there over the buffer.</summary>
    public ClipMaker LowPass(float cutoff, float endCutoff = float.NaN)
    {
        float c1 = float.IsNaN(endCutoff) ? cutoff : endCutoff;
        int n = buffer.Length;
        float y = 0f;
        for (int i = 0; i < n; i++)
        {
            float c = n > 1 ? cutoff + (c1 - cutoff) * i / (n - 1) : cutoff;
            y += Coefficient(c) * (buffer[i] - y);
            buffer[i] = y;
        }
        return this;
    }

    /// <summary>One-pole high-pass: takes away rumble below <paramref name="cutoff"/>.</summary>
    public ClipMaker HighPass(float cutoff)
    {
        float a = Coefficient(cutoff);
        float low = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            low += a * (buffer[i] - low);
            buffer[i] -= low;
        }
        return this;
    }

    public ClipMaker Gain(float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
        return this;
    }

    /// <summary>Soft saturation: <paramref name="drive"/> above 1 adds grit, peaks stay within -1..1.</summary>
    public ClipMaker Drive(float drive)
    {
        float norm = 1f / MathF.Tanh(MathF.Max(drive, 1e-3f));
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
        return this;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public ClipMaker Normalize(float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        return max > 1e-9f ? Gain(peak / max) : this;
    }

    /// <summary>Adds another maker's sound (same sample rate) from <paramref name="start"/> on, cut at this buffer's end.</summary>
    public ClipMaker Mix(ClipMaker other, float gain = 1f, float start = 0f)
    {
        if (other.SampleRate != SampleRate) throw new ArgumentException("Sample rates differ.", nameof(other));
        int from = ToSamples(start);
        for (int i = 0; i < other.buffer.Length; i++)
        {
            int j = from + i;
            if (j < 0) continue;
            if (j >= buffer.Length) break;
            buffer[j] += other.buffer[i] * gain;
        }
        return this;
    }

    /// <summary>Repeats the sound after <paramref name="delay"/> seconds, each repeat <paramref name="feedback"/> times quieter.</summary>
    public ClipMaker Echo(float delay, float feedback)
    {
        int d = ToSamples(delay);
        if (d <= 0) return this;
        for (int i = d; i < buffer.Length; i++) buffer[i] += buffer[i - d] * feedback;
        return this;
    }

    /// <summary>A clip of a copy of the buffer, so the maker can go on to make variants.</summary>
    public AudioClip ToClip(string name) => new(name, (float[])buffer.Clone(), SampleRate);

    int ToSamples(float seconds) => float.IsPositiveInfinity(seconds) ? int.MaxValue : (int)MathF.Round(MathF.Max(seconds, 0f) * SampleRate);

    (int from, int to) Range(float start, float length)
    {
        int from = Math.Clamp((int)MathF.Round(start * SampleRate), 0, buffer.Length);
        long n = float.IsPositiveInfinity(length) ? buffer.Length : (long)MathF.Round(MathF.Max(length, 0f) * SampleRate);
        return (from, (int)Math.Min(buffer.Length, from + n));
    }

    float Coefficient(float cutoff)
    {
        float c = Mathx.Clamp(cutoff, 1f, SampleRate * 0.49f);
        return 1f - MathF.Exp(-2f * MathF.PI * c / SampleRate);
    }

    static float Edge(int i, int n, int a, int r)
    {
        float g = 1f;
        if (a > 0 && i < a) g = (float)i / a;
        if (r > 0 && i >= n - r) g = MathF.Min(g, (float)(n - 1 - i) / r);
        return g;
    }

    static float Shape(Waveform wave, double phase) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Saw => (float)(2 * phase - 1),
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        _ => MathF.Sin((float)(phase * 2 * Math.PI)),
    };
}
