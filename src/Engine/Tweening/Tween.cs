using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// A position tween along a path, made by <see cref="Tweens.To"/>. It plays a part of its path (the
/// whole path unless <see cref="UsePartialPath"/> says otherwise) at an even speed along the curve,
/// eased over the part, on game time times <see cref="TimeScale"/>. When the part has played out
/// the tween is complete and stands paused at the part's end (or is killed, with auto-kill).
/// </summary>
public sealed class Tween
{
    readonly Tweens owner;
    readonly PathCurve curve;
    readonly TweenProperty property;
    readonly bool relative, orients;
    readonly float lookAhead;
    readonly Axis lockedRotation, lockedPosition;
    readonly float value;
    readonly bool speedBased, autoKill;
    readonly int loops;
    readonly EaseType ease;

    bool anchored;
    Vector3 offset, startValue, startEuler;
    int partFrom, partTo;
    float partStart, partEnd, partDuration;
    double elapsed;
    int loopsDone;
    bool playing, complete, killed;
    float timeScale = 1f;
    WaitUntil? completion;

    internal Tween(Tweens owner, GameObject target, float value, TweenParms parms)
    {
        var path = parms.Path!;
        this.owner = owner;
        Target = target;
        curve = new PathCurve(path.PointSpan, path.Type, path.IsClosed);
        property = parms.Property;
        relative = path.IsRelative;
        orients = path.Orients;
        lookAhead = path.LookAhead;
        lockedRotation = path.LockedRotation;
        lockedPosition = path.LockedPosition;
        this.value = value;
        speedBased = parms.IsSpeedBased;
        autoKill = parms.KillOnComplete;
        loops = parms.LoopCount;
        ease = parms.Easing;
        playing = !parms.StartPaused;
        SetPart(0, curve.SegmentCount);
    }

    /// <summary>The object the tween moves.</summary>
    public GameObject Target { get; }

    /// <summary>Not advancing: created paused, paused, complete or killed.</summary>
    public bool IsPaused => !playing || complete || killed;
    public bool IsKilled => killed;
    /// <summary>The part in play has played out (all its loops).</summary>
    public bool IsComplete => complete;

    /// <summary>Points of the path, not counting the return to the first point of a closed path.</summary>
    public int PointCount => curve.PointCount;

