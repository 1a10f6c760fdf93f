using System.Numerics;
using Vornhal.Engine;
using Vornhal.Engine.Services;
using Vornhal.Game.Level;
using Vornhal.Game.Scenes;

namespace Vornhal.Game.Bot;

/// <summary>
/// Plays a level as a person at the controls would: it sees where tagged things stand, drags the view
/// onto the nearest soldier it can reach and see (or a health crate when the health bar runs low),
/// leads moving targets by the projectile's flight time, and holds the fire button only while the
/// shot would go where it must. Call <see cref="Tick"/> once per frame, before <see cref="World.Frame"/>.
/// It turns the view only through the aiming axes and fires only through the fire button's press and
/// release. By default it sees every tagged thing the shot could reach; <see cref="Person"/> sees only what
/// is on screen and not hidden by the land, and draws its aim errors from a random source of its own, so the
/// world's random stream plays out as without it.
/// </summary>
public sealed class PlayerBot
{
    public const string EnemyTag = "Enemy";
    public const string HeadTag = "Head";
    public const string HealthTag = "Health";

    /// <summary>Most the view turns in one frame, in degrees (a quick flick of the wrist).</summary>
    public float MaxTurnPerFrame { get; set; } = 8f;
    /// <summary>Aim at soldiers' heads instead of their bodies.</summary>
    public bool AimAtHead { get; set; }
    /// <summary>Height of the body aim point above a soldier's feet, in its own frame.</summary>
    public float BodyAimHeight { get; set; } = 1.1f;
    /// <summary>Where a soldier's head sits in its own frame, used until its head volume is there.</summary>
    public Vector3 HeadPoint { get; set; } = new(0.1f, 2.3f, 0.4f);
    /// <summary>Half the width a shot must pass within: body and head.</summary>
    public float BodyRadius { get; set; } = 0.3f;
    public float HeadRadius { get; set; } = 0.12f;
    /// <summary>Fire-button tolerance never drops below this many degrees (far targets).</summary>
    public float MinFireAngle { get; set; } = 0.1f;
    /// <summary>Health bar fraction at or below which a visible health crate is shot first.</summary>
    public float LowHealth { get; set; } = 0.4f;
    /// <summary>Farthest target worth a shot, in metres.</summary>
    public float MaxRange { get; set; } = 400f;
    /// <summary>A new target must be this much nearer than the one in the sights to take over, in metres.</summary>
    public float SwitchMargin { get; set; } = 6f;

    /// <summary>Seconds after taking a new target before the bot may fire: a player's reaction.</summary>
    public float ReactionSeconds { get; set; }
    /// <summary>Amplitude in degrees of the slow wander of the bot's aim: a hand is never quite still.</summary>
    public float AimWobble { get; set; }

    /// <summary>
    /// A bot that plays like a practised player rather than a machine: it turns at up to 240 degrees a second,
    /// takes half a second to settle on each new target, its aim wanders a little, and it ignores what is
    /// too far off to pick out.
    /// </summary>
    public static PlayerBot Human() => new() { MaxTurnPerFrame = 4f, ReactionSeconds = 0.55f, AimWobble = 0.3f, MaxRange = 220f };

    /// <summary>
    /// A bot limited to what a person at the window sees and does: only soldiers and crates on screen (the player
    /// view's field at a 16:9 window) and in the eye's line of sight, a quarter second from a new target to the
    /// first shot, a mouse hand's turn (quick flicks, slow last degrees), an aim that is a little off each time it
    /// settles, and a sweep across the sea when nothing is in view.
    /// </summary>
    public static PlayerBot Person(int seed = 1) => new(seed)
    {
        SeesOnlyTheView = true, ReactionSeconds = 0.25f, TurnRate = 240f, FineTurnGain = 7f, FineTurnMin = 25f,
        AimSpread = 0.4f, AimSpreadInterval = 0.5f, LeadError = 0.35f, MinPixels = 8f, MaxRange = 260f, Scans = true,
    };

    public PlayerBot() : this(1) { }

