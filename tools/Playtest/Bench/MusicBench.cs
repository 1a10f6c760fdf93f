using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vornhal.Game.Content;

namespace Vornhal.Playtest.Bench;

/// <summary>
/// Cost of making the music: each track once cold, as the game first asks for it (the menu's at start-up, a band's
/// at its first level), then the best of a few warm makes.
/// </summary>
public static class MusicBench
{
    const int WarmRounds = 5;

    public static string Run()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        var makers = new (string name, Func<MusicTrack> make)[]
        {
            ("menu", Music.MakeMenuTrack), ("band 1", () => Music.MakeBandTrack(1)),
            ("band 2", () => Music.MakeBandTrack(2)), ("band 3", () => Music.MakeBandTrack(3)),
        };
        foreach (var (name, make) in makers)
        {
            var sw = Stopwatch.StartNew();
            var track = make();
            double cold = sw.Elapsed.TotalMilliseconds, warm = double.MaxValue;
            for (int i = 0; i < WarmRounds; i++)
            {
                sw.Restart();
                make();
                warm = Math.Min(warm, sw.Elapsed.TotalMilliseconds);
            }
            double sum = 0;
            foreach (float v in track.Clip.Samples) sum += v * v;
            double rms = Math.Sqrt(sum / track.Clip.SampleCount);
            text.AppendLine(string.Format(inv, "{0}: {1} ({2:F1} s, {3} bpm, {4} bars, {5} melody notes, RMS {6:F1} dBFS): cold {7:F0} ms, warm {8:F0} ms",
                name, track.Name, track.Clip.Length, track.Bpm, track.Bars, track.Melody.Count, 20 * Math.Log10(rms), cold, warm));
        }
        return text.ToString().TrimEnd();
    }
}
