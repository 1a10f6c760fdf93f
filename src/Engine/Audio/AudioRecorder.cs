using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Vornhal.Engine;

/// <summary>
/// Writes what the world's list of what plays sounds like to a WAV file (float stereo, 44.1 kHz),
/// with a mixer of its own so a sound card's mixer is left alone. Fed once after every frame with
/// exactly the samples that frame's unscaled time owes; the fraction of a sample left over is
/// carried to the next frame, so the file's length follows the real time played. With stems, the
/// music and the effects go to two more files beside it. The header is patched about once a second
/// and on <see cref="Dispose"/>, so even a killed process leaves a readable file.
/// </summary>
public sealed class AudioRecorder : IDisposable
{
    public const int SampleRate = 44100;
    const int ChunkFrames = 2048;

    readonly AudioMixer mixer = new(SampleRate);
    readonly WavWriter main;
    readonly AudioMixer? musicMixer, effectsMixer;
    readonly WavWriter? music, effects;
    readonly List<Voice> musicVoices = new(), effectVoices = new();
    readonly float[] buffer = new float[ChunkFrames * 2];
    double carry;
    long sinceFlush;

    /// <summary>Opens <paramref name="path"/> (and with <paramref name="stems"/> its music and effects files) for writing.</summary>
    public AudioRecorder(string path, bool stems = false)
    {
        Path = path;
        main = new WavWriter(path, SampleRate);
        if (!stems) return;
        try
        {
            musicMixer = new AudioMixer(SampleRate);
            effectsMixer = new AudioMixer(SampleRate);
            music = new WavWriter(StemPath(path, "music"), SampleRate);
            effects = new WavWriter(StemPath(path, "effects"), SampleRate);
        }
        catch
        {
            music?.Dispose();
            main.Dispose();
            throw;
        }
    }

    public string Path { get; }

    /// <summary>Stereo sample frames written to each file so far.</summary>
    public long FramesWritten => main.Frames;

    /// <summary>The loudest sample of the mix as it would be without the limiter, in dBFS (-infinity before any sound).</summary>
    public double PeakBeforeLimiterDb => mixer.Limiter.PeakIn > 0 ? 20.0 * Math.Log10(mixer.Limiter.PeakIn) : double.NegativeInfinity;

    /// <summary>Samples (left and right counted apart) the limiter took down by more than 0.1 dB.</summary>
    public long LimitedSamples => mixer.Limiter.LimitedSamples;
    /// <summary>Samples the limiter took down by more than 3 dB.</summary>
    public long LimitedOver3Db => mixer.Limiter.LimitedOver3Db;

