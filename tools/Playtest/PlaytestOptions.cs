/*
 * Turns the command line into one checked set of options, or into an error text. Parse first walks
 * the arguments, checking each value as it comes, and then checks the combinations, which can only
 * be judged once all arguments are read. Properties start at their defaults and have private
 * setters, so a caller gets either a finished object or null. For a level run, ToLevelRun hands
 * the values on to LevelRun.
 */
using System.Globalization;
using Vornhal.Game.State;
using Vornhal.Game.Level;

namespace Vornhal.Playtest;

/// <summary>The playtest tool's command line: one mode and its values, each checked against its range.</summary>
public sealed class PlaytestOptions
{
    /// <summary>Longest run --seconds may ask for, in game seconds.</summary>
    public const float MaxSeconds = 3600f;
    /// <summary>Most seeds --all may play per level.</summary>
    public const int MaxSeeds = 100;

    /// <summary>
    /// Not a const, because it inserts numbers, which a constant interpolated string does not
    /// allow. The limits come from the same constants that Parse checks against.
    /// </summary>
    public static readonly string Usage = $"""
        usage: Playtest --level N [--gun G] [--seed S] [--bot | --human] [--seconds S] [--bench [--alloc-types]] [--no-fire] [--data-dir D] [--stay]
                              [--record-audio FILE.wav [--record-stems] [--analyse]]
               Playtest --analyse FILE.wav
               Playtest --all [--seeds K] [--gun G] [--human] [--from A] [--to B]
               Playtest --bench-engine | --bench-physics | --bench-nav | --bench-music
        --level plays one level N (1 to {LevelTable.LevelCount}; without --seconds: until won or lost, at most the level's time plus 15 s);
        --seconds plays that many game seconds (above 0, at most {MaxSeconds:0});
        --gun takes gun G (1 to {GunData.Count}, default 1); --seed S seeds the run (a whole number, default 1);
        --bot plays it with the player bot instead of a slow sweep with the fire button held;
        --human plays with a bot that sees only what is on screen and in the eye's line of sight, at a person's pace;
        --bench prints the world frame's cost and allocations after a 2 s warm-up; --alloc-types adds the types allocated most (sampled);
        --data-dir D keeps the level's store in folder D; --stay runs on after the outcome until SIGTERM, SIGINT or SIGHUP;
        --record-audio writes the level's mix to FILE.wav (float stereo, 44.1 kHz); --record-stems adds FILE.music.wav and FILE.effects.wav;
        --analyse prints the peak, RMS, samples at full scale and left/right correlation of FILE.wav (and with stems beside it, the music-to-effects ratio);
        --all plays levels 1 to {LevelTable.LevelCount} (or --from A --to B) with the bot, K seeds each (1 to {MaxSeeds}, default 3), and prints a table;
        --bench-music times the making of the menu's and each band's music, cold (first in the run) and warm.
        """;

    /// <summary>
    /// Parse sets each value except Help, which is the default and remains when help is asked for.
    /// </summary>
    public enum RunMode { Help, Level, All, BenchEngine, BenchPhysics, BenchNav, BenchMusic, Analyse }

    public RunMode Mode { get; private set; } = RunMode.Help;
    public int Level { get; private set; } = 1;
    public int Gun { get; private set; } = 1;
    public int Seed { get; private set; } = 1;
    /// <summary>
    /// Null means no fixed length: the run then ends with the outcome or at the level's time limit
    /// plus overtime.
    /// </summary>
    public float? Seconds { get; private set; }
    public int Seeds { get; private set; } = 3;
    public int From { get; private set; } = 1;
    public int To { get; private set; } = LevelTable.LevelCount;
    public bool Bot { get; private set; }
    /// <summary>
    /// Wins over Bot when both are given, because LevelRun.Play looks at Human first.
    /// </summary>
    public bool Human { get; private set; }
    public bool Bench { get; private set; }
    /// <summary>
    /// Matters only without a bot, since LevelRun.Play reads it in the sweep branch alone.
    /// </summary>
    public bool HoldFire { get; private set; } = true;
    /// <summary>Keep the store in this folder instead of a fresh one (--data-dir).</summary>
    public string? DataDir { get; private set; }
    /// <summary>After the outcome, run on at real speed until a quit request (--stay).</summary>
    public bool Stay { get; private set; }
    /// <summary>Write the level's mix to this WAV file (--record-audio).</summary>
    public string? RecordAudio { get; private set; }
    /// <summary>Also write the music and the effects apart (--record-stems).</summary>
    public bool RecordStems { get; private set; }
    public bool AllocationTypes { get; private set; }
    /// <summary>The file to analyse: --analyse FILE, or the recording after the level with --record-audio F --analyse.</summary>
    public string? Analyse { get; private set; }

