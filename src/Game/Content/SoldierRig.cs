using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Content;

/// <summary>A position and a rotation: a joint's frame in the soldier's own space.</summary>
internal readonly record struct Frame(Vector3 P, Quaternion R)
{
    public static readonly Frame Identity = new(Vector3.Zero, Quaternion.Identity);

    public Vector3 Apply(Vector3 v) => P + Vector3.Transform(v, R);
    public Vector3 Turn(Vector3 v) => Vector3.Transform(v, R);

    /// <summary>A child frame at <paramref name="offset"/>, turned by <paramref name="local"/>.</summary>
    public Frame Then(Vector3 offset, Quaternion local) => new(Apply(offset), R * local);
    public Frame Then(Frame local) => Then(local.P, local.R);
}

/// <summary>
/// The soldier's skeleton. Every jointed part is a direct child of the soldier's root, so a clip
/// keys each part's pose in the root's space; the poses come from this hierarchy (hips, spine,
/// head, legs and arms reaching by two-bone IK) posed in code. Lengths in metres for a figure
/// about 2.45 m tall, feet at y = 0, facing +Z, +X to its right.
/// </summary>
internal static class SoldierRig
{
    public const int Hips = 0, Chest = 1, Head = 2, ArmL = 3, ArmR = 4, Rifle = 5, Body = 6,
        ForearmL = 7, ForearmR = 8, LegL = 9, LegR = 10, ShinL = 11, ShinR = 12, PartCount = 13;

    public static readonly string[] Names =
    {
        "Hips", "Chest", "Head", "Arm L", "Arm R", "Rifle", "Body", "Forearm L", "Forearm R", "Leg L", "Leg R", "Shin L", "Shin R",
    };

    /// <summary>The muzzle flash under the rifle, keyed by scale.</summary>
    public const string FlashPath = "Rifle/Flash";

    public const float StandHips = 1.25f;
    public static readonly Vector3 HipsToWaist = new(0, 0.07f, 0);
    public static readonly Vector3 WaistToChest = new(0, 0.32f, 0);
    public static readonly Vector3 ChestToNeck = new(0, 0.38f, 0);
    public static readonly Vector3 HeadCentre = new(0, 0.21f, 0.02f);
    public const float ShoulderX = 0.31f, ShoulderY = 0.31f;
    public const float HipX = 0.13f, HipY = -0.06f;
    public const float UpperArm = 0.42f, Forearm = 0.41f, Thigh = 0.56f, Shin = 0.54f, Ankle = 0.12f;

    /// <summary>Grip points and muzzle in the rifle's frame (origin on the bore axis above the grip, +Z out of the barrel).</summary>
    public static readonly Vector3 Grip = new(0, -0.1f, 0.0f), Foregrip = new(0, -0.06f, 0.44f), Butt = new(0, -0.02f, -0.46f), Muzzle = new(0, 0.01f, 0.9f);

    /// <summary>Everything a pose needs; the clips fill one per key.</summary>
    public sealed class PoseTargets
    {
        public Vector3 HipsPos = new(0, StandHips, 0);
        public Vector3 HipsRot, BodyRot, ChestRot, HeadRot;
        public Vector3 FootL = new(-0.15f, Ankle, 0.02f), FootR = new(0.15f, Ankle, -0.02f);
        /// <summary>Rifle in the chest's frame while held; <see cref="RifleFree"/> takes over when set.</summary>
        public Frame RifleInChest = new(new Vector3(0.12f, -0.02f, 0.34f), Quat.Euler(32, -28, 0));
        public Frame? RifleFree;
        /// <summary>When set, the rifle is shouldered: its butt at <see cref="Pocket"/> (chest frame), its bore along this direction (root space).</summary>
        public Vector3? Aim;
        public Vector3 Pocket = new(0.19f, 0.33f, 0.12f);
        /// <summary>Recoil: metres the rifle is pushed back along its bore; the muzzle climbs with it.</summary>
        public float Kick;
        public bool LeftOnRifle = true, RightOnRifle = true;
        /// <summary>Hand targets in the chest's frame, for hands off the rifle.</summary>
        public Vector3 HandL = new(-0.36f, -0.45f, 0.05f), HandR = new(0.36f, -0.45f, 0.05f);
        /// <summary>Where the elbows point, in the chest's frame.</summary>
        public Vector3 ElbowL = new(-0.5f, -0.8f, -0.3f), ElbowR = new(0.7f, -0.7f, -0.3f);
        /// <summary>Turn about a pivot applied to hips and above (and to the feet when <see cref="FeetTurn"/>): toppling.</summary>
        public float Topple;
        public Vector3 TopplePivot;
        public bool FeetTurn = true;
        public float Flash;
    }

