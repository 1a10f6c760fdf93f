using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// Describes a path for a position tween: its points, how they are joined, and what else the tween
/// does on the way (turn the object along the path, hold position axes, return to the first point).
/// The points are copied, so the caller may reuse its array.
/// </summary>
public sealed class PathPlug
{
    readonly Vector3[] points;

    /// <param name="points">The path's points, in order (at least one).</param>
    /// <param name="relative">
    /// Anchor the path where the object stands when the tween first moves it: every point is shifted by
    /// the same offset, so the start of the part being played lies on the object.
    /// </param>
    /// <param name="type">Straight segments or a curve through the points.</param>
    public PathPlug(Vector3[] points, bool relative = false, PathType type = PathType.Curved)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        this.points = (Vector3[])points.Clone();
        IsRelative = relative;
        Type = type;
    }

    public IReadOnlyList<Vector3> Points => points;
    public bool IsRelative { get; }
    public PathType Type { get; }
    /// <summary>The path runs on from its last point back to its first.</summary>
    public bool IsClosed { get; private set; }
    /// <summary>The object's forward (+Z) is turned along the path.</summary>
    public bool Orients { get; private set; }
    /// <summary>How far ahead the object looks, as a fraction of the path's length (0: along the tangent).</summary>
    public float LookAhead { get; private set; }
    /// <summary>Euler rotation axes that keep the angle they had when the tween began.</summary>
    public Axis LockedRotation { get; private set; }
    /// <summary>Position axes that keep the value they had when the tween began.</summary>
    public Axis LockedPosition { get; private set; }

    /// <summary>Turns the object's forward along the path, looking <paramref name="lookAhead"/> of the path ahead.</summary>
    public PathPlug OrientToPath(float lookAhead = 0f, Axis lockRotation = Axis.None)
    {
        Orients = true;
        LookAhead = float.IsFinite(lookAhead) ? Mathx.Clamp01(lookAhead) : 0f;
        LockedRotation = lockRotation;
        return this;
    }

    /// <summary>Keeps the given position axes at their start values.</summary>
    public PathPlug LockPosition(Axis axes)
    {
        LockedPosition = axes;
        return this;
    }

    /// <summary>Adds a segment from the last point back to the first.</summary>
    public PathPlug ClosePath()
    {
        IsClosed = true;
        return this;
    }

    internal ReadOnlySpan<Vector3> PointSpan => points;
}