    /// <summary>A bot whose own random source (aim errors only) starts from <paramref name="seed"/>.</summary>
    public PlayerBot(int seed) { random = new RandomSource(seed); }

    /// <summary>Only what is on screen and in the eye's line of sight counts as a target.</summary>
    public bool SeesOnlyTheView { get; set; }
    /// <summary>Width over height of the window the view is seen in.</summary>
    public float ViewAspect { get; set; } = 16f / 9f;
    /// <summary>Most the view turns in a second, in degrees; 0 leaves only <see cref="MaxTurnPerFrame"/>.</summary>
    public float TurnRate { get; set; }
    /// <summary>Near the aim the turn slows to this many times the degrees left, per second, but not below <see cref="FineTurnMin"/>.</summary>
    public float FineTurnGain { get; set; }
    public float FineTurnMin { get; set; }
    /// <summary>Spread in degrees (one standard deviation, each axis) of where the hand settles against the true aim.</summary>
    public float AimSpread { get; set; }
    /// <summary>Seconds the hand holds one settled error before it corrects to a new one.</summary>
    public float AimSpreadInterval { get; set; } = 0.5f;
    /// <summary>Spread (one standard deviation, as a fraction) of how much a person over- or under-leads a moving target.</summary>
    public float LeadError { get; set; }
    /// <summary>A soldier shorter than this many lines of a 720-line window is too small to pick out; 0 sees any size.</summary>
    public float MinPixels { get; set; }
    /// <summary>Lines of the window <see cref="MinPixels"/> is counted on.</summary>
    public float WindowLines { get; set; } = 720f;
    /// <summary>A soldier's height, for how large it shows.</summary>
    public float SoldierHeight { get; set; } = 2.3f;
    /// <summary>With nothing in view, sweep the view across the sea-facing arc.</summary>
    public bool Scans { get; set; }
    /// <summary>The sweep reaches this many degrees either side of the view at rest, at <see cref="ScanRate"/> degrees a second.</summary>
    public float ScanArc { get; set; } = 45f;
    public float ScanRate { get; set; } = 70f;
    /// <summary>The sweep's two pitches, in degrees from the aim's pitch at the start (negative looks down): one pass at each in turn.</summary>
    public float ScanPitchHigh { get; set; }
    public float ScanPitchLow { get; set; } = -14f;

    /// <summary>What the bot aims at now, if anything.</summary>
    public GameObject? Target { get; private set; }
    /// <summary>Whether the bot holds the fire button.</summary>
    public bool Firing { get; private set; }
    /// <summary>Degrees between where the view will point this frame and where the shot must go; 180 without a target.</summary>
    public float AimError { get; private set; } = 180f;

    struct Candidate
    {
        public GameObject Obj;
        public float Distance;
    }

    /// <summary>What one aim solution gives: the view angles to turn to, the shot's direction and the tolerance.</summary>
    struct Solution
    {
        public float X, Y;
        public Vector3 Direction, From, Point;
        public float Tolerance;
    }

    const int MaxSightChecks = 6;

    readonly List<GameObject> found = new();
    Candidate[] candidates = new Candidate[64];
    int candidateCount;

    GameManager? gm;
    MouseLook1? look;
    readonly Controller?[] barrels = new Controller?[2];

    // Per tick: the eye, the mean muzzle offset in the view's frame, the shot's speed.
    Vector3 eye, muzzleOffset;
    Quaternion viewBase;
    float shotSpeed, leadBase;

    // The target's track, for its velocity.
    Vector3 trackPosition, trackVelocity;
    double trackTime;
    int trackSamples;

    // The hand: time left before firing at the new target, and the wander's phases and clock.
    float reactionLeft, wobbleX, wobbleY, wobbleClock;
    // The settled aim error and how long it has been held; the sweep's direction and pass.
    readonly RandomSource random;
    float spreadX, spreadY, spreadClock, leadScale = 1f;
    float scanDirection = 1f;
    bool scanLow;
    float startPitch;
    Camera? camera;

