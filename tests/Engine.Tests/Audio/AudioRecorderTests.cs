/*
 * Checks the WAV files an AudioRecorder writes while a headless world runs. A test calls w.Frame
 * and then rec.AfterFrame in a loop, so the recorder takes in the time of the frame just run.
 * Files are read back through ReadChecked, which verifies the header before returning the samples.
 * Normally the recorder is disposed first, since the sizes in the header match the file only once
 * it is finished; the last test reads a file that is still open.
 */
using System.Buffers.Binary;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Audio;

public class AudioRecorderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own folder and cannot meet
    /// another's files. The tests do not create it; that is left to the recorder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "vornhal-rec-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder or a file still in use raises an IOException, and a failed clean-up
        // should not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static AudioClip Constant(float value, int samples) => new("dc", Enumerable.Repeat(value, samples).ToArray(), 44100);

    /// <summary>
    /// The header's sizes and the float samples after it, checked against the file's length: equal to it
    /// for a finished file, within it for one still being written (the sizes trail by under a second).
    /// </summary>
    static float[] ReadChecked(string path, bool finished = true)
    {
        byte[] b = File.ReadAllBytes(path);
        Assert.True(b.Length >= WavWriter.HeaderBytes, $"{b.Length} bytes");
        Assert.Equal("RIFF"u8.ToArray(), b[..4]);
        Assert.Equal("WAVE"u8.ToArray(), b[8..12]);
        Assert.Equal("fmt "u8.ToArray(), b[12..16]);
        // Format 3 is IEEE float in a WAV header. The following fields must agree with it: 2
        // channels of 4-byte samples make 8 bytes a frame, hence 44100 * 8 bytes a second and 32
        // bits a sample.
        Assert.Equal(3, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(44100 * 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(32, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data"u8.ToArray(), b[50..54]);
        int data = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(54));
        // The RIFF size leaves out its own tag and size field, 8 bytes in all. Half a second is
        // 22050 frames, or 176400 data bytes, and the samples start at byte 58, so this field
        // holds 176450.
        Assert.Equal(data + WavWriter.HeaderBytes - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        // Only whole stereo frames may be counted; a remainder would mean a frame cut between or
        // inside its channels.
        Assert.Equal(0, data % 8);
        if (finished) Assert.Equal(b.Length - WavWriter.HeaderBytes, data);
        else Assert.InRange(data, 0, b.Length - WavWriter.HeaderBytes);
        // The count at byte 46 is in frames, not samples, so it is the data size over 8.
        Assert.Equal(data / 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(46)));
        var f = new float[data / 4];
        for (int i = 0; i < f.Length; i++) f[i] = BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(WavWriter.HeaderBytes + 4 * i));
        return f;
    }

    [Fact]
    public void The_world_s_mix_level_sets_what_is_recorded_and_what_the_limiter_sees()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // Two sounds at 0.6 together: 1.2 at full level, over the limiter's ceiling; 0.6 at half level, under it.
        for (int i = 0; i < 2; i++)
            w.Create("hum" + i).AddComponent(new AudioSource { Clip = Constant(0.6f, 4410), Loop = true, PlayOnStart = true });
        w.Audio.MixLevel = 0.5f;
        string path = Path.Combine(dir, "level.wav");
        // Disposing at the end of this block finishes the file, and ReadChecked below demands
        // sizes that match its length exactly.
        using (var rec = new AudioRecorder(path))
        {
            for (int i = 0; i < 30; i++)
            {
                w.Frame(1f / 60f);
                rec.AfterFrame(w);
            }
            Assert.Equal(0, rec.LimitedSamples);
            // The level is applied ahead of the limiter: (0.6 + 0.6) * 0.5 = 0.6, about -4.4 dB.
            // Applied after it, the peak would show 1.2 and samples would be limited.
            Assert.Equal(20 * Math.Log10(0.6), rec.PeakBeforeLimiterDb, 1);
        }
        var samples = ReadChecked(path);
        Assert.Equal(0.6f, samples.Skip(2000).Max(), 3);
    }

    [Fact]
    public void Uneven_frames_are_recorded_for_exactly_their_time_with_the_fraction_carried()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Create("hum").AddComponent(new AudioSource { Clip = Constant(0.5f, 4410), Loop = true, PlayOnStart = true });
        string path = Path.Combine(dir, "uneven.wav");
        // Some of these are no whole number of samples: 1/144 s is 306.25 at 44100 Hz, so the
        // quarter must be carried into later frames.
        float[] times = [1f / 60f, 1f / 144f, 0.0333f, 0.0071f, 1f / 50f];
        double total = 0;
        using (var rec = new AudioRecorder(path))
        {
            for (int i = 0; i < 600; i++)
            {
                float dt = times[i % times.Length];
                w.Frame(dt);
                rec.AfterFrame(w);
                // Adds up the time the world itself counted, not dt, since the recording has to
                // follow the world's clock.
                total += w.Time.UnscaledDeltaTime;
            }
            // Dropping the fraction each frame would lose up to a sample per frame: hundreds here.
            Assert.InRange(rec.FramesWritten, (long)Math.Floor(total * 44100) - 1, (long)Math.Floor(total * 44100));
            // A quiet hum passes the limiter untouched.
            Assert.Equal(0, rec.LimitedSamples);
        }
        var samples = ReadChecked(path);
        Assert.Equal((long)Math.Floor(total * 44100), samples.Length / 2, 1.0);
        // A looping hum heard without a gap or a doubled stretch from start to end.
        Assert.All(samples, x => Assert.Equal(0.5f, x, 4));
    }

    [Fact]
    public void Stems_keep_the_music_and_the_effects_apart_and_every_file_is_complete_after_a_normal_end()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // IsMusic decides the stem: this source goes to the music file, and the one below, without
        // it, to the effects.
        w.Create("music").AddComponent(new AudioSource { Clip = Constant(0.25f, 44100), Loop = true, PlayOnStart = true, IsMusic = true });
        w.Create("gun").AddComponent(new AudioSource { Clip = Constant(0.5f, 44100), Loop = true, PlayOnStart = true });
        string path = Path.Combine(dir, "stems.wav");
        using (var rec = new AudioRecorder(path, stems: true))
        {
            for (int i = 0; i < 30; i++)
            {
                w.Frame(1f / 60f);
                rec.AfterFrame(w);
            }
        }
        var mix = ReadChecked(path);
        var music = ReadChecked(AudioRecorder.StemPath(path, "music"));
        var effects = ReadChecked(AudioRecorder.StemPath(path, "effects"));
        Assert.Equal(Path.Combine(dir, "stems.music.wav"), AudioRecorder.StemPath(path, "music"));
        // 30 frames of 1/60 s are half a second, 22050 sample frames. The stems must be equally
        // long so that they line up with the mix.
        Assert.Equal(22050, mix.Length / 2);
        Assert.Equal(mix.Length, music.Length);
        Assert.Equal(mix.Length, effects.Length);
        Assert.All(music, x => Assert.Equal(0.25f, x, 4));
        Assert.All(effects, x => Assert.Equal(0.5f, x, 4));
        // 0.25 + 0.5 = 0.75: the stems add up to the mix, as the limiter does not act at this
        // level.
        Assert.All(mix, x => Assert.Equal(0.75f, x, 4));
    }

    [Fact]
    public void The_peak_the_limiter_took_off_is_measured()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // Two loud sounds at once: 0.9 + 0.9 before the limiter, +5.1 dBFS.
        w.Create("a").AddComponent(new AudioSource { Clip = Constant(0.9f, 44100), Loop = true, PlayOnStart = true });
        w.Create("b").AddComponent(new AudioSource { Clip = Constant(0.9f, 44100), Loop = true, PlayOnStart = true });
        string path = Path.Combine(dir, "loud.wav");
        using (var rec = new AudioRecorder(path))
        {
            // Before any frame the peak is zero, whose level in decibels is negative infinity.
            Assert.Equal(double.NegativeInfinity, rec.PeakBeforeLimiterDb);
            for (int i = 0; i < 10; i++)
            {
                w.Frame(1f / 60f);
                rec.AfterFrame(w);
            }
            Assert.Equal(20 * Math.Log10(1.8), rec.PeakBeforeLimiterDb, 2);
            // 1.8 comes out under 1: every sample taken down by more than 5 dB.
            Assert.Equal(rec.FramesWritten * 2, rec.LimitedSamples);
            // Both counters count samples, two to a frame. Going from 1.8 to below 1 is a cut of
            // over 5 dB, so each limited sample also counts as over 3 dB.
            Assert.Equal(rec.FramesWritten * 2, rec.LimitedOver3Db);
        }
        // The lower bound catches a limiter that turns down too far, and the upper one a loud
        // start that slips through before the gain falls.
        Assert.All(ReadChecked(path), x => Assert.InRange(x, 0.8f, 1f));
    }

    [Fact]
    public void The_header_is_brought_up_to_date_while_recording()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Create("hum").AddComponent(new AudioSource { Clip = Constant(0.5f, 4410), Loop = true, PlayOnStart = true });
        string path = Path.Combine(dir, "open.wav");
        // Declared without a block, so the recorder stays open during the checks and is closed
        // when the method ends, before the folder is deleted.
        using var rec = new AudioRecorder(path);
        for (int i = 0; i < 90; i++)
        {
            w.Frame(1f / 60f);
            rec.AfterFrame(w);
        }
        // Still open, as a killed process would leave it: the file read so far is a valid WAV.
        using var copy = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[copy.Length];
        copy.ReadExactly(bytes);
        // The bytes go through a second file because ReadChecked opens its path without sharing it
        // with a writer, and the recorder still holds the first one open.
        string snapshot = Path.Combine(dir, "snapshot.wav");
        File.WriteAllBytes(snapshot, bytes);
        var samples = ReadChecked(snapshot, finished: false);
        // Of the 1.5 s recorded, the header may trail by less than a second; this asks for at
        // least 1 s, 44100 frames.
        Assert.True(samples.Length / 2 >= 44100, $"{samples.Length / 2} frames in the header after 1.5 s");
    }
}
