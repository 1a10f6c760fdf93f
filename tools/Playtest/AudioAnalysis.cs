using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Vornhal.Engine;

namespace Vornhal.Playtest;

/// <summary>Levels of a recorded mix: peak, RMS, samples at full scale, left/right correlation; with stems the music-to-effects ratio.</summary>
public static class AudioAnalysis
{
    /// <summary>What one stereo buffer measures. Levels in dB relative to full scale; -infinity for silence.</summary>
    public readonly record struct Levels(double PeakDb, double RmsDb, long AtFullScale, double Correlation, long Frames)
    {
        public double Seconds(int rate) => (double)Frames / rate;
    }

    /// <summary>A sample this close to 1 is at the top of a 16-bit file's range: at full scale.</summary>
    public const double FullScale = 32767.0 / 32768.0;

    /// <summary>Measures interleaved stereo samples. Correlation is 1 for identical channels, -1 for opposite ones, NaN when a channel is silent.</summary>
    public static Levels Measure(ReadOnlySpan<float> stereo)
    {
        double peak = 0, sumSq = 0, ll = 0, rr = 0, lr = 0;
        long full = 0;
        int frames = stereo.Length / 2;
        for (int i = 0; i < frames * 2; i += 2)
        {
            double l = stereo[i], r = stereo[i + 1];
            double al = Math.Abs(l), ar = Math.Abs(r);
            peak = Math.Max(peak, Math.Max(al, ar));
            if (al >= FullScale) full++;
            if (ar >= FullScale) full++;
            sumSq += l * l + r * r;
            ll += l * l;
            rr += r * r;
            lr += l * r;
        }
        double rms = frames > 0 ? Math.Sqrt(sumSq / (2.0 * frames)) : 0;
        double corr = ll > 0 && rr > 0 ? lr / Math.Sqrt(ll * rr) : double.NaN;
        return new Levels(Db(peak), Db(rms), full, corr, frames);
    }

    /// <summary>Music RMS over effects RMS in dB (positive: the music is louder).</summary>
    public static double MusicToEffectsDb(Levels music, Levels effects) => music.RmsDb - effects.RmsDb;

    public static double Db(double amplitude) => amplitude > 0 ? 20.0 * Math.Log10(amplitude) : double.NegativeInfinity;

    /// <summary>Reads a stereo WAV file (32-bit float or 16-bit PCM) as interleaved floats.</summary>
    public static float[] ReadWav(string path, out int sampleRate)
    {
        byte[] bytes = File.ReadAllBytes(path);
        var b = bytes.AsSpan();
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path} is not a WAV file.");
        int format = 0, channels = 0, bits = 0;
        sampleRate = 0;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b[(pos + 4)..]);
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(b[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 2)..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(b[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels != 2) throw new InvalidDataException($"{path}: {channels} channels; a stereo file is expected.");
                // A file cut short (a killed recording) is read as far as it goes.
                int n = (int)Math.Min(size, b.Length - body);
                if (format == 3 && bits == 32)
                {
                    var f = new float[n / 4];
                    for (int i = 0; i < f.Length; i++) f[i] = BinaryPrimitives.ReadSingleLittleEndian(b[(body + 4 * i)..]);
                    return f;
                }
                if (format == 1 && bits == 16)
                {
                    var f = new float[n / 2];
                    for (int i = 0; i < f.Length; i++) f[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 2 * i)..]) / 32768f;
                    return f;
                }
                throw new InvalidDataException($"{path}: format {format} at {bits} bits; 32-bit float or 16-bit PCM is expected.");
            }
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        throw new InvalidDataException($"{path} has no data chunk.");
    }

    /// <summary>The report for FILE.wav, with its music and effects stems when they are beside it.</summary>
    public static string Report(string path)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        string Line(string name, Levels l, int rate) => string.Format(inv,
            "{0}: {1:F1} s, peak {2:F1} dBFS, RMS {3:F1} dBFS, {4} samples at full scale ({5:F3} %), L/R correlation {6:F3}",
            name, l.Seconds(rate), l.PeakDb, l.RmsDb, l.AtFullScale, l.Frames > 0 ? 100.0 * l.AtFullScale / (2.0 * l.Frames) : 0.0, l.Correlation);
        var mix = Measure(ReadWav(path, out int rate));
        text.AppendLine(Line(path, mix, rate));
        string musicPath = AudioRecorder.StemPath(path, "music"), effectsPath = AudioRecorder.StemPath(path, "effects");
        if (File.Exists(musicPath) && File.Exists(effectsPath))
        {
            var music = Measure(ReadWav(musicPath, out int mr));
            var effects = Measure(ReadWav(effectsPath, out int er));
            text.AppendLine(Line("music", music, mr));
            text.AppendLine(Line("effects", effects, er));
            text.AppendLine(string.Format(inv, "music to effects: {0:F1} dB", MusicToEffectsDb(music, effects)));
        }
        return text.ToString();
    }
}