    /// <summary>One decision: pick a target, turn towards it through the aiming axes, press or release the fire button.</summary>
    public void Tick(World w)
    {
        if (!Attach(w) || !Playing(w) || !ReadWeapon())
        {
            Release();
            Target = null;
            AimError = 180f;
            return;
        }
        var look = this.look!;
        var view = look.Transform;
        eye = view.Position;
        viewBase = (view.Parent?.Rotation ?? Quaternion.Identity) * look.originalRotation;
        leadBase = w.Time.DeltaTime;
        float rx = look.rotationX, ry = look.rotationY;

        var chosen = Choose(w, rx, ry);
        if (chosen != Target)
        {
            Target = chosen;
            trackSamples = 0;
            trackVelocity = Vector3.Zero;
            reactionLeft = ReactionSeconds;
            if (AimWobble > 0f)
            {
                wobbleX = w.Random.Range(0f, MathF.Tau);
                wobbleY = w.Random.Range(0f, MathF.Tau);
            }
            if (Target != null) DrawSpread();
        }
        reactionLeft -= w.Time.DeltaTime;
        wobbleClock += w.Time.DeltaTime;
        spreadClock += w.Time.DeltaTime;
        if (Target != null && spreadClock >= AimSpreadInterval) DrawSpread();

        // With nothing to shoot at the view drifts back to rest, the short way round.
        float tx = NearestTurn(0f, rx, look.minimumX, look.maximumX), ty = 0f;
        if (Target == null && Scans) (tx, ty) = Sweep(rx, ry);
        Solution s = default;
        if (Target != null)
        {
            Track(w, Target);
            s = Solve(Target, rx, ry, trackVelocity * leadScale);
            if (AimWobble > 0f)
            {
                s.X += AimWobble * MathF.Sin(wobbleClock * 2.1f + wobbleX);
                s.Y += AimWobble * MathF.Sin(wobbleClock * 2.9f + wobbleY);
            }
            if (AimSpread > 0f)
            {
                // The hand settles beside the target and believes it is on: it fires along the wrong line.
                s.X += spreadX;
                s.Y += spreadY;
                s.Direction = Forward(s.X, s.Y);
            }
            (tx, ty) = Clamp(s.X, s.Y, rx, ry);
        }

        // Turn no faster than a hand could.
        float dx = UsesX ? tx - rx : 0f, dy = UsesY ? ty - ry : 0f;
        float step = MathF.Sqrt(dx * dx + dy * dy);
        float most = MaxTurnPerFrame;
        if (TurnRate > 0f)
        {
            float rate = Target == null && Scans ? MathF.Min(TurnRate, ScanRate) : TurnRate;
            if (FineTurnGain > 0f) rate = MathF.Min(rate, MathF.Max(FineTurnMin, FineTurnGain * step));
            most = MathF.Min(most, rate * w.Time.DeltaTime);
        }
        if (step > most)
        {
            dx *= most / step;
            dy *= most / step;
        }
        if (dx != 0f) w.Input.AddAxis(InputState.MouseX, dx / look.sensitivityX);
        if (dy != 0f) w.Input.AddAxis(InputState.MouseY, dy / look.sensitivityY);

        if (Target == null)
        {
            AimError = 180f;
            Release();
            return;
        }
        // The shot may leave with this frame's view or the last one: both must be on.
        float before = Between(Forward(rx, ry), s.Direction);
        AimError = Between(Forward(rx + dx, ry + dy), s.Direction);
        // A wandering hand fires when it feels on target, which is not always when it is.
        if (MathF.Max(before, AimError) <= s.Tolerance + AimWobble && reactionLeft <= 0f) Press();
        else Release();
    }

    bool Attach(World w)
    {
        if (gm != null && !gm.IsDestroyed && look != null && !look.IsDestroyed) return true;
        Firing = false; // a new scene starts with the button up
        gm = GameManager.Of(w);
        look = gm?.GetComponent<MouseLook1>();
        camera = null;
        startPitch = look?.rotationY ?? 0f;
        camera = look?.Transform.Find(ViewName)?.GameObject.GetComponent<Camera>();
        return gm != null && look != null && (camera != null || !SeesOnlyTheView);
    }

