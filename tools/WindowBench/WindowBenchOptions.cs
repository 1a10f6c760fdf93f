/*
 * Splits the command line into what the window tool handles itself and what it passes on in
 * DesktopArgs. The setters are private, so Parse fills the object: it walks the arguments once,
 * then checks the combinations, and gives back either the options or null with an error text.
 * StartScene is worked out from the parsed flags. Suite reads the repeat count, level range and
 * seconds from here and starts its children with arguments in this same syntax.
 */
using System.Globalization;
using Vornhal.Game.Level;
using Vornhal.WindowBench.Scenes;

namespace Vornhal.WindowBench;

/// <summary>The window tool's own options; everything else goes to the desktop program's parser.</summary>
public sealed class WindowBenchOptions
{
    /// <summary>
    /// Repeats defaults and limits held in the code, such as 1 to 20 starts and the 10 s of
    /// Suite.DefaultSeconds, so a change there has to be made here too.
    /// </summary>
    public const string Usage = """
        Usage: Vornhal.WindowBench [options] [desktop options]
          --bench              measure the window for --seconds (default 20) after a 2 s warm-up and print the figures:
                               the renderer's bench scene; with --level N the level, played by the bot; with --scene N that scene
          --bench-bare         the bench scene drawn with raylib alone, for comparison
          --start              the time from the process's start to the first frame of the menu (through the loading
                               scene, adverts closing at once), or with --level N of the level, or with --scene N of that scene
          --all                the whole table in one run: the starts, the menu, levels --from A --to B (default 1 to 30),
                               each for --seconds (default 10) with the bot, then the bench scene with the engine and bare
          --from A, --to B     with --all: the levels to play
          --starts K           with --all: how many cold starts of each kind (1 to 20, default 3)
          --bot                with --level N: the playtest bot plays it (watch it, or take a screenshot of a fight)
          --test-scene         show the backend's own test scene
          --gallery N          the enemy content gallery, view N: 1 overview, 2 soldiers, 3 vehicles, 4 the firing position, 5 the same at night
          --help               this text and the desktop program's
        Any other option is the desktop program's (window size, --level, --scene, --screenshot, --frames, --seconds, ...).
        """;

    /// <summary>
    /// Window also serves Parse as the sign that no mode has been chosen yet.
    /// </summary>
    public enum RunMode { Window, Bench, BenchBare, Start, All }

    public RunMode Mode { get; private set; } = RunMode.Window;
    public bool Bot { get; private set; }
    public bool TestScene { get; private set; }
    /// <summary>The gallery view, 1 to 5.</summary>
    public int? Gallery { get; private set; }
    /// <summary>Seconds measured (bench modes only; otherwise --seconds is the desktop program's).</summary>
    public double? Seconds { get; private set; }
    public int From { get; private set; } = 1;
    public int To { get; private set; } = LevelTable.LevelCount;
    public int Starts { get; private set; } = 3;
    public bool Help { get; private set; }
    /// <summary>The options left for the desktop program, in their order.</summary>
    public List<string> DesktopArgs { get; } = new();

    /// <summary>The scene the run starts in, when the tool chooses it.</summary>
    public int? StartScene => TestScene ? Scenes.TestScene.Number : Gallery is int g ? ContentGallery.First + g - 1 : null;

    public static WindowBenchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new WindowBenchOptions();
        error = null;
        // Looked up before the loop because it decides whose option --seconds is, and that option
        // may come before the mode. --start is not in the list, so with it --seconds goes on to
        // the desktop program.
        bool measuring = args.Any(a => a is "--bench" or "--bench-bare" or "--all");
        bool fromOrTo = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Steps i past the value, so it must be called once per option. At the end of the list
            // it gives null, which fails to parse and leads to the option's own error.
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            bool Int(string? text, int min, int max, out int v) =>
                int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;
            RunMode? mode = a switch
            {
                "--bench" => RunMode.Bench,
                "--bench-bare" => RunMode.BenchBare,
                "--start" => RunMode.Start,
                "--all" => RunMode.All,
                _ => null,
            };
            if (mode is RunMode m)
            {
                // Also refuses the same mode given twice.
                if (o.Mode != RunMode.Window) { error = "Choose one of --bench, --bench-bare, --start and --all."; return null; }
                o.Mode = m;
                continue;
            }
            switch (a)
            {
                case "--bot": o.Bot = true; break;
                case "--test-scene": o.TestScene = true; break;
                case "--gallery":
                    // Views map onto consecutive scenes: StartScene turns view 1 into
                    // ContentGallery.First and the highest view allowed here into
                    // ContentGallery.Last.
                    if (!Int(Value(), 1, ContentGallery.Last - ContentGallery.First + 1, out int g)) { error = "--gallery needs a view from 1 to 5."; return null; }
                    o.Gallery = g;
                    break;
                case "--from" or "--to":
                    if (!Int(Value(), 1, LevelTable.LevelCount, out int level)) { error = $"{a} needs a level number (1 to {LevelTable.LevelCount})."; return null; }
                    if (a == "--from") o.From = level; else o.To = level;
                    // Remembers that the option was given, which the value cannot show when it
                    // equals the default.
                    fromOrTo = true;
                    break;
                case "--starts":
                    if (!Int(Value(), 1, 20, out int k)) { error = "--starts needs a whole number from 1 to 20."; return null; }
                    o.Starts = k;
                    break;
                case "--seconds" when measuring:
                    // The negated range refuses NaN too, because comparisons with it are false.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0 && s <= 3600)) { error = "--seconds needs a number above 0 and at most 3600."; return null; }
                    o.Seconds = s;
                    break;
                case "--help" or "-h": o.Help = true; break;
                default:
                    // A desktop option's value arrives here as an entry of its own, so --level 3
                    // adds two, in order.
                    o.DesktopArgs.Add(a);
                    break;
            }
        }
        // Combinations are checked after the loop, since the options may come in any order.
        if (o.TestScene && o.Gallery != null) { error = "Choose one of --test-scene and --gallery."; return null; }
        if (fromOrTo && o.Mode != RunMode.All) { error = "--from and --to go with --all."; return null; }
        // Suite.Plan counts from From up to To, so a reversed range would give it no levels at
        // all.
        if (o.From > o.To) { error = "--from must not be after --to."; return null; }
        // Suite writes its children's arguments itself and does not pass these on.
        if (o.Mode == RunMode.All && o.DesktopArgs.Count > 0) { error = $"--all takes no desktop options ({o.DesktopArgs[0]})."; return null; }
        return o;
    }
}
