using System.Numerics;
using Vornhal.Engine;
using static Vornhal.Game.Content.SoldierRig;

namespace Vornhal.Game.Content;

/// <summary>
/// The soldier's clips, baked once from poses of <see cref="SoldierRig"/>: every clip keys the
/// position and rotation of all thirteen parts and the muzzle flash's scale, so any clip
/// cross-fades cleanly into any other.
/// </summary>
public static class EnemyClips
{
    /// <summary>Seconds per walking cycle (two steps).</summary>
    public const float WalkCycle = 0.8f;
    /// <summary>Metres a foot travels under the body per step.</summary>
    public const float StepLength = 1f;
    const float Stance = 0.58f;
    /// <summary>Ground speed the walk is drawn for (about 2.2 m/s); an agent at another speed may scale the clip.</summary>
    public const float WalkSpeed = StepLength / (Stance * WalkCycle);

    /// <summary>The muzzle flash's scale when not firing (not zero, so no transform degenerates).</summary>
    internal const float FlashOff = 0.001f;

    static AnimationClip? idle, walk;
    static AnimationClip[]? attack, death, all;
    static Frame[]? rest;

    /// <summary>"Idle": standing at low ready, breathing and looking about (loop). The default clip, for riding a carrier.</summary>
    public static AnimationClip Idle { get { lock (ContentLock.Gate) return idle ??= Bake("Idle", WrapMode.Loop, 2.4f, 0.1f, IdlePose, null, false); } }

    /// <summary>"Walk": a brisk patrol walk, rifle at low ready (loop, <see cref="WalkCycle"/> s).</summary>
    public static AnimationClip Walk { get { lock (ContentLock.Gate) return walk ??= Bake("Walk", WrapMode.Loop, WalkCycle, 0.05f, WalkPose, null, false); } }

    /// <summary>"Attack1" (aimed three-round burst from the shoulder) and "Attack2" (braced, firing from the hip): loops of 1 s.</summary>
    public static AnimationClip[] Attack { get { lock (ContentLock.Gate) return attack ??= new[]
    {
        Bake("Attack1", WrapMode.Loop, 1f, 0.025f, AimPose, Burst1, false),
        Bake("Attack2", WrapMode.Loop, 1f, 0.025f, HipFirePose, Burst2, false),
    }; } }

    /// <summary>"Death1" (thrown backwards) and "Death2" (crumples to the knees and falls forward): held at their last pose.</summary>
    public static AnimationClip[] Death { get { lock (ContentLock.Gate) return death ??= new[]
    {
        Bake("Death1", WrapMode.Clamp, 1.4f, 0.04f, FallBackPose, null, true),
        Bake("Death2", WrapMode.Clamp, 1.6f, 0.04f, CrumplePose, null, true),
    }; } }

    /// <summary>Every clip a soldier's animation player holds.</summary>
    public static AnimationClip[] All { get { lock (ContentLock.Gate) return all ??= new[] { Idle, Walk, Attack[0], Attack[1], Death[0], Death[1] }; } }

    /// <summary>The pose a soldier is built in (the idle clip's first key).</summary>
    internal static Frame[] RestPose { get { lock (ContentLock.Gate) return rest ??= Solve(IdlePose(0f)); } }

    static readonly float[] Burst1 = { 0.12f, 0.22f, 0.32f };
    static readonly float[] Burst2 = { 0.08f, 0.18f, 0.28f, 0.38f };

    static AnimationClip Bake(string name, WrapMode mode, float length, float step, Func<float, PoseTargets> pose, float[]? shots, bool ground)
    {
        var clip = new AnimationClip(name, mode, length);
        int keys = (int)MathF.Round(length / step);
        for (int k = 0; k <= keys; k++)
        {
            float t = k == keys ? length : k * step;
            var f = Solve(pose(mode == WrapMode.Loop && k == keys ? 0f : t));
            if (ground) Ground(f);
            for (int i = 0; i < PartCount; i++) clip.AddKey(Names[i], t, f[i].P, f[i].R);
        }
        // The flash is on for about three frames a shot, full size at once.
        var flash = new List<(float, Vector3)> { (0f, new Vector3(FlashOff)) };
        if (shots != null)
            foreach (float s in shots)
            {
                flash.Add((s - 0.001f, new Vector3(FlashOff)));
                flash.Add((s, Vector3.One));
                flash.Add((s + 0.045f, new Vector3(0.8f)));
                flash.Add((s + 0.05f, new Vector3(FlashOff)));
            }
        flash.Add((length, new Vector3(FlashOff)));
        clip.Scale(FlashPath, flash.ToArray());
        return clip;
    }

    // Lifts a fallen pose so no part sinks below the feet's ground.
    static void Ground(Frame[] f)
    {
        var meshes = EnemyModels.SoldierPartMeshes;
        float low = float.MaxValue;
        for (int i = 0; i < PartCount; i++)
            foreach (var v in meshes[i].Vertices) low = MathF.Min(low, f[i].Apply(v).Y);
        if (low >= 0f) return;
        for (int i = 0; i < PartCount; i++) f[i] = f[i] with { P = f[i].P - new Vector3(0, low, 0) };
    }