    /// <summary>While the level runs: not paused or frozen, no end panel up.</summary>
    bool Playing(World w) =>
        w.Time.TimeScale > 0f && !GameManager.gameoverbooladi && !gm!.levelcompltebool
        && !(gm.lvlFailPanl?.ActiveSelf ?? false) && !(gm.lvlClearPanl?.ActiveSelf ?? false);

    /// <summary>The weapon in hand: its barrels, where its shots leave from, how fast they fly.</summary>
    bool ReadWeapon()
    {
        barrels[0] = barrels[1] = null;
        var player = look!.Transform;
        for (int i = 0; i < player.ChildCount && barrels[0] == null; i++)
        {
            var weapon = player.GetChild(i).GameObject;
            if (!weapon.ActiveSelf || weapon.Transform.ChildCount == 0) continue;
            var main = weapon.Child(0).GetComponent<Controller>();
            if (main == null) continue;
            barrels[0] = main;
            // Only a twin mount fires its second barrel with the first.
            if (weapon.Name == "Turret" && weapon.Transform.ChildCount > 1) barrels[1] = weapon.Child(1).GetComponent<Controller>();
        }
        var first = barrels[0];
        if (first == null) return false;

        Vector3 sum = Vector3.Zero;
        int n = 0;
        for (int b = 0; b < barrels.Length; b++)
        {
            var c = barrels[b];
            if (c == null) continue;
            for (int m = 0; m < c.firePnt.Length; m++) { sum += c.firePnt[m].Transform.Position; n++; }
        }
        Vector3 muzzle = n > 0 ? sum / n : first.Transform.Position;
        muzzleOffset = Vector3.Transform(muzzle - player.Position, Quaternion.Inverse(player.Rotation));
        shotSpeed = first.Push / Projectiles.Mass * GameTime.FixedStep;
        return shotSpeed > 0f;
    }

    /// <summary>The player's own view, whose field on screen is what a person sees.</summary>
    public const string ViewName = "Player View";

    // Target choice ----------------------------------------------------------------------------

    GameObject? Choose(World w, float rx, float ry)
    {
        var health = gm!.playerHealth;
        if (health != null && health.MaxValue > 0f && health.Value <= LowHealth * health.MaxValue)
        {
            var crate = Nearest(w, HealthTag, rx, ry, null);
            if (crate != null) return crate;
        }
        var keep = Target != null && Target.CompareTag(EnemyTag) ? Target : null;
        return Nearest(w, EnemyTag, rx, ry, keep);
    }

    /// <summary>The nearest object with the tag that the view can reach and the shot can see; <paramref name="keep"/> wins near ties.</summary>
    GameObject? Nearest(World w, string tag, float rx, float ry, GameObject? keep)
    {
        w.FindAllWithTag(tag, found);
        candidateCount = 0;
        float keepDistance = -1f;
        for (int i = 0; i < found.Count; i++)
        {
            var go = found[i];
            if (go.IsPendingDestroy) continue;
            var s = Solve(go, rx, ry, go == Target ? trackVelocity : Vector3.Zero);
            float d = Vector3.Distance(s.From, s.Point);
            if (d > MaxRange) continue;
            var (cx, cy) = Clamp(s.X, s.Y, rx, ry);
            if (Between(Forward(cx, cy), s.Direction) > s.Tolerance) continue; // beyond the turning limits
            if (SeesOnlyTheView && !OnScreen(go)) continue;
            Insert(go, d);
            if (go == keep) keepDistance = d;
        }

        GameObject? best = null;
        float bestDistance = 0f;
        int checks = 0;
        for (int i = 0; i < candidateCount && checks < MaxSightChecks; i++)
        {
            var c = candidates[i];
            checks++;
            if (!Visible(w, c.Obj)) continue;
            best = c.Obj;
            bestDistance = c.Distance;
            break;
        }
        if (keepDistance >= 0f && best != keep && (best == null || keepDistance < bestDistance + SwitchMargin) && Visible(w, keep!))
            return keep;
        return best;
    }

