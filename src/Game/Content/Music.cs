using System.Runtime.CompilerServices;
using Vornhal.Engine;

namespace Vornhal.Game.Content;

/// <summary>A melody note: where it starts and how long it lasts in beats, and its MIDI pitch.</summary>
public readonly record struct MusicNote(double Beat, double Beats, int Midi);

/// <summary>One looping piece: its key, mode, tempo and length, the melody it plays, and the clip.</summary>
public sealed class MusicTrack
{
    internal MusicTrack(string name, int root, int[] scale, double bpm, int bars, IReadOnlyList<MusicNote> melody, AudioClip clip)
    {
        Name = name; Root = root; Scale = scale; Bpm = bpm; Bars = bars; Melody = melody; Clip = clip;
    }

    public string Name { get; }
    /// <summary>The key's tonic as a MIDI note (its pitch class is what matters).</summary>
    public int Root { get; }
    /// <summary>The mode: semitones above the tonic.</summary>
    public IReadOnlyList<int> Scale { get; }
    public double Bpm { get; }
    public int Bars { get; }
    public IReadOnlyList<MusicNote> Melody { get; }
    public AudioClip Clip { get; }
    public double SecondsPerBeat => 60.0 / Bpm;
}

/// <summary>
/// The game's music: a calm menu theme and one tense loop per environment band, each with its own key,
/// tempo and melody. A track is synthesised the first time it is asked for, straight into one buffer;
/// every note is written round the loop's end, so the last bar's tails ring on into the first and the loop
/// has no seam.
/// </summary>
public static class Music
{
    public const int SampleRate = 44100;

    static readonly int[] Aeolian = { 0, 2, 3, 5, 7, 8, 10 };
    static readonly int[] Phrygian = { 0, 1, 3, 5, 7, 8, 10 };
    static readonly int[] HarmonicMinor = { 0, 2, 3, 5, 7, 8, 11 };

    // Day: E minor, driving; night: C sharp phrygian, slower and darker; dusk: G harmonic minor, the fastest.
    // Chords are scale degrees, one a bar; the last is always the tonic, so the loop comes home before it repeats.
    internal sealed record LevelStyle(string Name, int Root, int[] Scale, double Bpm, int Bars, int[] Chords, int Seed, bool Sixteenths);

    internal static readonly LevelStyle[] Levels =
    {
        new("music-day", 40, Aeolian, 124, 16, new[] { 0, 5, 2, 6, 0, 5, 3, 4, 0, 5, 2, 6, 5, 3, 4, 0 }, 7, false),
        new("music-night", 37, Phrygian, 108, 12, new[] { 0, 1, 0, 6, 0, 1, 5, 6, 0, 1, 6, 0 }, 19, false),
        new("music-dusk", 43, HarmonicMinor, 140, 16, new[] { 0, 3, 4, 0, 5, 3, 4, 4, 0, 3, 4, 0, 5, 1, 4, 0 }, 31, true),
    };

    static Lazy<MusicTrack> menu = null!;
    static Lazy<MusicTrack>[] bands = null!;

    static Music() => Forget();

    /// <summary>Drops every track made so far, so the next ask makes it again (tests of what gets made when).</summary>
    internal static void Forget()
    {
        menu = new(BuildMenu);
        bands = new Lazy<MusicTrack>[] { new(() => BuildLevel(Levels[0])), new(() => BuildLevel(Levels[1])), new(() => BuildLevel(Levels[2])) };
    }

    /// <summary>
    /// Starts making the menu's track (or a band's, 1 to 3) on a worker thread, so that a loading screen's
    /// time pays for it instead of the next scene's first frame; asking for it then waits only for what is left.
    /// </summary>
    public static void PrepareInBackground(int band = 0)
    {
        var track = band is >= 1 and <= 3 ? bands[band - 1] : menu;
        lock (started)
        {
            // One worker a track: a second would only wait for the first.
            if (track.IsValueCreated || !started.Add(track)) return;
        }
        Task.Run(() => _ = track.Value);
    }