    static float Smooth(float x) { x = Mathx.Clamp01(x); return x * x * (3f - 2f * x); }
    static float Wave(float t, float period, float phase = 0f) => MathF.Sin(MathF.Tau * (t / period + phase));

    // Recoil over time: a sharp push at each shot that eases back within a tenth of a second.
    static float Recoil(float t, float[] shots, float strength)
    {
        float k = 0f;
        foreach (float s in shots)
        {
            float x = t - s;
            if (x >= 0f) k += strength * MathF.Min(1f, x / 0.012f) * MathF.Exp(-x / 0.045f);
        }
        return k;
    }

    static PoseTargets IdlePose(float t)
    {
        var s = new PoseTargets();
        s.HipsPos = new Vector3(0, StandHips - 0.03f + 0.004f * Wave(t, 2.4f), 0);
        s.ChestRot = new Vector3(1.2f * Wave(t, 2.4f), 0, 0);
        s.HeadRot = new Vector3(-3f, 14f * Wave(t, 2.4f, 0.1f), 0);
        s.FootL = new Vector3(-0.17f, Ankle, 0.04f);
        s.FootR = new Vector3(0.17f, Ankle, -0.04f);
        // Port arms: across the chest, muzzle up by the left shoulder, so it shows over a boat's side.
        s.RifleInChest = new Frame(new Vector3(0.1f, -0.08f, 0.3f), Quat.LookRotation(new Vector3(-0.78f, 0.58f, 0.22f), new Vector3(0.3f, 0.3f, -1f)));
        s.ElbowL = new Vector3(-0.8f, -0.6f, 0.1f);
        s.ElbowR = new Vector3(0.8f, -0.8f, 0f);
        return s;
    }

    static PoseTargets WalkPose(float t)
    {
        var s = new PoseTargets();
        float phase = t / WalkCycle;
        s.FootL = Foot(phase, -0.14f);
        s.FootR = Foot(phase + 0.5f, 0.14f);
        float sway = MathF.Cos(MathF.Tau * phase);
        s.HipsPos = new Vector3(0.03f * sway, StandHips - 0.05f + 0.035f * MathF.Cos(2f * MathF.Tau * (phase - 0.29f)), 0.03f);
        s.HipsRot = new Vector3(0, 7f * sway, -2f * sway);
        s.BodyRot = new Vector3(9f, -3f * sway, 0);
        s.ChestRot = new Vector3(2f, -3f * sway, 1.5f * sway);
        s.HeadRot = new Vector3(-7f, 0, 0);
        return s;
    }

    // A foot's ankle over the cycle: pushed back under the body in stance, swung forward and lifted.
    static Vector3 Foot(float phase, float x)
    {
        phase -= MathF.Floor(phase);
        const float half = StepLength * 0.5f;
        if (phase < Stance) return new Vector3(x, Ankle, half - StepLength * phase / Stance);
        float u = (phase - Stance) / (1f - Stance);
        return new Vector3(x, Ankle + 0.22f * MathF.Sin(MathF.PI * u), -half + StepLength * Smooth(u));
    }

    static PoseTargets AimPose(float t)
    {
        var s = new PoseTargets();
        float kick = Recoil(t, Burst1, 0.05f);
        s.FootL = new Vector3(-0.22f, Ankle, 0.3f);
        s.FootR = new Vector3(0.24f, Ankle, -0.3f);
        s.HipsPos = new Vector3(0.02f, StandHips - 0.07f, 0.0f);
        s.HipsRot = new Vector3(0, 20f, 0);
        s.BodyRot = new Vector3(9f, -8f, 0);
        s.ChestRot = new Vector3(3f - kick * 60f, -10f, 0);
        s.HeadRot = new Vector3(9f, -4f, -10f);
        s.Aim = new Vector3(0.02f, 0f, 1f);
        s.Kick = kick;
        s.ElbowL = new Vector3(-0.3f, -1f, 0.1f);
        s.ElbowR = new Vector3(1f, -0.35f, -0.2f);
        return s;
    }

    static PoseTargets HipFirePose(float t)
    {
        var s = new PoseTargets();
        float kick = Recoil(t, Burst2, 0.06f);
        float shake = 0.5f * Recoil(t, Burst2, 1f) * Wave(t, 0.09f);
        s.FootL = new Vector3(-0.3f, Ankle, 0.36f);
        s.FootR = new Vector3(0.3f, Ankle, -0.3f);
        s.HipsPos = new Vector3(0f, StandHips - 0.13f, -0.02f);
        s.HipsRot = new Vector3(0, 12f, 0);
        s.BodyRot = new Vector3(14f, -6f, 0);
        s.ChestRot = new Vector3(4f - kick * 40f, -6f + shake * 4f, 0);
        s.HeadRot = new Vector3(-12f, 0, 0);
        s.Aim = new Vector3(-0.03f + shake * 0.05f, 0.04f, 1f);
        s.Pocket = new Vector3(0.2f, -0.02f, 0.02f);
        s.Kick = kick;
        s.ElbowL = new Vector3(-0.4f, -1f, 0f);
        s.ElbowR = new Vector3(0.8f, -0.6f, -0.6f);
        return s;
    }