    /// <summary>The options of a --level run.</summary>
    public LevelRun.Options ToLevelRun() => new(Level, Gun, Seconds, Bench, HoldFire, Seed, Bot, Human, DataDir, Stay, RecordAudio, RecordStems, AllocationTypes);

    /// <summary>Reads the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static PlaytestOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new PlaytestOptions();
        error = null;
        // Kept apart from o.Mode so that null can mean "none chosen yet"; o.Mode itself starts as
        // Help.
        RunMode? mode = null;
        // The given flags tell an explicit "--seeds 3" from the default of 3, which the value
        // alone cannot show.
        bool help = false, seedsGiven = false, rangeGiven = false, analyse = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop's own step then lands on the next option. With
            // "--level 5 --bot", i goes from 0 to 1 here and the loop continues at 2. At the end
            // of the arguments it returns null, which the callers' checks turn into an error.
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            // Accepts digits with an optional leading sign and nothing else, so "5.0", "1,000" and
            // padded text fail, as do a missing value and one too large for an int.
            bool Whole(int min, int max, out int v) =>
                int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;
            bool SetMode(RunMode m)
            {
                // Repeating the same mode is allowed, so "--level 3 --level 5" plays level 5; a
                // different mode is refused and the first one kept.
                if (mode != null && mode != m) return false;
                mode = m;
                return true;
            }
            switch (a)
            {
                case "--help" or "-h": help = true; break;
                case "--level":
                    // The number is checked before the mode, so "--all --level 0" reports the
                    // range and not the clash.
                    if (!Whole(1, LevelTable.LevelCount, out int level)) { error = $"--level needs a level number from 1 to {LevelTable.LevelCount}."; return null; }
                    o.Level = level;
                    if (!SetMode(RunMode.Level)) { error = ModeClash; return null; }
                    break;
                case "--all":
                    if (!SetMode(RunMode.All)) { error = ModeClash; return null; }
                    break;
                case "--bench-engine":
                    if (!SetMode(RunMode.BenchEngine)) { error = ModeClash; return null; }
                    break;
                case "--bench-physics":
                    if (!SetMode(RunMode.BenchPhysics)) { error = ModeClash; return null; }
                    break;
                case "--bench-nav":
                    if (!SetMode(RunMode.BenchNav)) { error = ModeClash; return null; }
                    break;
                case "--bench-music":
                    if (!SetMode(RunMode.BenchMusic)) { error = ModeClash; return null; }
                    break;
                case "--gun":
                    if (!Whole(1, GunData.Count, out int gun)) { error = $"--gun needs a gun number from 1 to {GunData.Count}."; return null; }
                    o.Gun = gun;
                    break;
                case "--seed":
                    // The full int range leaves only the parse itself to fail, so negative seeds
                    // are accepted.
                    if (!Whole(int.MinValue, int.MaxValue, out int seed)) { error = "--seed needs a whole number."; return null; }
                    o.Seed = seed;
                    break;
                case "--seeds":
                    if (!Whole(1, MaxSeeds, out int seeds)) { error = $"--seeds needs a whole number from 1 to {MaxSeeds}."; return null; }
                    o.Seeds = seeds;
                    seedsGiven = true;
                    break;
                case "--from":
                    if (!Whole(1, LevelTable.LevelCount, out int from)) { error = $"--from needs a level number from 1 to {LevelTable.LevelCount}."; return null; }
                    o.From = from;
                    rangeGiven = true;
                    break;
                case "--to":
                    if (!Whole(1, LevelTable.LevelCount, out int to)) { error = $"--to needs a level number from 1 to {LevelTable.LevelCount}."; return null; }
                    o.To = to;
                    rangeGiven = true;
                    break;
                // Decimals and exponents are accepted, so "1e2" asks for 100 s. The invariant
                // culture keeps the point as decimal mark on each machine.
                case "--seconds":
                    // NaN fails both comparisons; infinity and huge values fail the upper one.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0f && s <= MaxSeconds))
                    {
                        error = $"--seconds needs a number above 0 and at most {MaxSeconds:0}.";
                        return null;
                    }
                    o.Seconds = s;
                    break;
                case "--bot": o.Bot = true; break;
                case "--human": o.Human = true; break;
                case "--bench": o.Bench = true; break;
                case "--no-fire": o.HoldFire = false; break;
                case "--stay": o.Stay = true; break;
                case "--data-dir":
                    // A value starting with two dashes is taken for a forgotten folder:
                    // "--data-dir --stay" gives an error instead of a folder named "--stay".
                    if (Value() is not { Length: > 0 } dir || dir.StartsWith("--", StringComparison.Ordinal)) { error = "--data-dir needs a folder."; return null; }
                    o.DataDir = dir;
                    break;
                case "--record-audio":
                    if (Value() is not { Length: > 0 } wav || wav.StartsWith("--", StringComparison.Ordinal)) { error = "--record-audio needs a file name."; return null; }
                    o.RecordAudio = wav;
                    break;
                case "--record-stems": o.RecordStems = true; break;
                case "--alloc-types": o.AllocationTypes = true; break;
                case "--analyse" or "--analyze":
                    // Only noted here, because --record-audio may still follow; which file is
                    // meant is settled after the loop.
                    analyse = true;
                    // The file is optional: without one the recording of this run is analysed.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.Analyse = args[++i];
                    break;
                default:
                    error = $"Unknown option: {a}";
                    return null;
            }
        }
        // Help skips the combination checks and leaves Mode at Help, even beside "--level 5". A
        // mistake found inside the loop has already returned its error by now.
        if (help) return o;
        // Has to come before the recording's name is copied into Analyse below; after that both
        // would be set and a valid "--record-audio F --analyse" would be refused.
        if (analyse && o.Analyse != null && o.RecordAudio != null) { error = "--analyse takes a file, or analyses the --record-audio file without one; not both."; return null; }
        if (analyse && o.Analyse == null)
        {
            if (o.RecordAudio == null) { error = "--analyse needs a WAV file, or --record-audio FILE to analyse after the level."; return null; }
            o.Analyse = o.RecordAudio;
        }
        if (o.RecordStems && o.RecordAudio == null) { error = "--record-stems needs --record-audio FILE."; return null; }
        if (o.AllocationTypes && !o.Bench) { error = "--alloc-types needs --bench."; return null; }
        // Analysing becomes the mode only when no other was chosen. "--record-audio F --analyse"
        // without a level also gets here, and the last check then turns it down.
        if (mode == null && o.Analyse != null) mode = RunMode.Analyse;
        if (mode == null) { error = "Choose --level N, --all, --bench-engine, --bench-physics, --bench-nav or --bench-music."; return null; }
        o.Mode = mode.Value;
        // Equal ends are fine and play a single level. With one end given the default fills the
        // other, so "--from 5" runs to the last level.
        if (o.Mode == RunMode.All && o.From > o.To) { error = $"--from {o.From} comes after --to {o.To}."; return null; }
        if (o.Mode != RunMode.All && (seedsGiven || rangeGiven)) { error = "--seeds, --from and --to belong to --all."; return null; }
        if (o.Mode == RunMode.All && o.Seconds != null) { error = "--seconds belongs to --level."; return null; }
        // The pattern reads as neither Level nor Analyse, so it refuses a file beside --all or a
        // bench mode.
        if (o.Mode is not RunMode.Level and not RunMode.Analyse && o.Analyse != null) { error = "--analyse goes alone with a file, or with --level and --record-audio."; return null; }
        // Covers --record-stems as well, which was refused above unless --record-audio is present.
        if (o.Mode != RunMode.Level && o.RecordAudio != null) { error = "--record-audio belongs to --level."; return null; }
        return o;
    }

    /// <summary>
    /// Lists the modes by hand, so a new mode must be added here as well as in the "Choose --level
    /// N" message, RunMode, Usage and the switch.
    /// </summary>
    const string ModeClash = "Choose one of --level, --all, --bench-engine, --bench-physics, --bench-nav and --bench-music.";
}