    static readonly HashSet<object> started = new(ReferenceEqualityComparer.Instance);

    public static AudioClip Menu => MenuTrack.Clip;
    public static MusicTrack MenuTrack => menu.Value;

    /// <summary>The track of band 1, 2 or 3; a level without a band plays the first.</summary>
    public static MusicTrack BandTrack(int band) => bands[band is >= 1 and <= 3 ? band - 1 : 0].Value;
    public static AudioClip ForBand(int band) => BandTrack(band).Clip;

    /// <summary>A fresh copy of the menu's track, made now (for timing; the game uses <see cref="MenuTrack"/>).</summary>
    public static MusicTrack MakeMenuTrack() => BuildMenu();
    /// <summary>A fresh copy of a band's track, made now (for timing; the game uses <see cref="BandTrack"/>).</summary>
    public static MusicTrack MakeBandTrack(int band) => BuildLevel(Levels[band is >= 1 and <= 3 ? band - 1 : 0]);

    /// <summary>Whether a band's track has been made yet (the menu must not pay for the levels').</summary>
    internal static bool IsBuilt(int band) => bands[band - 1].IsValueCreated;
    internal static bool IsMenuBuilt => menu.IsValueCreated;

    /// <summary>The level loops' loudness (RMS of the clip): well under the fight's effects.</summary>
    internal const float LevelRms = 0.085f;
    internal const float MenuRms = 0.095f;

    // ---------------------------------------------------------------- the menu

    static MusicTrack BuildMenu()
    {
        // D minor at 72 beats a minute, eight bars: a motif, its answer, the motif again and a close on the tonic.
        const int root = 50; // D3
        const double bpm = 72;
        int[] scale = Aeolian;
        int[] chords = { 0, 5, 2, 6, 0, 5, 6, 0 }; // Dm Bb F C Dm Bb C Dm
        var melody = new List<MusicNote>();
        void Bar(int bar, params (double beats, int midi)[] notes)
        {
            double at = bar * 4;
            foreach (var (beats, midi) in notes) { if (midi > 0) melody.Add(new MusicNote(at, beats, midi)); at += beats; }
        }
        Bar(0, (1, 69), (1, 74), (0.5, 76), (1.5, 77));
        Bar(1, (1, 74), (0.5, 77), (0.5, 76), (2, 74));
        Bar(2, (1, 72), (1, 77), (0.5, 79), (1.5, 81));
        Bar(3, (1, 79), (1, 76), (2, 72));
        Bar(4, (1, 69), (1, 74), (0.5, 76), (1.5, 77));
        Bar(5, (1, 77), (0.5, 79), (0.5, 77), (2, 74));
        Bar(6, (1, 76), (1, 79), (0.5, 77), (1.5, 76));
        Bar(7, (3, 74), (1, 0));

        var s = new Score(bpm, 8);
        // Three parts made side by side into buffers of their own, then mixed: the menu waits for the slowest.
        s.Parts(
            lead =>
            {
                foreach (var n in melody) s.Note(lead, n.Beat, n.Beats, n.Midi, 0.34f, Patches.Bell);
                s.Echo(lead, 0.75, 0.32f, 3);
            },
            bass =>
            {
                // The root on one, the fifth on three.
                for (int bar = 0; bar < 8; bar++)
                {
                    int chordRoot = root + scale[chords[bar]];
                    s.Note(bass, bar * 4, 2, chordRoot - 12, 0.3f, Patches.SoftBass);
                    s.Note(bass, bar * 4 + 2, 2, chordRoot - 12 + 7, 0.24f, Patches.SoftBass);
                }
            },
            // The pad: each bar's chord held, swelling in and ringing into the next; one part a chord tone.
            pad => PadTone(s, pad, 0), pad => PadTone(s, pad, 1), pad => PadTone(s, pad, 2),
            arp =>
            {
                // A quiet arpeggio in eighths keeps it moving.
                for (int bar = 0; bar < 8; bar++)
                {
                    int[] triad = Triad(scale, chords[bar]);
                    for (int e = 0; e < 8; e++)
                    {
                        int t = triad[(e % 4 == 3 ? 1 : e % 4)] + (e >= 4 ? 12 : 0);
                        s.Note(arp, bar * 4 + e * 0.5, 0.5, root + t + 12, e % 2 == 0 ? 0.07f : 0.05f, Patches.Pluck);
                    }
                }
            });
        void PadTone(Score sc, float[] pad, int tone)
        {
            for (int bar = 0; bar < 8; bar++) sc.Note(pad, bar * 4, 4, root + Triad(scale, chords[bar])[tone] + 12, 0.075f, Patches.Pad);
        }
        return new MusicTrack("music-menu", root, scale, bpm, 8, melody, s.ToClip("music-menu", MenuRms, 0.8f));
    }