    /// <summary>What the limiter did, in one line for a report.</summary>
    public string LimiterSummary()
    {
        long total = Math.Max(1, FramesWritten * 2);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "peak before the limiter {0:F1} dBFS; {1} samples limited ({2:F3} %), {3} by more than 3 dB",
            PeakBeforeLimiterDb, LimitedSamples, 100.0 * LimitedSamples / total, LimitedOver3Db);
    }

    /// <summary>FILE.wav's stem file: FILE.music.wav, FILE.effects.wav.</summary>
    public static string StemPath(string path, string stem) => System.IO.Path.ChangeExtension(path, null) + "." + stem + ".wav";

    /// <summary>Records the frame just played: its unscaled time's worth of sound.</summary>
    public void AfterFrame(World world)
    {
        MixLevel = world.Audio.MixLevel;
        Feed(world.Audio.Playing, world.Time.UnscaledDeltaTime);
    }

    /// <summary>The mix's level before the limiter (the world's <see cref="AudioSystem.MixLevel"/> when fed after a frame).</summary>
    public float MixLevel { get; set; } = 1f;

    /// <summary>Mixes <paramref name="seconds"/> of <paramref name="voices"/> on, plus the carried fraction of a sample.</summary>
    public void Feed(IReadOnlyList<Voice> voices, double seconds)
    {
        if (!(seconds > 0)) return;
        double owed = carry + seconds * SampleRate;
        long n = (long)Math.Floor(owed);
        carry = owed - n;
        if (music != null)
        {
            musicVoices.Clear();
            effectVoices.Clear();
            for (int i = 0; i < voices.Count; i++) (voices[i].IsMusic ? musicVoices : effectVoices).Add(voices[i]);
        }
        mixer.OutputGain = MixLevel;
        if (musicMixer != null) musicMixer.OutputGain = effectsMixer!.OutputGain = MixLevel;
        while (n > 0)
        {
            int k = (int)Math.Min(n, ChunkFrames);
            var span = buffer.AsSpan(0, k * 2);
            mixer.Mix(voices, span);
            main.Write(span);
            if (music != null)
            {
                musicMixer!.Mix(musicVoices, span);
                music.Write(span);
                effectsMixer!.Mix(effectVoices, span);
                effects!.Write(span);
            }
            n -= k;
            sinceFlush += k;
        }
        if (sinceFlush >= SampleRate)
        {
            sinceFlush = 0;
            Flush();
        }
    }

    /// <summary>Writes the sizes into the headers and hands the data to the system.</summary>
    public void Flush()
    {
        main.Flush();
        music?.Flush();
        effects?.Flush();
    }

    public void Dispose()
    {
        main.Dispose();
        music?.Dispose();
        effects?.Dispose();
    }
}

/// <summary>A float stereo WAV file written as it goes; <see cref="Flush"/> and <see cref="Dispose"/> put the sizes in its header.</summary>
public sealed class WavWriter : IDisposable
{
    /// <summary>RIFF, fmt (18 bytes: IEEE float takes the extension size field), fact and data headers.</summary>
    public const int HeaderBytes = 58;
    const int Channels = 2;
    const int BytesPerSample = 4;

    readonly FileStream stream;
    readonly byte[] header = new byte[HeaderBytes];
    bool disposed;

    public WavWriter(string path, int sampleRate)
    {
        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 18);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 3); // IEEE float
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * Channels * BytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], Channels * BytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], BytesPerSample * 8);
        BinaryPrimitives.WriteInt16LittleEndian(h[36..], 0);
        "fact"u8.CopyTo(h[38..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[42..], 4);
        "data"u8.CopyTo(h[50..]);
        PutSizes();
        stream.Write(header);
    }

    /// <summary>Stereo frames written.</summary>
    public long Frames { get; private set; }

    /// <summary>Appends interleaved left/right samples.</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        if (BitConverter.IsLittleEndian) stream.Write(MemoryMarshal.AsBytes(stereo));
        else
        {
            Span<byte> b = stackalloc byte[4];
            foreach (float f in stereo)
            {
                BinaryPrimitives.WriteSingleLittleEndian(b, f);
                stream.Write(b);
            }
        }
        Frames += stereo.Length / Channels;
    }

    void PutSizes()
    {
        // Sizes past 4 GiB do not fit a RIFF header; they are held at the largest it can say.
        long data = Math.Min(Frames * Channels * BytesPerSample, uint.MaxValue - HeaderBytes);
        var h = header.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(data + HeaderBytes - 8));
        BinaryPrimitives.WriteUInt32LittleEndian(h[46..], (uint)Math.Min(Frames, uint.MaxValue));
        BinaryPrimitives.WriteUInt32LittleEndian(h[54..], (uint)data);
    }

    /// <summary>Puts the sizes so far into the header and hands everything to the system.</summary>
    public void Flush()
    {
        if (disposed) return;
        PutSizes();
        long end = stream.Position;
        stream.Position = 0;
        stream.Write(header);
        stream.Position = end;
        stream.Flush();
    }

    public void Dispose()
    {
        if (disposed) return;
        Flush();
        disposed = true;
        stream.Dispose();
    }
}
