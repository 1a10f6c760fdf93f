using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Tweening;

/// <summary>A headless world at 50 frames a second (0.02 s per frame) with helpers for path tweens.</summary>
public sealed class TweenScene : IDisposable
{
    public const int Fps = 50;
    public readonly HeadlessHost Host = new(frameRate: Fps);
    public World World => Host.World;
    public Tweens Tweens => World.Tweens;

    public GameObject Make(string name, Vector3 at)
    {
        var g = World.Create(name);
        g.Transform.Position = at;
        return g;
    }

    public static PathPlug Path(PathType type, params Vector3[] points) => new(points, false, type);

    /// <summary>A speed-based tween that plays at once and stays when complete.</summary>
    public Tween AtSpeed(GameObject g, float speed, PathPlug path, EaseType ease = EaseType.Linear) =>
        Tweens.To(g, speed, new TweenParms().Prop("position", path).AutoKill(false).SpeedBased().Ease(ease));

    /// <summary>Steps until the tween completes, recording the target's position after every frame.</summary>
    public List<Vector3> Trace(Tween t, int maxFrames = 5000)
    {
        var trace = new List<Vector3>();
        for (int i = 0; i < maxFrames && !t.IsComplete && !t.IsKilled; i++)
        {
            Host.Step(1);
            trace.Add(t.Target.Position);
        }
        Assert.True(t.IsComplete || t.IsKilled, "the tween never completed");
        return trace;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Frames for <paramref name="seconds"/> of game time at scale 1.</summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds * Fps);

    public static float DistanceToPolyline(Vector3 p, IReadOnlyList<Vector3> line)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector3 a = line[i], ab = line[i + 1] - a;
            float t = ab.LengthSquared() > 0f ? Mathx.Clamp01(Vector3.Dot(p - a, ab) / ab.LengthSquared()) : 0f;
            best = MathF.Min(best, Vector3.Distance(p, a + t * ab));
        }
        return best;
    }

    public static float Nearest(Vector3 p, IEnumerable<Vector3> trace)
    {
        float best = float.MaxValue;
        foreach (var q in trace) best = MathF.Min(best, Vector3.Distance(p, q));
        return best;
    }

    public void Dispose()
    {
        Assert.Equal(0, World.ExceptionCount);
        Host.Dispose();
    }
}
