/*
 * Tells weapon sounds apart by numbers instead of by ear. Each sound is a set of parts that play
 * together, and each part holds several takes; one take is picked per part, mixed to a single
 * signal and measured for brightness, length and bass share. The measuring goes through a windowed
 * Fourier transform for the spectrum and through short level windows for the length. One test
 * demands that different sounds lie far apart in at least one measure, the other that the takes of
 * one sound stay close in all three.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Xunit.Abstractions;

namespace Vornhal.Game.Tests.Content;

/// <summary>The five guns and the enemies' fire, told apart by ear: measured on the clips themselves.</summary>
public class GunSoundTests(ITestOutputHelper output)
{
    /// <summary>
    /// What one pull of the trigger sounds like (the turret's two barrels together), and the enemies' shots:
    /// every take of each, the takes of the turret's barrels paired in order.
    /// </summary>
    static readonly (string name, AudioClip[][] parts)[] Sounds_ =
    {
        ("rifle", new[] { Sounds.RifleShots }),
        ("turret", new[] { Sounds.TurretShots, Sounds.TurretRightShots }),
        ("minigun", new[] { Sounds.MinigunShots }),
        ("cannon", new[] { Sounds.CannonShots }),
        ("launcher", new[] { Sounds.LauncherShots }),
        ("enemy shot", new[] { Sounds.EnemyShots }),
        ("enemy attack", new[] { Sounds.EnemyAttacks }),
    };

    /// <summary>
    /// Only the first part is counted; Take wraps round any part that holds fewer takes.
    /// </summary>
    static int TakeCount((string name, AudioClip[][] parts) sound) => sound.parts[0].Length;

    public readonly record struct Features(double Centroid, double Length, double LowShare)
    {
        public override string ToString() => $"centroid {Centroid,6:F0} Hz, to -20 dB {Length,5:F3} s, below 250 Hz {LowShare,5:F2}";
    }

    /// <summary>Spectral centroid, time until the 5 ms level last stands within 20 dB of its peak, and the share of energy below 250 Hz.</summary>
    public static Features Measure(float[] s, int rate)
    {
        const int n = 2048;
        var power = new double[n / 2];
        var re = new double[n];
        var im = new double[n];
        // Windows of 2048 samples start every 1024, so the stretch one Hann window fades out is
        // carried by its neighbour. Past the clip's end the window is filled with zeros, which
        // lets a clip shorter than one window be measured too.
        for (int start = 0; start < s.Length; start += n / 2)
        {
            for (int i = 0; i < n; i++)
            {
                int j = start + i;
                double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
                re[i] = j < s.Length ? s[j] * hann : 0;
                im[i] = 0;
            }
            Fft(re, im);
            for (int b = 0; b < n / 2; b++) power[b] += re[b] * re[b] + im[b] * im[b];
        }
        double total = 0, weighted = 0, low = 0;
        // Bin 0 is left out so that a constant offset in the samples counts neither as bass nor in
        // the total. At 44100 Hz the bins lie about 21.5 Hz apart, so bins 1 to 11 fall below 250
        // Hz.
        for (int b = 1; b < n / 2; b++)
        {
            double f = (double)b * rate / n;
            total += power[b];
            weighted += f * power[b];
            if (f < 250) low += power[b];
        }
        int win = rate / 200;
        var rms = new List<double>();
        for (int i = 0; i < s.Length; i += win)
        {
            double e = 0;
            // The last window may be short, and is averaged over its own sample count so that its
            // level is not understated.
            int m = Math.Min(win, s.Length - i);
            for (int k = 0; k < m; k++) e += s[i + k] * s[i + k];
            rms.Add(Math.Sqrt(e / m));
        }
        double peak = rms.Max();
        // A tenth of the peak amplitude is -20 dB. The last such window counts, so a quiet gap in
        // the middle does not end the sound early.
        int last = rms.FindLastIndex(x => x >= peak * 0.1);
        return new Features(weighted / total, (last + 1) * (double)win / rate, low / total);
    }

    /// <summary>
    /// Transforms in place. The length must be a power of two, since the passes below halve and
    /// double it down to single elements.
    /// </summary>
    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Reorders the input by reversed index bits, with j counting in reversed order: for n = 8,
        // i = 1, 2, 3 gives j = 4, 2, 6.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            // Swapping only when i is below j handles each pair once; a second swap would undo the
            // first.
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double a = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    var w = Complex.FromPolarCoordinates(1, a * k);
                    // Both inputs are copied before the writes below, which overwrite the same two
                    // slots.
                    var u = new Complex(re[i + k], im[i + k]);
                    var v = new Complex(re[i + k + len / 2], im[i + k + len / 2]) * w;
                    re[i + k] = (u + v).Real; im[i + k] = (u + v).Imaginary;
                    re[i + k + len / 2] = (u - v).Real; im[i + k + len / 2] = (u - v).Imaginary;
                }
        }
    }

    static float[] Together(AudioClip[] parts)
    {
        // The mix is as long as the longest part; a shorter one simply stops adding. The sum is
        // not clipped or scaled.
        var mix = new float[parts.Max(p => p.SampleCount)];
        foreach (var p in parts)
            for (int i = 0; i < p.SampleCount; i++) mix[i] += p.Samples[i];
        return mix;
    }

    static AudioClip[] Take((string name, AudioClip[][] parts) sound, int k) => sound.parts.Select(p => p[k % p.Length]).ToArray();

    static Features Of(AudioClip[] parts) => Measure(Together(parts), parts[0].SampleRate);

    [Fact]
    public void Every_pair_of_the_five_guns_and_the_enemies_fire_differs_clearly_in_some_feature()
    {
        // Runs to the largest take count, so a sound with fewer takes meets the others again with
        // a repeated one.
        for (int k = 0; k < Sounds_.Max(TakeCount); k++)
        {
            var features = Sounds_.Select(s => Of(Take(s, k))).ToArray();
            for (int i = 0; i < Sounds_.Length; i++) output.WriteLine($"take {k + 1} {Sounds_[i].name,-13} {features[i]}");
            for (int i = 0; i < Sounds_.Length; i++)
                for (int j = i + 1; j < Sounds_.Length; j++)
                {
                    var (a, b) = (features[i], features[j]);
                    // One clear difference is enough: centroids of 1000 and 1400 Hz give 1.4 and
                    // pass, even if length and bass share are equal.
                    bool apart = Ratio(a.Centroid, b.Centroid) >= 1.35 || Ratio(a.Length, b.Length) >= 1.6 || Math.Abs(a.LowShare - b.LowShare) >= 0.2;
                    Assert.True(apart, $"{Sounds_[i].name} and {Sounds_[j].name} sound alike: {a} / {b}");
                }
        }
    }

    [Fact]
    public void A_sounds_takes_differ_in_their_samples_but_keep_its_character()
    {
        foreach (var sound in Sounds_)
        {
            Assert.True(TakeCount(sound) >= 3, $"{sound.name} has {TakeCount(sound)} takes");
            var first = Of(Take(sound, 0));
            var firstSamples = Together(Take(sound, 0));
            for (int k = 1; k < TakeCount(sound); k++)
            {
                var take = Take(sound, k);
                Assert.All(take, c => Assert.Equal(44100, c.SampleRate));
                Assert.NotEqual(firstSamples, Together(take));
                var f = Of(take);
                // All three limits must hold at once, and each is tighter than the matching one
                // that separates two different sounds.
                Assert.True(Ratio(first.Centroid, f.Centroid) < 1.2 && Ratio(first.Length, f.Length) < 1.3 && Math.Abs(first.LowShare - f.LowShare) < 0.1,
                    $"{sound.name} take {k + 1} strays: {first} / {f}");
                // A clip may match the first take of either the first or the last part, which
                // covers both turret barrels; for a one-part sound the two checks are the same.
                Assert.All(take, c => Assert.True(Sounds.SameSound(c, sound.parts[0][0]) || Sounds.SameSound(c, sound.parts[^1][0])));
            }
        }
    }

    /// <summary>
    /// The order of the arguments does not matter: 2 and 3 give 1.5 either way. The floor on the
    /// divisor avoids dividing by zero.
    /// </summary>
    static double Ratio(double a, double b) => Math.Max(a, b) / Math.Max(1e-9, Math.Min(a, b));
}