    /// <summary>Multiplies the game time the tween advances by (default 1; never below 0).</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsNaN(value) || value < 0f ? 0f : MathF.Min(value, float.MaxValue);
    }

    /// <summary>
    /// Plays on from where it is. A complete tween has nothing left to play and stays where it is until
    /// <see cref="UsePartialPath"/> gives it a new part, which it then plays at once.
    /// </summary>
    public void Play()
    {
        if (!killed) playing = true;
    }

    /// <summary>Holds the tween where it is.</summary>
    public void Pause() => playing = false;

    /// <summary>Removes the tween; it never moves its target again.</summary>
    public void Kill()
    {
        if (killed) return;
        killed = true;
        playing = false;
        owner.Forget(this);
    }

    /// <summary>
    /// Restricts play to the part between path points <paramref name="fromPoint"/> and
    /// <paramref name="toPoint"/> (-1 as from: the first point; -1 as to: the end of the path, which for
    /// a closed path is the return to the first point). The object is put at the part's start at once;
    /// a playing tween plays the part, a paused one waits for <see cref="Play"/>.
    /// </summary>
    public Tween UsePartialPath(int fromPoint, int toPoint)
    {
        if (killed) return this;
        int end = curve.SegmentCount;
        int from = fromPoint < 0 ? 0 : fromPoint;
        int to = toPoint < 0 ? end : toPoint;
        if (from > end) throw new ArgumentOutOfRangeException(nameof(fromPoint), $"The path ends at point {end}.");
        if (to > end || to < from) throw new ArgumentOutOfRangeException(nameof(toPoint), $"The part must end between point {from} and {end}.");
        SetPart(from, to);
        Anchor();
        Apply(0f);
        return this;
    }

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c> resumes once the part in play is complete or the tween is killed.</summary>
    public WaitUntil WaitForCompletion() => completion ??= new WaitUntil(() => complete || killed);

    void SetPart(int from, int to)
    {
        partFrom = from;
        partTo = to;
        partStart = curve.DistanceAt(from);
        partEnd = curve.DistanceAt(to);
        float length = partEnd - partStart;
        if (speedBased) partDuration = length / value;
        else if (curve.Length > 1e-6f) partDuration = value * length / curve.Length;
        else partDuration = curve.SegmentCount > 0 ? value * (to - from) / curve.SegmentCount : value;
        elapsed = 0.0;
        loopsDone = 0;
        complete = false;
    }

    /// <summary>Moves the tween on by <paramref name="dt"/> game seconds.</summary>
    internal void Advance(float dt)
    {
        if (killed) return;
        if (Target.IsDestroyed) { Kill(); return; }
        if (!playing || complete) return;
        Anchor();
        elapsed += (double)dt * timeScale;
        if (elapsed >= partDuration - 1e-6)
        {
            if (loops < 0 || loopsDone + 1 < loops)
            {
                loopsDone++;
                elapsed = partDuration > 0f ? Math.Max(0.0, elapsed - partDuration) % partDuration : 0.0;
            }
            else
            {
                elapsed = partDuration;
                complete = true;
                playing = false;
                Apply(1f);
                if (autoKill) Kill();
                return;
            }
        }
        Apply(partDuration > 0f ? (float)(elapsed / partDuration) : 1f);
    }

    // Relative paths are fixed in place the first time the tween moves or places its target.
    void Anchor()
    {
        if (anchored) return;
        anchored = true;
        var t = Target.Transform;
        startValue = property == TweenProperty.Position ? t.Position : t.LocalPosition;
        startEuler = property == TweenProperty.Position ? t.EulerAngles : t.LocalEulerAngles;
        offset = relative ? startValue - curve.PositionAt(partStart) : Vector3.Zero;
    }

    void Apply(float progress)
    {
        float distance = partStart + (partEnd - partStart) * Ease.Evaluate(ease, progress);
        Vector3 p = curve.PositionAt(distance) + offset;
        if ((lockedPosition & Axis.X) != 0) p.X = startValue.X;
        if ((lockedPosition & Axis.Y) != 0) p.Y = startValue.Y;
        if ((lockedPosition & Axis.Z) != 0) p.Z = startValue.Z;
        var t = Target.Transform;
        if (property == TweenProperty.Position) t.Position = p;
        else t.LocalPosition = p;
        if (orients) Orient(t, distance);
    }

    void Orient(Transform t, float distance)
    {
        Vector3 direction = Vector3.Zero;
        if (lookAhead > 0f && curve.Length > 1e-6f)
        {
            float ahead = distance + lookAhead * curve.Length;
            if (curve.IsClosed) ahead %= curve.Length;
            else ahead = MathF.Min(ahead, curve.Length);
            direction = curve.PositionAt(ahead) - curve.PositionAt(distance);
        }
        if (direction.LengthSquared() < 1e-8f) direction = curve.TangentAt(distance);
        if (direction.LengthSquared() < 1e-12f) return;
        Quaternion q = Quat.LookRotation(direction);
        if ((lockedRotation & (Axis.X | Axis.Y | Axis.Z)) != 0)
        {
            Vector3 e = Quat.ToEuler(q);
            if ((lockedRotation & Axis.X) != 0) e.X = startEuler.X;
            if ((lockedRotation & Axis.Y) != 0) e.Y = startEuler.Y;
            if ((lockedRotation & Axis.Z) != 0) e.Z = startEuler.Z;
            q = Quat.Euler(e);
        }
        if (property == TweenProperty.Position) t.Rotation = q;
        else t.LocalRotation = q;
    }
}