    // ---------------------------------------------------------------- the levels

    static MusicTrack BuildLevel(LevelStyle st)
    {
        var melody = Compose(st);
        var s = new Score(st.Bpm, st.Bars);
        s.Parts(
            lead =>
            {
                foreach (var n in melody) s.Note(lead, n.Beat, n.Beats, n.Midi, 0.42f, Patches.Lead);
                s.Echo(lead, 0.75, 0.22f, 2);
            },
            bed =>
            {
                for (int bar = 0; bar < st.Bars; bar++)
                {
                    int chordRoot = st.Root + st.Scale[st.Chords[bar]];
                    double b0 = bar * 4;
                    // The pulse: the chord's root in driving eighths, an octave jump on the off-beat before each bar's end.
                    for (int e = 0; e < 8; e++)
                    {
                        int midi = chordRoot - 12 + (e == 7 ? 12 : 0);
                        s.Note(bed, b0 + e * 0.5, 0.45, midi, e % 2 == 0 ? 0.34f : 0.26f, Patches.DriveBass);
                    }
                }
            },
            drone =>
            {
                for (int bar = 0; bar < st.Bars; bar++)
                {
                    double b0 = bar * 4;
                    // A low drone on the tonic and fifth under everything, the bar's chord faint above it.
                    s.Note(drone, b0, 4, st.Root, 0.06f, Patches.Drone);
                    s.Note(drone, b0, 4, st.Root + 7, 0.045f, Patches.Drone);
                    foreach (int t in Triad(st.Scale, st.Chords[bar])) s.Note(drone, b0, 4, st.Root + 12 + t, 0.03f, Patches.Drone);
                }
            },
            drums =>
            {
                var rng = new Pcg((uint)st.Seed * 7919u + 3u);
                for (int bar = 0; bar < st.Bars; bar++)
                {
                    double b0 = bar * 4;
                    // Kick on one and three (and a pushed one now and then), snare on two and four, hats on the grid.
                    s.Kick(drums, b0, 0.9f);
                    s.Kick(drums, b0 + 2, 0.8f);
                    if (rng.Next(3) == 0) s.Kick(drums, b0 + 3.5, 0.55f);
                    s.Snare(drums, b0 + 1, 0.5f, bar * 4 + 1);
                    s.Snare(drums, b0 + 3, 0.5f, bar * 4 + 3);
                    if (bar == st.Bars - 1) { s.Snare(drums, b0 + 3.5, 0.3f, 991); s.Snare(drums, b0 + 3.75, 0.35f, 992); }
                    int steps = st.Sixteenths ? 16 : 8;
                    for (int h = 0; h < steps; h++)
                    {
                        double at = b0 + h * 4.0 / steps;
                        bool off = st.Sixteenths ? h % 4 == 2 : h % 2 == 1;
                        s.Hat(drums, at, off ? 0.3f : 0.18f, bar * 16 + h + 1000);
                    }
                }
            });
        return new MusicTrack(st.Name, st.Root, st.Scale, st.Bpm, st.Bars, melody, s.ToClip(st.Name, LevelRms, 0.6f));
    }