    void Insert(GameObject go, float distance)
    {
        if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
        int i = candidateCount++;
        while (i > 0 && candidates[i - 1].Distance > distance)
        {
            candidates[i] = candidates[i - 1];
            i--;
        }
        candidates[i] = new Candidate { Obj = go, Distance = distance };
    }

    /// <summary>Whether the shot can reach the target and, for a bot that sees only the view, the eye sees it.</summary>
    bool Visible(World w, GameObject target) => InSight(w, target) && (!SeesOnlyTheView || EyeSees(w, target));

    /// <summary>Whether the target stands inside the view's field as the window shows it.</summary>
    bool OnScreen(GameObject target)
    {
        var p = camera!.WorldToViewport(AimPoint(target, out _), ViewAspect);
        if (!(p.Z > camera.Near && p.X >= 0f && p.X <= 1f && p.Y >= 0f && p.Y <= 1f)) return false;
        if (MinPixels <= 0f || !target.CompareTag(EnemyTag)) return true;
        float lines = SoldierHeight / (2f * p.Z * MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad)) * WindowLines;
        return lines >= MinPixels;
    }

    /// <summary>Whether the eye sees the target's body or its head past the land and the sandbags.</summary>
    bool EyeSees(World w, GameObject target)
    {
        var from = camera!.Transform.Position;
        if (Sightline.Visible(w, from, AimPoint(target, out _))) return true;
        return target.CompareTag(EnemyTag) && Sightline.Visible(w, from, target.Transform.TransformPoint(HeadPoint));
    }

    /// <summary>A new settled aim error: normal in each axis, from the bot's own source.</summary>
    void DrawSpread()
    {
        spreadClock = 0f;
        if (AimSpread > 0f)
        {
            spreadX = AimSpread * Gaussian();
            spreadY = AimSpread * Gaussian();
        }
        leadScale = LeadError > 0f ? MathF.Max(0f, 1f + LeadError * Gaussian()) : 1f;
    }

    float Gaussian()
    {
        float u = MathF.Max(random.Value, 1e-7f), v = random.Value;
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(MathF.Tau * v);
    }

    /// <summary>Where the sweep turns the view next: on across the arc, back at its ends, each pass at the other pitch.</summary>
    (float x, float y) Sweep(float rx, float ry)
    {
        float edge = ScanArc * scanDirection;
        if (scanDirection * (rx - edge) >= -0.5f)
        {
            scanDirection = -scanDirection;
            scanLow = !scanLow;
            edge = ScanArc * scanDirection;
        }
        float pitch = startPitch + (scanLow ? ScanPitchLow : ScanPitchHigh);
        return Clamp(NearestTurn(edge, rx, look!.minimumX, look.maximumX), pitch, rx, ry);
    }

    /// <summary>
    /// Whether a shot from the muzzle at the aim point meets the target (or another soldier) before anything else.
    /// The ground's faces are one-sided, so the line is looked along both ways: out from the muzzle (which sees
    /// ground above an aim point sunk into it) and back from the aim point (which sees an edge near the muzzle,
    /// where a look that went on past the sandbags could start under the ground). A shot is no thin ray: a second
    /// line as far below as its body is wide makes sure it clears edges it would graze.
    /// </summary>
    bool InSight(World w, GameObject target)
    {
        var s = Solve(target, look!.rotationX, look.rotationY, Vector3.Zero);
        Vector3 delta = s.Point - s.From;
        float dist = delta.Length();
        if (dist < 1e-3f) return true;
        Vector3 dir = delta / dist;
        if (!Clear(w.Physics, s.From, dir, dist, target) || !Clear(w.Physics, s.Point, -dir, dist, target)) return false;
        Vector3 down = -Vector3.UnitY - dir * Vector3.Dot(-Vector3.UnitY, dir);
        if (down.LengthSquared() < 1e-6f) return true;
        return Clear(w.Physics, s.Point + Vector3.Normalize(down) * ShotClearance, -dir, dist, target);
    }

    /// <summary>Half the width of a shot and a little more: how far a grazed edge must stay from the line of fire.</summary>
    const float ShotClearance = 0.15f;

    /// <summary>Whether a look along the line meets nothing that would stop a shot, other than the target or another soldier.</summary>
    static bool Clear(PhysicsWorld physics, Vector3 from, Vector3 dir, float dist, GameObject target)
    {
        float travelled = 0f;
        // Room for the target itself, a stream of the bot's own shots along the same line, and the sandbags.
        for (int i = 0; i < 16; i++)
        {
            if (!physics.Raycast(from, dir, dist - travelled, out var hit)) return true;
            var other = hit.Collider.GameObject;
            bool own = other.Transform.IsChildOf(target.Transform);
            if (!own && physics.GetLayerCollision(Projectiles.ShotLayer, other.Layer))
                return other.CompareTag(EnemyTag) || other.CompareTag(HeadTag);
            // The target itself, the player's own things and other shots: look on from where the ray leaves them.
            float past = MathF.Max(hit.Distance, Exit(hit.Collider.Bounds, from, dir)) + 0.02f;
            from += dir * past;
            travelled += past;
            if (travelled >= dist) return true;
        }
        return false;
    }

    /// <summary>How far along the ray it leaves the box (0 if it never is inside).</summary>
    static float Exit(Bounds b, Vector3 origin, Vector3 dir)
    {
        float far = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = dir[axis];
            if (MathF.Abs(d) < 1e-8f) continue;
            float t = ((d > 0f ? b.Max[axis] : b.Min[axis]) - o) / d;
            far = MathF.Min(far, t);
        }
        return far == float.MaxValue ? 0f : MathF.Max(0f, far);
    }

    // Aiming -----------------------------------------------------------------------------------

    Vector3 AimPoint(GameObject go, out float radius)
    {
        if (!go.CompareTag(EnemyTag))
        {
            var col = go.GetComponent<Collider>();
            if (col == null) { radius = BodyRadius; return go.Transform.Position; }
            var b = col.Bounds;
            var e = b.Extents;
            radius = MathF.Max(0.05f, MathF.Min(e.X, MathF.Min(e.Y, e.Z)) * 0.8f);
            return b.Center;
        }
        var t = go.Transform;
        if (!AimAtHead)
        {
            radius = BodyRadius;
            return t.TransformPoint(new Vector3(0f, BodyAimHeight, 0f));
        }
        radius = HeadRadius;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.ActiveInHierarchy && c.GameObject.CompareTag(HeadTag)) return c.Position;
        }
        return t.TransformPoint(HeadPoint);
    }

    void Track(World w, GameObject target)
    {
        Vector3 p = target.Transform.Position;
        double now = w.Time.GameTimeExact;
        if (trackSamples > 0 && now > trackTime)
        {
            var v = (p - trackPosition) / (float)(now - trackTime);
            trackVelocity = trackSamples == 1 ? v : Vector3.Lerp(trackVelocity, v, 0.5f);
        }
        if (trackSamples == 0 || now > trackTime)
        {
            trackPosition = p;
            trackTime = now;
            trackSamples = Math.Min(trackSamples + 1, 2);
        }
    }

    /// <summary>
    /// The view angles that put the shot on the target where it will be when the shot arrives: shots leave the
    /// muzzle (beside the eye) along the view, so the muzzle offset is solved for, a few rounds being plenty.
    /// </summary>
    Solution Solve(GameObject target, float rx, float ry, Vector3 velocity)
    {
        Vector3 aim = AimPoint(target, out float radius);
        Vector3 point = aim;
        for (int i = 0; i < 2; i++)
        {
            float flight = Vector3.Distance(eye, point) / shotSpeed;
            point = aim + velocity * (leadBase + flight);
        }
        float x = rx, y = ry;
        Vector3 from = eye, dir = Vector3.Zero;
        for (int i = 0; i < 3; i++)
        {
            from = eye + Vector3.Transform(muzzleOffset, ViewRotation(x, y));
            var d = point - from;
            if (d.LengthSquared() < 1e-8f) break;
            dir = Vector3.Normalize(d);
            (x, y) = Angles(dir, rx, ry);
        }
        float dist = Vector3.Distance(from, point);
        float tolerance = MathF.Max(MinFireAngle, MathF.Atan2(radius, MathF.Max(dist, 1e-3f)) * Mathx.Rad2Deg);
        return new Solution { X = x, Y = y, Direction = dir, From = from, Point = point, Tolerance = tolerance };
    }

    bool UsesX => look!.axes != RotationAxes.MouseY && look.sensitivityX != 0f;
    bool UsesY => look!.axes != RotationAxes.MouseX && look.sensitivityY != 0f;

    /// <summary>The view's rotation for given angles, as the aim component builds it.</summary>
    Quaternion ViewRotation(float x, float y) => look!.axes switch
    {
        RotationAxes.MouseX => viewBase * Quat.AngleAxis(x, Vector3.UnitY),
        RotationAxes.MouseY => viewBase * Quat.AngleAxis(-y, Vector3.UnitX),
        _ => viewBase * Quat.AngleAxis(x, Vector3.UnitY) * Quat.AngleAxis(y, -Vector3.UnitX),
    };

    Vector3 Forward(float x, float y) => Vector3.Transform(Vector3.UnitZ, ViewRotation(x, y));

    /// <summary>The aim component's angles that look along <paramref name="dir"/>; the horizontal one taken nearest the current.</summary>
    (float x, float y) Angles(Vector3 dir, float rx, float ry)
    {
        var d = Vector3.Transform(dir, Quaternion.Inverse(viewBase));
        float x = rx, y = ry;
        switch (look!.axes)
        {
            case RotationAxes.MouseX:
                x = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
                break;
            case RotationAxes.MouseY:
                y = MathF.Atan2(d.Y, d.Z) * Mathx.Rad2Deg;
                break;
            default:
                x = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
                y = MathF.Asin(Mathx.Clamp(d.Y, -1f, 1f)) * Mathx.Rad2Deg;
                break;
        }
        if (look.axes != RotationAxes.MouseY) x = NearestTurn(x, rx, look.minimumX, look.maximumX);
        return (x, y);
    }

    /// <summary>Of the angles one or more whole turns apart from <paramref name="x"/>, the one within the limits nearest <paramref name="from"/>.</summary>
    static float NearestTurn(float x, float from, float min, float max)
    {
        float near = x + 360f * MathF.Round((from - x) / 360f);
        float best = near, bestCost = float.MaxValue;
        for (int k = -1; k <= 1; k++)
        {
            float c = near + 360f * k;
            float cost = MathF.Abs(c - from) + (c < min || c > max ? 10000f : 0f);
            if (cost < bestCost) { best = c; bestCost = cost; }
        }
        return best;
    }

    /// <summary>Angles kept within what the aim component allows; an axis it does not turn stays where it is.</summary>
    (float x, float y) Clamp(float x, float y, float rx, float ry)
    {
        var l = look!;
        x = UsesX ? Mathx.Clamp(x, l.minimumX, l.maximumX) : rx;
        y = UsesY ? Mathx.Clamp(y, l.minimumY, l.maximumY) : ry;
        return (x, y);
    }

    /// <summary>Degrees between two directions, exact for the small angles aiming is about; 180 for a zero one.</summary>
    static float Between(Vector3 a, Vector3 b)
    {
        float dot = Vector3.Dot(a, b), cross = Vector3.Cross(a, b).Length();
        return dot == 0f && cross == 0f ? 180f : MathF.Atan2(cross, dot) * Mathx.Rad2Deg;
    }

    void Press()
    {
        if (Firing) return;
        gm!.PointerDown();
        Firing = true;
    }

    void Release()
    {
        if (!Firing) return;
        Firing = false;
        if (gm != null && !gm.IsDestroyed) gm.PointerUp();
    }
}