    /// <summary>Each part's frame in the root's space, in child order, for <paramref name="s"/>.</summary>
    public static Frame[] Solve(PoseTargets s)
    {
        var f = new Frame[PartCount];
        var topple = Quat.Euler(s.Topple, 0, 0);
        Frame Toppled(Frame x) => new(s.TopplePivot + Vector3.Transform(x.P - s.TopplePivot, topple), topple * x.R);
        Vector3 ToppledPoint(Vector3 p) => s.TopplePivot + Vector3.Transform(p - s.TopplePivot, topple);

        var hips = Toppled(new Frame(s.HipsPos, Quat.Euler(s.HipsRot)));
        var body = hips.Then(HipsToWaist, Quat.Euler(s.BodyRot));
        var chest = body.Then(WaistToChest, Quat.Euler(s.ChestRot));
        var head = chest.Then(ChestToNeck, Quat.Euler(s.HeadRot));
        Frame rifle;
        if (s.RifleFree is Frame free) rifle = free;
        else if (s.Aim is Vector3 aim)
        {
            var rot = Quat.LookRotation(Vector3.Normalize(aim)) * Quat.Euler(-s.Kick * 70f, 0, 0);
            Vector3 butt = chest.Apply(s.Pocket) - Vector3.Transform(Vector3.UnitZ, rot) * s.Kick;
            rifle = new Frame(butt - Vector3.Transform(Butt, rot), rot);
        }
        else rifle = chest.Then(s.RifleInChest);
        f[Hips] = hips; f[Body] = body; f[Chest] = chest; f[Head] = head; f[Rifle] = rifle;

        Vector3 handL = s.LeftOnRifle ? rifle.Apply(Foregrip) : chest.Apply(s.HandL);
        Vector3 handR = s.RightOnRifle ? rifle.Apply(Grip) : chest.Apply(s.HandR);
        Limb(chest.Apply(new Vector3(-ShoulderX, ShoulderY, 0)), handL, chest.Turn(s.ElbowL), UpperArm, Forearm, out f[ArmL], out f[ForearmL], true);
        Limb(chest.Apply(new Vector3(ShoulderX, ShoulderY, 0)), handR, chest.Turn(s.ElbowR), UpperArm, Forearm, out f[ArmR], out f[ForearmR], true);

        Vector3 footL = s.FeetTurn ? ToppledPoint(s.FootL) : s.FootL;
        Vector3 footR = s.FeetTurn ? ToppledPoint(s.FootR) : s.FootR;
        Vector3 knee = hips.Turn(Vector3.UnitZ);
        Limb(hips.Apply(new Vector3(-HipX, HipY, 0)), footL, knee, Thigh, Shin, out f[LegL], out f[ShinL], false);
        Limb(hips.Apply(new Vector3(HipX, HipY, 0)), footR, knee, Thigh, Shin, out f[LegR], out f[ShinR], false);
        return f;
    }

    /// <summary>
    /// Two-bone IK: the upper segment from <paramref name="root"/>, the lower one reaching for
    /// <paramref name="target"/> (or towards it, when out of reach), the middle joint bent towards
    /// <paramref name="bend"/>. Segments hang along their own -Y; +Z faces the bend for legs (knees,
    /// toes forward) and away from it for arms (the inside of the elbow).
    /// </summary>
    static void Limb(Vector3 root, Vector3 target, Vector3 bend, float a, float b, out Frame upper, out Frame lower, bool arm)
    {
        Vector3 to = target - root;
        float d = to.Length();
        Vector3 n = d > 1e-5f ? to / d : -Vector3.UnitY;
        d = Mathx.Clamp(d, MathF.Abs(a - b) + 1e-3f, a + b - 1e-4f);
        float cos = Mathx.Clamp((a * a + d * d - b * b) / (2f * a * d), -1f, 1f);
        float sin = MathF.Sqrt(1f - cos * cos);
        Vector3 p = bend - n * Vector3.Dot(bend, n);
        p = p.LengthSquared() > 1e-8f ? Vector3.Normalize(p) : Perpendicular(n);
        Vector3 joint = root + a * (n * cos + p * sin);
        Vector3 end = root + n * d;
        Vector3 face = arm ? -p : p;
        upper = new Frame(root, Orient(joint - root, face));
        lower = new Frame(joint, Orient(end - joint, face));
    }

    /// <summary>A rotation whose -Y runs along <paramref name="down"/> and whose +Z leans to <paramref name="front"/>.</summary>
    static Quaternion Orient(Vector3 down, Vector3 front)
    {
        Vector3 d = Vector3.Normalize(down);
        Vector3 f = front - d * Vector3.Dot(front, d);
        f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Perpendicular(d);
        return Quat.LookRotation(f, -d);
    }

    static Vector3 Perpendicular(Vector3 n) =>
        Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));
}