    /// <summary>
    /// A melody from the style's mode and seed, on an eighth-note grid: a two-bar motif and its answer make a
    /// phrase; the phrases repeat with their endings changed, the third rises, and the last closes on the tonic.
    /// </summary>
    internal static List<MusicNote> Compose(LevelStyle st)
    {
        var rng = new Pcg((uint)st.Seed);
        var motif = Motif(rng);
        var answer = Motif(rng);
        var notes = new List<MusicNote>();
        int phrases = st.Bars / 4;
        for (int p = 0; p < phrases; p++)
        {
            double at = p * 16;
            bool last = p == phrases - 1;
            int lift = p == 2 && phrases > 3 ? 2 : 0;
            Place(notes, st, motif, at, lift, vary: p % 2 == 1 ? rng : null);
            if (last) Cadence(notes, st, at + 8);
            else Place(notes, st, answer, at + 8, lift, vary: p > 0 ? rng : null);
        }
        return notes;
    }

    // Rhythm cells of one beat (or two), in eighths; the contour is a walk of scale steps.
    static readonly double[][] Cells =
    {
        new[] { 1.0 }, new[] { 0.5, 0.5 }, new[] { 0.5, 0.5 }, new[] { 1.5, 0.5 }, new[] { -0.5, 0.5 }, new[] { 1.0 },
    };

    static List<(double beat, double beats, int step)> Motif(Pcg rng)
    {
        var m = new List<(double, double, int)>();
        double at = 0;
        int degree = 0;
        while (at < 8 - 1e-9)
        {
            var cell = Cells[rng.Next(Cells.Length)];
            double span = 0;
            foreach (double d in cell) span += Math.Abs(d);
            if (at + span > 8 + 1e-9) cell = new[] { 8 - at };
            foreach (double d in cell)
            {
                if (d < 0) { at -= d; continue; }
                m.Add((at, d, degree));
                int r = rng.Next(10);
                degree += r < 3 ? 1 : r < 6 ? -1 : r < 8 ? 2 : r < 9 ? -2 : 0;
                degree = Math.Clamp(degree, -3, 6);
                at += d;
            }
        }
        // The motif's last note is held to the end of its two bars, so phrases breathe.
        var (b, _, st) = m[^1];
        m[^1] = (b, 8 - b, st);
        return m;
    }

    static void Place(List<MusicNote> notes, LevelStyle st, List<(double beat, double beats, int step)> shape, double at, int lift, Pcg? vary)
    {
        for (int i = 0; i < shape.Count; i++)
        {
            var (b, len, step) = shape[i];
            int degree = step + lift;
            // A variation changes the last two notes' steps; the rhythm stays, so it is heard as the same phrase.
            if (vary != null && i >= shape.Count - 2) degree += vary.Next(2) == 0 ? 1 : -2;
            double beat = at + b;
            // Strong beats land on the bar's chord.
            if (Math.Abs(beat % 2) < 1e-9) degree = NearestChordTone(st.Scale.Length, st.Chords[(int)(beat / 4)], degree);
            notes.Add(new MusicNote(beat, len, Pitch(st, degree)));
        }
    }

    // Falls by step onto the tonic and holds it to the loop's end.
    static void Cadence(List<MusicNote> notes, LevelStyle st, double at)
    {
        int[] steps = { 4, 3, 2, 1 };
        for (int i = 0; i < steps.Length; i++) notes.Add(new MusicNote(at + i, 1, Pitch(st, steps[i])));
        notes.Add(new MusicNote(at + 4, 4, Pitch(st, 0)));
    }

    // Degree 0 is the tonic an octave and a half above the bass, where the lead sits over the pad.
    static int Pitch(LevelStyle st, int degree)
    {
        int n = st.Scale.Length;
        int octave = (int)Math.Floor((double)degree / n), d = degree - octave * n;
        return st.Root + 24 + 12 * octave + st.Scale[d];
    }

    static int NearestChordTone(int scaleLength, int chord, int degree)
    {
        int best = degree, bestDist = int.MaxValue;
        for (int k = -2; k <= 2; k++)
            foreach (int t in new[] { 0, 2, 4 })
            {
                int c = chord + t + k * scaleLength;
                int dist = Math.Abs(c - degree);
                if (dist < bestDist) { bestDist = dist; best = c; }
            }
        return best;
    }

