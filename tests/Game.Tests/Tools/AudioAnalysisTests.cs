/*
 * Checks AudioAnalysis first on signals whose levels can be worked out by hand, then on a file
 * recorded through the engine. The early tests build interleaved buffers with Stereo and Sine and
 * hand them straight to Measure. The last one plays two looping tones in a headless world, records
 * the mix and its stems with AudioRecorder, and goes back through ReadWav and Report.
 */
using Vornhal.Ads;
using Vornhal.Engine;
using Vornhal.Playtest;

namespace Vornhal.Game.Tests.Tools;

public class AudioAnalysisTests
{
    static float[] Stereo(int frames, Func<int, (float l, float r)> at)
    {
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++) (s[2 * i], s[2 * i + 1]) = at(i);
        return s;
    }

    /// <summary>
    /// 441 Hz at 44100 samples a second is 100 samples a cycle, so the crest falls exactly on a
    /// sample (i = 25) and 44100 frames hold whole cycles. Peak and RMS therefore match theory
    /// closely.
    /// </summary>
    static float Sine(int i, double amplitude) => (float)(amplitude * Math.Sin(2 * Math.PI * 441.0 * i / 44100.0));

    [Fact]
    public void A_sine_at_minus_6_dBFS_peaks_at_minus_6_with_an_RMS_3_dB_lower_and_identical_channels_correlate_fully()
    {
        double a = Math.Pow(10, -6 / 20.0);
        var l = AudioAnalysis.Measure(Stereo(44100, i => (Sine(i, a), Sine(i, a))));
        Assert.Equal(-6.0, l.PeakDb, 2);
        // A sine's RMS is its peak divided by the square root of 2, which is 3.01 dB lower.
        Assert.Equal(-9.01, l.RmsDb, 2);
        Assert.Equal(0, l.AtFullScale);
        Assert.Equal(1.0, l.Correlation, 6);
        Assert.Equal(44100, l.Frames);
    }

    [Theory]
    [InlineData("opposite", -1.0)]
    [InlineData("a quarter cycle apart", 0.0)]
    public void Opposite_channels_correlate_at_minus_1_and_channels_in_quadrature_at_0(string right, double expected)
    {
        // A quarter cycle turns the sine into a cosine, and their product sums to zero over whole
        // cycles.
        double shift = right == "opposite" ? Math.PI : Math.PI / 2;
        var l = AudioAnalysis.Measure(Stereo(44100, i =>
            (Sine(i, 0.5), (float)(0.5 * Math.Sin(2 * Math.PI * 441.0 * i / 44100.0 + shift)))));
        Assert.Equal(expected, l.Correlation, 3);
    }

    [Fact]
    public void Samples_at_full_scale_are_counted_per_channel_and_silence_has_no_level()
    {
        var s = Stereo(100, i => (i < 3 ? 1f : 0.1f, i == 50 ? -1.2f : 0.1f));
        var l = AudioAnalysis.Measure(s);
        // Three left samples of 1 in frames 0 to 2 and one right sample of -1.2 in frame 50 make
        // 4.
        Assert.Equal(4, l.AtFullScale);
        Assert.Equal(20 * Math.Log10(1.2), l.PeakDb, 3);

        var quiet = AudioAnalysis.Measure(new float[200]);
        Assert.Equal(double.NegativeInfinity, quiet.PeakDb);
        Assert.True(double.IsNaN(quiet.Correlation));
    }

    [Fact]
    public void A_recorded_file_reads_back_and_the_music_to_effects_ratio_is_their_RMS_difference()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vornhal-analyse-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(systems: [AdvertSystem.Manual]);
            var w = host.World;
            var clip = new AudioClip("tone", Enumerable.Range(0, 44100).Select(i => Sine(i, 1.0)).ToArray(), 44100);
            w.Create("music").AddComponent(new AudioSource { Clip = clip, Loop = true, PlayOnStart = true, IsMusic = true, Volume = 0.1f });
            w.Create("gun").AddComponent(new AudioSource { Clip = clip, Loop = true, PlayOnStart = true, Volume = 0.3f });
            string path = Path.Combine(dir, "fight.wav");
            // The recorder must be disposed before the file is read, hence the inner using. Sixty
            // frames of 1/60 s give the 44100 audio frames expected below.
            using (var rec = new AudioRecorder(path, stems: true))
                for (int i = 0; i < 60; i++)
                {
                    w.Frame(1f / 60f);
                    rec.AfterFrame(w);
                }
            var mix = AudioAnalysis.Measure(AudioAnalysis.ReadWav(path, out int rate));
            Assert.Equal(44100, rate);
            Assert.Equal(44100, mix.Frames);
            // Both sources play the same clip in step, so their amplitudes add: 0.1 + 0.3 = 0.4,
            // about -8 dB.
            Assert.Equal(20 * Math.Log10(0.4), mix.PeakDb, 1);
            string report = AudioAnalysis.Report(path);
            // The stems differ only in volume: 20 * log10(0.1 / 0.3) is -9.54, printed with one
            // decimal.
            Assert.Contains("music to effects: -9.5 dB", report);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
