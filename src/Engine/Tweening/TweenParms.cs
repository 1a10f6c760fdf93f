namespace Vornhal.Engine;

/// <summary>
/// Settings of a tween, set fluently:
/// <code>new TweenParms().Prop("position", path).AutoKill(false).Paused(true).SpeedBased()</code>
/// Defaults: killed on completion, playing at once, one loop, duration-based, linear.
/// </summary>
public sealed class TweenParms
{
    internal TweenProperty Property;
    internal PathPlug? Path;
    internal bool KillOnComplete = true;
    internal bool StartPaused;
    internal int LoopCount = 1;
    internal bool IsSpeedBased;
    internal EaseType Easing = EaseType.Linear;

    /// <summary>Moves <paramref name="property"/> ("position": world, or "localPosition") along <paramref name="path"/>.</summary>
    public TweenParms Prop(string property, PathPlug path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Property = property switch
        {
            "position" => TweenProperty.Position,
            "localPosition" => TweenProperty.LocalPosition,
            _ => throw new ArgumentException($"No tweenable property named \"{property}\"; use \"position\" or \"localPosition\".", nameof(property)),
        };
        Path = path;
        return this;
    }

    /// <summary>Whether the tween is killed when it completes (otherwise it stays, paused at the end).</summary>
    public TweenParms AutoKill(bool kill)
    {
        KillOnComplete = kill;
        return this;
    }

    /// <summary>Whether the tween is created paused, waiting for <see cref="Tween.Play"/>.</summary>
    public TweenParms Paused(bool paused)
    {
        StartPaused = paused;
        return this;
    }

    /// <summary>How many times the part in play runs from its start (-1: for ever).</summary>
    public TweenParms Loops(int count)
    {
        if (count == 0 || count < -1) throw new ArgumentOutOfRangeException(nameof(count), "Loops are at least 1, or -1 for ever.");
        LoopCount = count;
        return this;
    }

    /// <summary>The tween's value is a speed in units per second instead of the whole path's duration.</summary>
    public TweenParms SpeedBased()
    {
        IsSpeedBased = true;
        return this;
    }

    /// <summary>Easing of progress along the part in play (speed-based: the speed is then an average).</summary>
    public TweenParms Ease(EaseType type)
    {
        Easing = type;
        return this;
    }
}