    static int[] Triad(int[] scale, int degree)
    {
        int n = scale.Length;
        int Semi(int d) => scale[d % n] + 12 * (d / n);
        return new[] { Semi(degree), Semi(degree + 2), Semi(degree + 4) };
    }

    // ---------------------------------------------------------------- synthesis

    internal readonly record struct Patch(float Saw, float Square, float Sine, float Attack, float HalfLife, float Sustain,
        float Release, float Cutoff, float CutoffEnv, float CutoffHalfLife, float Detune, float Vibrato, float Drive);

    static class Patches
    {
        public static readonly Patch Bell = new(0.1f, 0f, 1f, 0.012f, 0.45f, 0.35f, 0.35f, 2600f, 2000f, 0.12f, 0f, 0.004f, 1f);
        public static readonly Patch Pad = new(1f, 0f, 0.3f, 0.6f, 10f, 1f, 1.2f, 700f, 0f, 1f, 0.006f, 0f, 1f);
        // Under the drums a single saw is enough.
        public static readonly Patch Drone = new(1f, 0f, 0f, 0.3f, 10f, 1f, 0.6f, 600f, 0f, 1f, 0f, 0f, 1f);
        public static readonly Patch SoftBass = new(0.35f, 0f, 1f, 0.01f, 0.9f, 0.5f, 0.25f, 380f, 200f, 0.1f, 0f, 0f, 1f);
        public static readonly Patch Pluck = new(0.6f, 0f, 0.6f, 0.004f, 0.12f, 0f, 0.2f, 1800f, 1500f, 0.05f, 0f, 0f, 1f);
        public static readonly Patch DriveBass = new(1f, 0.3f, 0.5f, 0.004f, 0.16f, 0.25f, 0.04f, 320f, 1100f, 0.045f, 0.004f, 0f, 2.2f);
        public static readonly Patch Lead = new(0.55f, 0.45f, 0.35f, 0.01f, 0.35f, 0.6f, 0.12f, 2200f, 1800f, 0.09f, 0.003f, 0.005f, 1.4f);
    }

    /// <summary>A loop's buffer and the beat grid notes are placed on; every write wraps round the end.</summary>
    sealed class Score
    {
        readonly double samplesPerBeat;
        public readonly float[] Mix;
        public int Length => Mix.Length;

        public Score(double bpm, int bars)
        {
            samplesPerBeat = 60.0 / bpm * SampleRate;
            Mix = new float[(int)Math.Round(bars * 4 * samplesPerBeat)];
        }

