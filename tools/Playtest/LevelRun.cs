using System.Diagnostics;
using System.Globalization;
using Vornhal.Engine;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;
using Vornhal.Game.Scenes;
using Vornhal.Game.State;

namespace Vornhal.Playtest;

/// <summary>Plays one level headless with a simple bot and reports the outcome and the frame cost.</summary>
public static class LevelRun
{
    public sealed record Options(int Level, int Gun, float Seconds, bool Bench, bool HoldFire, int Seed);

    public static int Run(Options o, TextWriter output)
    {
        using var host = new HeadlessHost(seed: o.Seed);
        var w = host.World;
        GameScenes.Register(w);
        SavedState.InitialiseFirstRun(host.Prefs);
        // A direct start sets what the menu would: the chosen level and gun, that gun owned, the opening seen.
        for (int g = 2; g <= 5; g++) if (g == o.Gun) host.Prefs.SetString(PrefKeys.GunOwned(g), PrefKeys.True);
        host.Prefs.SetInt(PrefKeys.ZoomCam, 1);
        MainMenu.currentLevel = o.Level;
        MainMenu.gunC = o.Gun;
        w.LoadScene(LevelScene.Number);
        host.Step(1);
        var gm = GameManager.Of(w) ?? throw new InvalidOperationException("The level scene has no GameManager.");

        int frames = (int)MathF.Ceiling(o.Seconds * 60f);
        var times = new double[frames];
        long allocBefore = 0;
        int warm = Math.Min(120, frames / 4);
        var sw = new Stopwatch();
        float sweep = 0f;
        for (int i = 0; i < frames; i++)
        {
            if (i == warm) allocBefore = GC.GetAllocatedBytesForCurrentThread();
            // The bot: sweeps its aim slowly across the beach and holds the fire button.
            sweep += 1f / 60f;
            w.Input.AddAxis(InputState.MouseX, MathF.Sin(sweep * 0.7f) * 0.02f);
            if (o.HoldFire && i == 0) gm.PointerDown();
            sw.Restart();
            w.Frame(1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        string outcome = gm.levelcompltebool ? "won" : GameManager.gameoverbooladi || gm.myTimer <= 0f ? "lost" : "playing";
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv,
            "level {0} gun {1}: {2} after {3:F1} s; time left {4:F1} s, score {5}, health {6}, enemies left {7}",
            o.Level, o.Gun, outcome, w.Time.TimeSinceSceneLoad, Math.Max(0f, gm.myTimer), GameManager.score,
            gm.playerHealth?.Value ?? 0f, gm.enemyCount?.Value ?? 0f));
        if (o.Bench)
        {
            var measured = times.Skip(warm).OrderBy(t => t).ToArray();
            output.WriteLine(string.Format(inv, "frame cost: median {0:F3} ms, p99 {1:F3} ms, {2:F0} bytes allocated per frame ({3} frames)",
                measured[measured.Length / 2], measured[(int)(measured.Length * 0.99)], allocated / (double)Math.Max(1, frames - warm), measured.Length));
        }
        if (w.ExceptionCount > 0)
        {
            output.WriteLine($"{w.ExceptionCount} component exceptions; last: {w.LastException}");
            return 3;
        }
        return 0;
    }
}
