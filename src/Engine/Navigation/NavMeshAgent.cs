using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// Walks its object over the world's <see cref="NavMap"/>: follows the corners of its path at up to
/// <see cref="Speed"/>, brakes so that it halts where <see cref="RemainingDistance"/> reaches
/// <see cref="StoppingDistance"/> (or at the end of the path), keeps its feet on the ground and, unless told not
/// to, turns about the vertical towards where it goes. Agents closer than their two radii are pushed apart.
/// Moves on game time, after the frame steps.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>Movement beyond the stopping point on arrival, so the remaining distance ends at or below it.</summary>
    const float ArrivalSlack = 1e-3f;

    // Room for a long route across the beach, so an agent's first paths grow nothing.
    readonly List<Vector3> corners = new(32);
    // Horizontal length of the legs after the first remaining corner.
    float legsAfterNext;
    float pace;
    // Where the agent's own walking last left it; anywhere else means it was pushed or moved.
    Vector3 placedAt;
    Vector3 destination;
    bool partial;
    internal int navId;
    // Set when the agent is put on the map (enabled or warped), until the next keep-apart pass.
    internal bool justPlaced;

    /// <summary>Top speed along the path, m/s.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>How fast it speeds up, m/s²; it brakes at the same rate before its stopping point.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>Degrees per second of automatic turning.</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>It stops advancing once <see cref="RemainingDistance"/> is at or below this.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Keep-apart radius.</summary>
    public float Radius { get; set; } = 0.5f;
    /// <summary>Turn (yaw only) towards the direction of travel; when false the agent never touches the rotation.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>While set the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The point last asked for; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>Horizontal length of the path left, from the agent through its remaining corners; 0 with no path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (corners.Count == 0 || gameObject == null) return 0f;
            return Flat(corners[0] - Transform.Position).Length() + legsAfterNext;
        }
    }

    /// <summary>There are corners left to walk to (false once the end of the path is reached).</summary>
    public bool HasPath => corners.Count > 0;

    /// <summary>The last path found could not reach its destination: it ends at the reachable point closest to it.</summary>
    public bool IsPathPartial => partial;

    /// <summary>This frame's movement per second (zero while standing).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Corners still ahead, the next one first and the end of the path last.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>Registered with the world's navigation, which has a map, and standing on a walkable cell.</summary>
    public bool IsOnNavMesh => navId != 0 && World.Navigation.Map is NavMap map && map.IsWalkable(Transform.Position);

    /// <summary>
    /// Finds a path to <paramref name="target"/> at once. False, with no path, when there is no map, the agent is
    /// not enabled or it stands off the map; an unreachable target still gives a (partial) path and true.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        var map = navId != 0 ? World.Navigation.Map : null;
        if (map == null)
        {
            ResetPath();
            return false;
        }
        var at = Transform.Position;
        bool complete = map.CalculatePath(at, target, corners);
        if (corners.Count == 0)
        {
            ResetPath();
            return false;
        }
        partial = !complete;
        TakePath(at);
        return true;
    }

    // The first corner is where the agent stands (unless the start had to move onto walkable ground).
    void TakePath(Vector3 at)
    {
        if (corners.Count > 1 && Flat(corners[0] - at).LengthSquared() < 1e-6f) corners.RemoveAt(0);
        SumLegs();
        placedAt = at;
    }

    /// <summary>Drops the path; the agent stands.</summary>
    public void ResetPath()
    {
        corners.Clear();
        legsAfterNext = 0f;
        partial = false;
        pace = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent on the walkable point nearest to <paramref name="position"/> and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        var map = navId != 0 ? World.Navigation.Map : null;
        if (map == null || !map.SamplePosition(position, Navigation.PlacementRange, out var hit)) return false;
        ResetPath();
        Transform.Position = hit;
        justPlaced = true;
        return true;
    }

    protected internal override void OnEnable() => World.Navigation.Add(this);

    protected internal override void OnDisable()
    {
        ResetPath();
        World.Navigation.Remove(this);
    }

    /// <summary>Moves onto the nearest walkable point of a new map, if one is near enough.</summary>
    internal void Place(NavMap map)
    {
        if (map.SamplePosition(Transform.Position, Navigation.PlacementRange, out var hit)) Transform.Position = hit;
    }

    /// <summary>One frame of walking along the path.</summary>
    internal void Step(NavMap map, float dt)
    {
        if (corners.Count == 0 || IsStopped)
        {
            pace = 0f;
            Velocity = Vector3.Zero;
            return;
        }
        var from = Transform.Position;
        // Pushed or moved off the way: when the next corner is out of sight, find a new way to the same end.
        if (from != placedAt)
        {
            placedAt = from;
            if (!map.InSight(from, corners[0]) && !Repath(map, from)) return;
        }
        var p = new Vector2(from.X, from.Z);
        float remaining = RemainingDistance;
        if (remaining <= ArrivalSlack)
        {
            Arrive();
            return;
        }
        float free = remaining - MathF.Max(StoppingDistance, 0f);
        if (free <= 0f)
        {
            pace = 0f;
            Velocity = Vector3.Zero;
            return;
        }

        // Speed up towards the top speed, but never faster than braking at the same rate allows before the stop.
        float accel = MathF.Max(Acceleration, 0f);
        float room = MathF.Min(free + ArrivalSlack, remaining);
        float brake = MathF.Sqrt(2f * MathF.Max(accel, 0.01f) * room);
        pace = MathF.Min(Mathx.MoveTowards(pace, MathF.Max(Speed, 0f), accel * dt), brake);
        float left = MathF.Min(pace * dt, room);
        if (left <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }

        // A turning point is passed once the agent is within its own radius of it: a crowd pressing on the
        // same corner would otherwise hold each other off it for ever.
        float near = MathF.Max(Radius, 0.3f);
        while (corners.Count > 1 && Vector2.DistanceSquared(p, new Vector2(corners[0].X, corners[0].Z)) <= near * near
               && map.InSight(from, corners[1]))
            PopCorner();

        Vector2 heading = default;
        while (left > 0f && corners.Count > 0)
        {
            var c = new Vector2(corners[0].X, corners[0].Z);
            var d = c - p;
            float len = d.Length();
            if (len > 1e-6f) heading = d / len;
            if (len <= left + 1e-5f)
            {
                p = c;
                left -= len;
                PopCorner();
            }
            else
            {
                p += heading * left;
                left = 0f;
            }
        }
        var to = new Vector3(p.X, map.HeightAt(p.X, p.Y), p.Y);
        Transform.Position = to;
        placedAt = Transform.Position;
        if (corners.Count == 0) Arrive();
        else Velocity = (to - from) / dt;
        if (UpdateRotation && heading != Vector2.Zero) TurnTowards(heading, dt);
    }

    bool Repath(NavMap map, Vector3 from)
    {
        var end = corners[^1];
        bool complete = map.CalculatePath(from, end, corners);
        if (corners.Count == 0)
        {
            ResetPath();
            return false;
        }
        // The end was reachable before; if it is not from here, the path is now partial too.
        partial |= !complete;
        TakePath(from);
        return true;
    }

    // The end of the path: it stands there; the partial flag still tells what the path was.
    void Arrive()
    {
        corners.Clear();
        legsAfterNext = 0f;
        pace = 0f;
        Velocity = Vector3.Zero;
    }

    void TurnTowards(Vector2 heading, float dt)
    {
        var rotation = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float yaw = forward.X * forward.X + forward.Z * forward.Z > 1e-8f ? MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg : 0f;
        float wanted = MathF.Atan2(heading.X, heading.Y) * Mathx.Rad2Deg;
        float most = MathF.Max(AngularSpeed, 0f) * dt;
        float turn = Math.Clamp(Mathx.DeltaAngle(yaw, wanted), -most, most);
        if (MathF.Abs(turn) < 1e-4f) return;
        // About the world's vertical, so any tilt the object has is kept.
        Transform.Rotation = Quat.AngleAxis(turn, Vector3.UnitY) * rotation;
    }

    void PopCorner()
    {
        corners.RemoveAt(0);
        SumLegs();
    }

    void SumLegs()
    {
        float sum = 0f;
        for (int k = 1; k < corners.Count; k++) sum += Flat(corners[k] - corners[k - 1]).Length();
        legsAfterNext = sum;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