        int At(double beat) => (int)Math.Round(beat * samplesPerBeat);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Note(float[] buf, double beat, double beats, int midi, float amp, in Patch p)
        {
            int n = buf.Length, start = At(beat);
            int held = Math.Max(1, At(beat + beats) - start), release = (int)(p.Release * SampleRate);
            int total = Math.Min(held + release, n);
            double f = ClipMaker.NoteFrequency(midi);
            double inc = f / SampleRate, inc2 = inc * (1 + p.Detune);
            double ph = 0, ph2 = 0.37;
            int attack = Math.Max(1, (int)(p.Attack * SampleRate));
            float decay = MathF.Pow(0.5f, 1f / (p.HalfLife * SampleRate));
            float cutDecay = MathF.Pow(0.5f, Block / (p.CutoffHalfLife * SampleRate));
            float env = 1f, cutEnv = 1f, y1 = 0f, y2 = 0f, relGain = 1f, relStep = 1f / Math.Max(1, release), a = 0f;
            float drive = p.Drive, driveNorm = drive > 1f ? 1f / SoftClip(drive) : 1f;
            double vibInc = 5.2 * Block / SampleRate, vibPh = 0, step = inc;
            bool two = p.Detune > 0f;
            for (int i = 0; i < total; i++)
            {
                // Pitch wobble and the filter's cut-off change slowly: worked out once a block.
                if ((i & (Block - 1)) == 0)
                {
                    step = inc;
                    if (p.Vibrato > 0f && i > attack * 4) { vibPh += vibInc; if (vibPh >= 1) vibPh -= 1; step = inc * (1 + p.Vibrato * Sin(vibPh)); }
                    float c = MathF.Min(p.Cutoff + p.CutoffEnv * cutEnv, SampleRate * 0.45f);
                    a = 1f - MathF.Exp(-2f * MathF.PI * c / SampleRate);
                    cutEnv *= cutDecay;
                }
                ph += step; if (ph >= 1) ph -= 1;
                float x = Osc(ph, step, p);
                if (two) { ph2 += inc2; if (ph2 >= 1) ph2 -= 1; x = 0.5f * (x + Osc(ph2, inc2, p)); }
                // Two one-pole low-passes whose cut-off opens at the note's start and closes as it sounds.
                y1 += a * (x - y1); y2 += a * (y1 - y2);
                float level = (i < attack ? (float)i / attack : 1f) * (p.Sustain + (1f - p.Sustain) * env);
                if (i >= held) { relGain -= relStep; if (relGain <= 0f) break; level *= relGain; }
                float v = y2 * level;
                if (drive > 1f) v = SoftClip(v * drive) * driveNorm;
                int j = start + i; if (j >= n) j -= n;
                buf[j] += amp * v;
                env *= decay;
            }
        }

        const int Block = 16;
        static readonly float[] SineTable = MakeSineTable();

        static float[] MakeSineTable()
        {
            var t = new float[SineSize + 1];
            for (int i = 0; i <= SineSize; i++) t[i] = MathF.Sin(2f * MathF.PI * i / SineSize);
            return t;
        }

        const int SineSize = 4096;

        // Sine of a phase in turns (0..1), from the table.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static float Sin(double phase)
        {
            double x = phase * SineSize;
            int i = (int)x;
            float fr = (float)(x - i), a0 = SineTable[i];
            return a0 + (SineTable[i + 1] - a0) * fr;
        }

