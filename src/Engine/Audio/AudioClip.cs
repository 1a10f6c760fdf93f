namespace Vornhal.Engine;

/// <summary>A mono sound held in memory as float samples in -1..1 at its own sample rate.</summary>
public sealed class AudioClip
{
    internal readonly float[] data;

    /// <summary>Makes a clip from float samples; the array is taken as it is, not copied.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        data = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Makes a clip from 16-bit samples, converted to floats.</summary>
    public AudioClip(string name, short[] samples, int sampleRate)
        : this(name, Convert(samples), sampleRate)
    {
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => data.Length;
    public ReadOnlySpan<float> Samples => data;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)LengthExact;
    public double LengthExact => (double)data.Length / SampleRate;

    /// <summary>Sample value at a time in seconds, linearly interpolated; 0 outside the clip.</summary>
    public float SampleAt(double seconds)
    {
        double pos = seconds * SampleRate;
        if (pos < 0 || pos >= data.Length) return 0f;
        int i = (int)pos;
        float a = data[i];
        float b = i + 1 < data.Length ? data[i + 1] : 0f;
        return a + (b - a) * (float)(pos - i);
    }

    static float[] Convert(short[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var f = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) f[i] = samples[i] / 32768f;
        return f;
    }

    public override string ToString() => $"{Name} ({Length:F2} s, {SampleRate} Hz)";
}