    static Frame? heldRifle;
    // Where the rifle is when a death begins: the walk's low ready, close to any other clip's grip.
    static Frame HeldRifle { get { lock (ContentLock.Gate) return heldRifle ??= Solve(WalkPose(0f))[Rifle]; } }

    // A rifle let go: flies along an arc to its resting place, turning over once on the way.
    static Frame Dropped(float t, float start, float land, Vector3 to, Quaternion restRot, float arc)
    {
        var from = HeldRifle;
        float u = Mathx.Clamp01((t - start) / (land - start));
        var p = Vector3.Lerp(from.P, to, u) + new Vector3(0, arc * 4f * u * (1f - u), 0);
        var r = Quaternion.Slerp(from.R, restRot, Smooth(u));
        return new Frame(p, r);
    }

    static PoseTargets FallBackPose(float t)
    {
        var s = new PoseTargets();
        float jolt = Smooth(t / 0.12f);
        // The knees give, then straighten as the body lands, so it lies flat.
        float buckle = Smooth((t - 0.05f) / 0.4f) * (1f - 0.8f * Smooth((t - 0.55f) / 0.35f));
        s.FootL = new Vector3(-0.16f, Ankle, 0.04f);
        s.FootR = new Vector3(0.16f, Ankle, -0.02f);
        s.HipsPos = new Vector3(0, StandHips - 0.05f - 0.22f * buckle, -0.08f * buckle);
        s.BodyRot = new Vector3(-6f * jolt, 0, 0);
        s.ChestRot = new Vector3(-16f * jolt, 0, 4f * buckle);
        s.HeadRot = new Vector3(-28f * jolt, 25f * Smooth((t - 0.8f) / 0.3f), 0);
        s.LeftOnRifle = s.RightOnRifle = false;
        s.HandL = Vector3.Lerp(new Vector3(-0.3f, -0.3f, 0.35f), new Vector3(-0.65f, 0.45f, -0.05f), jolt);
        s.HandR = Vector3.Lerp(new Vector3(0.2f, -0.3f, 0.3f), new Vector3(0.7f, 0.35f, 0.05f), jolt);
        s.ElbowL = new Vector3(-1f, -0.2f, -0.4f);
        s.ElbowR = new Vector3(1f, -0.2f, -0.4f);
        s.RifleFree = Dropped(t, 0f, 0.85f, new Vector3(0.85f, 0.05f, -0.6f), Quat.Euler(0, 65f, 90f), 0.9f);
        // Topples about the heels, faster and faster, lands on its back with a small bounce.
        float u = Mathx.Clamp01((t - 0.1f) / 0.62f);
        float bounce = t > 0.72f && t < 0.96f ? 6f * MathF.Sin(MathF.PI * (t - 0.72f) / 0.24f) : 0f;
        s.Topple = -92f * u * u + bounce;
        s.TopplePivot = new Vector3(0, 0, -0.12f);
        return s;
    }

    static PoseTargets CrumplePose(float t)
    {
        var s = new PoseTargets();
        float kneel = Smooth(t / 0.45f);
        float slump = Smooth(t / 0.6f);
        s.FeetTurn = false;
        s.FootL = Vector3.Lerp(new Vector3(-0.16f, Ankle, 0.04f), new Vector3(-0.17f, 0.14f, -0.44f), kneel);
        s.FootR = Vector3.Lerp(new Vector3(0.16f, Ankle, -0.02f), new Vector3(0.17f, 0.14f, -0.44f), kneel);
        s.HipsPos = new Vector3(0, Mathx.Lerp(StandHips - 0.05f, 0.68f, kneel), 0.1f * kneel);
        s.BodyRot = new Vector3(22f * slump, 0, 0);
        s.ChestRot = new Vector3(14f * slump, 0, -5f * slump);
        s.HeadRot = new Vector3(24f * slump, 0, 40f * Smooth((t - 1.0f) / 0.3f));
        s.LeftOnRifle = s.RightOnRifle = false;
        s.HandL = Vector3.Lerp(new Vector3(-0.3f, -0.3f, 0.35f), new Vector3(-0.34f, -0.62f, 0.2f), slump);
        s.HandR = Vector3.Lerp(new Vector3(0.2f, -0.3f, 0.3f), new Vector3(0.36f, -0.6f, 0.24f), slump);
        s.ElbowL = new Vector3(-0.6f, 0f, -1f);
        s.ElbowR = new Vector3(0.6f, 0f, -1f);
        s.RifleFree = Dropped(t, 0.05f, 0.55f, new Vector3(0.45f, 0.05f, 1.1f), Quat.Euler(0, -25f, 90f), 0.25f);
        // From the knees, forward onto the face; a small settle after.
        float u = Mathx.Clamp01((t - 0.45f) / 0.65f);
        float settle = t > 1.1f && t < 1.35f ? -5f * MathF.Sin(MathF.PI * (t - 1.1f) / 0.25f) : 0f;
        s.Topple = 86f * u * u + settle;
        s.TopplePivot = new Vector3(0, 0.1f, 0.22f);
        return s;
    }
}
