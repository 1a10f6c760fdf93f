namespace Vornhal.Engine;

/// <summary>
/// A clip as one player plays it: its time, speed, weight and whether it plays. Weights are
/// relative: the pose is the weighted average of every playing clip that animates a transform.
/// </summary>
public sealed class AnimationState
{
    internal double time;
    internal float weight;
    internal float targetWeight;
    internal float fadeRate = float.PositiveInfinity;
    // Frames in which time or weight must not advance because they were (re)set during that frame.
    internal int timeHold = -1, fadeHold = -1;
    internal double eventsDoneTo;
    internal ClipBinding? binding;

    internal AnimationState(AnimationClip clip, string name)
    {
        Clip = clip;
        Name = name;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public WrapMode WrapMode { get; set; }

    /// <summary>Playback rate; 1 plays the clip as keyed, negative values play it backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds since the clip started, counting every lap of a loop. Setting it jumps there without firing the events passed over.</summary>
    public float Time { get => (float)time; set => time = eventsDoneTo = value; }

    /// <summary>Time in clip lengths (1 = one full pass).</summary>
    public float NormalizedTime
    {
        get
        {
            float len = Clip.Length;
            return len > 0f ? (float)(time / len) : 1f;
        }
    }

    public float Length => Clip.Length;

    /// <summary>Current blend weight, 0..1. Setting it ends any fade.</summary>
    public float Weight
    {
        get => weight;
        set { weight = targetWeight = Mathx.Clamp01(value); fadeRate = float.PositiveInfinity; }
    }

    /// <summary>The weight a fade is heading for.</summary>
    public float TargetWeight => targetWeight;

    public bool IsPlaying { get; internal set; }

    /// <summary>Starts from the beginning at <paramref name="startWeight"/>, as of <paramref name="frame"/>.</summary>
    internal void Begin(float startWeight, int frame, double startTime = 0)
    {
        time = startTime;
        weight = startWeight;
        targetWeight = startWeight;
        fadeRate = float.PositiveInfinity;
        IsPlaying = true;
        timeHold = frame;
        fadeHold = frame;
        // Events at the very start fire on the first pass as well.
        eventsDoneTo = startTime - 1e-6;
    }

    internal void FadeTo(float target, float seconds, int frame)
    {
        float rate = seconds > 0f ? 1f / seconds : float.PositiveInfinity;
        if (targetWeight == target && fadeRate == rate) return;
        targetWeight = target;
        fadeRate = rate;
        fadeHold = frame;
        if (float.IsPositiveInfinity(rate)) weight = target;
    }

    internal void End()
    {
        IsPlaying = false;
        weight = targetWeight = 0f;
        fadeRate = float.PositiveInfinity;
    }

    /// <summary>Moves time and weight on by <paramref name="dt"/> seconds, except what was set during this frame.</summary>
    internal void Advance(float dt, int frame)
    {
        if (timeHold != frame) time += dt * Speed;
        if (fadeHold != frame) weight = Step(weight, targetWeight, float.IsPositiveInfinity(fadeRate) ? 1f : fadeRate * dt);
    }

    /// <summary>Moves a weight towards its target; the last hair of float rounding counts as arrived, so a fade ends on its frame.</summary>
    internal static float Step(float weight, float target, float maxDelta) =>
        MathF.Abs(target - weight) <= maxDelta + 1e-5f ? target : Mathx.MoveTowards(weight, target, maxDelta);

    /// <summary>Time into the clip to sample, after the wrap mode.</summary>
    internal float SampleTime(float length) => AnimationClip.Wrap(time, length, WrapMode);

    /// <summary>True when a clip set to play once has run out.</summary>
    internal bool RanOut(float length) =>
        WrapMode == WrapMode.Once && (Speed >= 0f ? time >= length - 1e-6 : time <= 0);

    /// <summary>Sends the events passed since the last call to <paramref name="target"/>.</summary>
    internal void FireEvents(GameObject target, float length)
    {
        double from = eventsDoneTo, to = time;
        var events = Clip.Events;
        if (to <= from) return;
        eventsDoneTo = to;
        if (events.Count == 0) return;
        if (WrapMode != WrapMode.Loop || length <= 0f)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Time > from && e.Time <= to) target.SendMessage(e.Operation);
            }
            return;
        }
        long firstLap = (long)Math.Floor(from / length), lastLap = (long)Math.Floor(to / length);
        // A long stall must not replay a short loop's events hundreds of times.
        if (lastLap - firstLap > 4) firstLap = lastLap - 4;
        for (long lap = firstLap; lap <= lastLap; lap++)
        {
            double start = lap * (double)length;
            for (int i = 0; i < events.Count; i++)
            {
                double t = start + events[i].Time;
                if (t > from && t <= to) target.SendMessage(events[i].Operation);
            }
        }
    }

    public override string ToString() => $"{Name} t={Time:F3} w={Weight:F2}{(IsPlaying ? " playing" : "")}";
}
