/*
 * Checks the planning and the reporting side of the window bench suite. Suite.Plan turns parsed
 * options into a list of steps, each with its own arguments; Suite.ParseResult turns a step's
 * output into a dictionary, or null when it holds no result line; Suite.Table builds the report
 * from those.
 */
using Vornhal.WindowBench;

namespace Vornhal.Game.Tests.Tools;

public class WindowBenchSuiteTests
{
    [Fact]
    public void The_plan_interleaves_the_cold_starts_then_times_the_menu_the_levels_and_both_bench_scenes()
    {
        // Two starts and two levels give nine steps: four starts, the menu, two levels and two
        // bench scenes.
        var o = WindowBenchOptions.Parse(["--all", "--from", "29", "--to", "30", "--starts", "2", "--seconds", "4"], out _)!;
        var plan = Suite.Plan(o);
        Assert.Equal(
            ["--start", "--start --level 1", "--start", "--start --level 1", "--bench --scene 1 --seconds 4",
             "--bench --level 29 --seconds 4", "--bench --level 30 --seconds 4", "--bench --seconds 4", "--bench-bare --seconds 4"],
            plan.Select(s => string.Join(' ', s.Args)));
        // Every step's arguments are ones the tool itself takes.
        Assert.All(plan, s => Assert.NotNull(WindowBenchOptions.Parse(s.Args, out _)));
    }

    [Fact]
    public void Result_lines_become_one_table_with_start_medians_a_row_per_scene_and_the_engines_share()
    {
        // The line of words in front makes ParseResult search for the result line.
        string Line(string name, string median) => $"bench x: words\nresult\tname={name}\tframes=10\tmedian={median}\tp99=30.5\tcalls=80\ttris=40000\tbytes=12\tmaxbytes=900\tworld=0.5\tview=9\tparts=0.2\tpresent=6\n";
        // The start times are out of order, so the median of 1100 ms is not simply the middle
        // entry. The null stands for a step that gave no result.
        var results = new List<(string, Dictionary<string, string>?)>
        {
            ("start to the first menu frame", Suite.ParseResult("result\tname=start-menu\tms=1500")),
            ("start to the first menu frame", Suite.ParseResult("result\tname=start-menu\tms=900")),
            ("start to the first menu frame", Suite.ParseResult("result\tname=start-menu\tms=1100")),
            ("menu (scene 1)", Suite.ParseResult(Line("scene-1", "25"))),
            ("level 3", null),
            ("bench scene, engine", Suite.ParseResult(Line("engine", "20"))),
            ("bench scene, raylib alone", Suite.ParseResult(Line("bare", "16"))),
        };

        string table = Suite.Table(results);

        Assert.Contains("- start to the first menu frame: 1.10 s median of 3 (0.90-1.50 s)", table);
        // The second figure is the frame rate from the median: 1000 / 25 ms = 40.
        Assert.Contains("| menu (scene 1) | 25.0 | 40.0 | 30.5 | 80 | 40000 | 12 (900) | 0.50 / 9.00 / 6.00 |", table);
        Assert.Contains("| level 3 | failed |", table);
        // 50 fps against 62.5 fps.
        Assert.Contains("Engine over bare raylib on the same meshes: 80 % of the frame rate.", table);
        Assert.Null(Suite.ParseResult("bench x: no result line\n"));
    }
}