        // A tanh-like curve, cheap enough for every sample.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static float SoftClip(float x)
        {
            if (x > 3f) return 1f;
            if (x < -3f) return -1f;
            float x2 = x * x;
            return x * (27f + x2) / (27f + 9f * x2);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static float Osc(double ph, double inc, in Patch p)
        {
            float x = 0f;
            if (p.Sine != 0f) x += p.Sine * Sin(ph);
            if (p.Saw != 0f) x += p.Saw * (float)(2 * ph - 1 - Blep(ph, inc));
            if (p.Square != 0f)
            {
                double q = ph + 0.5; if (q >= 1) q -= 1;
                x += p.Square * (float)((ph < 0.5 ? 1 : -1) + Blep(ph, inc) - Blep(q, inc));
            }
            return x;
        }

        // Smooths the saw's and the square's jumps so they do not alias into whistles.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static double Blep(double t, double dt)
        {
            if (t < dt) { t /= dt; return t + t - t * t - 1; }
            if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
            return 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Kick(float[] buf, double beat, float amp)
        {
            int n = buf.Length, start = At(beat), len = (int)(0.35 * SampleRate);
            double ph = 0, sweep = 95;
            float env = 1f, fall = MathF.Exp(-1f / (0.11f * SampleRate));
            double sweepFall = Math.Exp(-1.0 / (0.03 * SampleRate));
            for (int i = 0; i < len; i++)
            {
                ph += (45 + sweep) / SampleRate; if (ph >= 1) ph -= 1;
                sweep *= sweepFall;
                buf[(start + i) % n] += amp * env * MathF.Min(1f, i / 40f) * Sin(ph);
                env *= fall;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Snare(float[] buf, double beat, float amp, int seed)
        {
            int n = buf.Length, start = At(beat), len = (int)(0.25 * SampleRate);
            var r = new Pcg((uint)seed * 2654435761u + 11u);
            float low = 0f, noiseEnv = 1f, bodyEnv = 0.5f;
            float noiseFall = MathF.Exp(-1f / (0.06f * SampleRate)), bodyFall = MathF.Exp(-1f / (0.04f * SampleRate));
            double ph = 0, inc = 185.0 / SampleRate;
            for (int i = 0; i < len; i++)
            {
                float white = r.NextFloat() * 2f - 1f;
                low += 0.12f * (white - low);
                ph += inc; if (ph >= 1) ph -= 1;
                buf[(start + i) % n] += amp * ((white - low) * noiseEnv + bodyEnv * Sin(ph)) * MathF.Min(1f, i / 20f);
                noiseEnv *= noiseFall; bodyEnv *= bodyFall;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Hat(float[] buf, double beat, float amp, int seed)
        {
            int n = buf.Length, start = At(beat), len = (int)(0.06 * SampleRate);
            var r = new Pcg((uint)seed * 2246822519u + 5u);
            float low = 0f, env = 1f, fall = MathF.Exp(-1f / (0.012f * SampleRate));
            for (int i = 0; i < len; i++)
            {
                float white = r.NextFloat() * 2f - 1f;
                low += 0.55f * (white - low);
                buf[(start + i) % n] += amp * (white - low) * env * MathF.Min(1f, i / 10f);
                env *= fall;
            }
        }

        /// <summary>Repeats of <paramref name="buf"/> every <paramref name="beats"/>, each <paramref name="feedback"/> quieter, round the loop.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Echo(float[] buf, double beats, float feedback, int repeats)
        {
            int n = buf.Length, d = At(beats);
            var dry = (float[])buf.Clone();
            float g = 1f;
            for (int k = 1; k <= repeats; k++)
            {
                g *= feedback;
                int shift = (int)((long)k * d % n);
                for (int i = 0; i < n; i++)
                {
                    int j = i + shift; if (j >= n) j -= n;
                    buf[j] += g * dry[i];
                }
            }
        }

        /// <summary>Each part written into a buffer of its own on its own thread, then all added into the mix.</summary>
        public void Parts(params Action<float[]>[] parts)
        {
            var buffers = new float[parts.Length][];
            var work = new Action[parts.Length];
            for (int k = 0; k < parts.Length; k++)
            {
                int at = k;
                work[k] = () => { buffers[at] = new float[Mix.Length]; parts[at](buffers[at]); };
            }
            Parallel.Invoke(work);
            foreach (var b in buffers) Add(Mix, b);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static void Add(float[] into, float[] part)
        {
            for (int i = 0; i < into.Length; i++) into[i] += part[i];
        }

        /// <summary>Scaled to the RMS <paramref name="rms"/>, its peak kept under <paramref name="peakCap"/>.</summary>
        public AudioClip ToClip(string name, float rms, float peakCap)
        {
            double sum = 0; float peak = 0f;
            foreach (float v in Mix) { sum += v * v; peak = MathF.Max(peak, MathF.Abs(v)); }
            float now = (float)Math.Sqrt(sum / Math.Max(1, Mix.Length));
            float g = now > 1e-9f ? rms / now : 1f;
            if (peak * g > peakCap) g = peakCap / peak;
            for (int i = 0; i < Mix.Length; i++) Mix[i] *= g;
            return new AudioClip(name, Mix, SampleRate);
        }
    }

    /// <summary>A small seeded generator, so every run makes the same music.</summary>
    sealed class Pcg
    {
        ulong state;
        public Pcg(uint seed) { state = seed * 6364136223846793005UL + 1442695040888963407UL; Next(); }

        public uint NextUInt()
        {
            ulong old = state;
            state = old * 6364136223846793005UL + 1442695040888963407UL;
            uint xs = (uint)(((old >> 18) ^ old) >> 27), rot = (uint)(old >> 59);
            return (xs >> (int)rot) | (xs << (int)((32 - rot) & 31));
        }

        public int Next(int bound) => (int)(NextUInt() % (uint)bound);
        public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);
        void Next() => NextUInt();
    }
}
