/*
 * Fills a world with objects that do almost nothing per frame, so the measured time is mainly the
 * runtime's own update loop. Run alternates the two component kinds, steps the world until
 * start-up work is done, then times each frame and reports median, p99 and allocations.
 */
using System.Diagnostics;
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Playtest.Bench;

/// <summary>Cost of the runtime itself: frames with many active objects that each take a frame step.</summary>
public static class RuntimeBench
{
    sealed class Spinner : Component
    {
        float angle;
        protected override void OnUpdate()
        {
            angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = Quat.AngleAxis(angle, Vector3.UnitY);
        }
    }

    sealed class Idle : Component
    {
        public int Ticks;
        protected override void OnUpdate() => Ticks++;
    }

    /// <summary>
    /// At least one frame is needed, since the percentiles index into the array of times.
    /// </summary>
    public static string Run(int objects = 2000, int frames = 2000)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Build(world =>
        {
            for (int i = 0; i < objects; i++)
            {
                var go = world.Create("obj" + i);
                // Lays the objects out in rows of 50: object 123 stands at x 23, z 2.
                go.Transform.Position = new Vector3(i % 50, 0, i / 50);
                if (i % 2 == 0) go.AddComponent<Spinner>(); else go.AddComponent<Idle>();
            }
            return 0;
        });
        host.Step(120); // warm up: starts, JIT
        // Allocated before the byte count starts, so the array is not charged to the frames.
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            w.Frame(1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return $"runtime: {objects} objects with a frame step, {frames} frames: median {times[frames / 2]:F4} ms, p99 {times[(int)(frames * 0.99)]:F4} ms, {allocated / (double)frames:F1} bytes allocated per frame";
    }
}
