using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// Keyframed local positions, rotations and scales of transforms below an animated object, by path,
/// and named events. Built in code, for example:
/// <code>
/// var lower = new AnimationClip("Lower")
///     .Euler("Ramp", (0f, Vector3.Zero), (1.2f, new Vector3(80f, 0f, 0f)))
///     .Position("Ramp", (0f, new Vector3(0f, 1f, 4f)), (1.2f, new Vector3(0f, 0.2f, 4.6f)));
/// </code>
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipTrack> tracks = new();
    readonly List<AnimationEvent> events = new();
    readonly float fixedLength;

    /// <param name="name">The name players know the clip by.</param>
    /// <param name="wrapMode">What happens at the end.</param>
    /// <param name="length">Length in seconds; 0 takes the time of the last key or event.</param>
    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once, float length = 0f)
    {
        Name = name;
        WrapMode = wrapMode;
        fixedLength = MathF.Max(0f, length);
    }

    public string Name { get; }
    public WrapMode WrapMode { get; set; }
    public IReadOnlyList<ClipTrack> Tracks => tracks;
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Grows when a track, curve or key is added, so players know to bind the clip again.</summary>
    internal int Version { get; private set; }

    ClipSampler? sampler;

    /// <summary>The curves packed for sampling, made again after any change; shared by every player of the clip.</summary>
    internal ClipSampler Sampler
    {
        get
        {
            var s = sampler;
            if (s == null || s.Version != Version) sampler = s = ClipSampler.Build(this);
            return s;
        }
    }

    internal void KeysChanged() => Version++;

    /// <summary>Seconds: the given length, else the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (fixedLength > 0f) return fixedLength;
            float end = 0f;
            foreach (var t in tracks)
            {
                if (t.Position != null) end = MathF.Max(end, t.Position.EndTime);
                if (t.Rotation != null) end = MathF.Max(end, t.Rotation.EndTime);
                if (t.Scale != null) end = MathF.Max(end, t.Scale.EndTime);
            }
            foreach (var e in events) end = MathF.Max(end, e.Time);
            return end;
        }
    }

    /// <summary>The track of <paramref name="path"/>, made on first use.</summary>
    public ClipTrack Track(string path)
    {
        path ??= "";
        foreach (var t in tracks)
            if (t.Path == path) return t;
        var track = new ClipTrack(path);
        tracks.Add(track);
        Version++;
        return track;
    }

    /// <summary>Adds local position keys (time in seconds, value) to <paramref name="path"/>.</summary>
    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys)
    {
        var curve = PositionCurve(path);
        foreach (var (t, v) in keys) curve.AddKey(t, v);
        return this;
    }

    /// <summary>Adds local rotation keys to <paramref name="path"/>.</summary>
    public AnimationClip Rotation(string path, params (float time, Quaternion value)[] keys)
    {
        var curve = RotationCurveOf(path);
        foreach (var (t, q) in keys) curve.AddKey(t, q);
        return this;
    }

    /// <summary>Adds local rotation keys given as Euler degrees (see <see cref="Quat.Euler(Vector3)"/>).</summary>
    public AnimationClip Euler(string path, params (float time, Vector3 degrees)[] keys)
    {
        var curve = RotationCurveOf(path);
        foreach (var (t, e) in keys) curve.AddKey(t, Quat.Euler(e));
        return this;
    }

    /// <summary>Adds local scale keys to <paramref name="path"/>.</summary>
    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys)
    {
        var curve = ScaleCurve(path);
        foreach (var (t, v) in keys) curve.AddKey(t, v);
        return this;
    }

    /// <summary>Adds one key of whichever parts are given.</summary>
    public AnimationClip AddKey(string path, float time, Vector3? position = null, Quaternion? rotation = null, Vector3? scale = null)
    {
        if (position is Vector3 p) PositionCurve(path).AddKey(time, p);
        if (rotation is Quaternion q) RotationCurveOf(path).AddKey(time, q);
        if (scale is Vector3 s) ScaleCurve(path).AddKey(time, s);
        return this;
    }

    /// <summary>Calls <paramref name="operation"/> on the animated object's components when playback passes <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string operation)
    {
        int i = 0;
        while (i < events.Count && events[i].Time <= time) i++;
        events.Insert(i, new AnimationEvent(time, operation));
        return this;
    }

    /// <summary>Clip time for a playing time under a wrap mode.</summary>
    public static float Wrap(double time, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        if (mode == WrapMode.Loop)
        {
            double t = time % length;
            if (t < 0) t += length;
            return (float)t;
        }
        return (float)Math.Clamp(time, 0.0, length);
    }

    VectorCurve PositionCurve(string path)
    {
        var t = Track(path);
        if (t.Position == null) { t.Position = new VectorCurve { Owner = this }; Version++; }
        return t.Position;
    }

    RotationCurve RotationCurveOf(string path)
    {
        var t = Track(path);
        if (t.Rotation == null) { t.Rotation = new RotationCurve { Owner = this }; Version++; }
        return t.Rotation;
    }

    VectorCurve ScaleCurve(string path)
    {
        var t = Track(path);
        if (t.Scale == null) { t.Scale = new VectorCurve { Owner = this }; Version++; }
        return t.Scale;
    }

    public override string ToString() => $"{Name} ({Length:F2} s, {WrapMode})";
}
