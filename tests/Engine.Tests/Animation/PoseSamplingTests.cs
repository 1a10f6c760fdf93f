using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.AnimationSystem;

/// <summary>
/// The player samples with remembered key positions and skips writes that would change nothing;
/// whatever the order of times it is asked for, the pose must be the one a cold evaluation of every
/// curve (a full key search each time) and a plain weighted average give, to the bit.
/// </summary>
public class PoseSamplingTests
{
    // Uneven key spacing, a rotation turning more than 90 degrees between keys (slerp's trigonometric
    // branch), a key pair on opposite quaternion signs, a turn too small for trigonometry, a flat stretch, position and scale on one
    // transform, and a path that finds nothing.
    // Curves keyed at the same times are sampled together: the torso's scale shares the hips'
    // position keys, the hips' rotation (and a curve that finds nothing) the torso's rotation keys.
    static AnimationClip Stride() => new AnimationClip("stride", WrapMode.Loop)
        .Position("Hips", (0f, Vector3.Zero), (0.1f, new Vector3(0.1f, 0.3f, 0f)), (0.45f, new Vector3(0.1f, 0.3f, 0f)),
            (0.5f, new Vector3(-0.2f, 1f, 0.4f)), (0.93f, new Vector3(0.3f, 0.1f, -0.2f)), (1.2f, Vector3.Zero))
        .Rotation("Hips/Torso", (0f, Quaternion.Identity), (0.3f, Quat.Euler(0f, 120f, 10f)),
            (0.6f, -Quat.Euler(5f, 150f, 0f)), (0.61f, Quat.Euler(40f, 20f, -30f)),
            (0.9f, Quat.Euler(40f, 20.01f, -30f)), (1.2f, Quaternion.Identity))
        .Scale("Hips", (0f, Vector3.One), (0.7f, new Vector3(1.5f, 0.5f, 1f)), (1.2f, Vector3.One))
        .Scale("Hips/Torso", (0f, Vector3.One), (0.1f, new Vector3(1.1f, 1f, 1f)), (0.45f, new Vector3(0.9f, 1.2f, 1f)),
            (0.5f, Vector3.One), (0.93f, new Vector3(1f, 1f, 1.3f)), (1.2f, Vector3.One))
        .Euler("Hips", (0f, Vector3.Zero), (0.3f, new Vector3(0f, 30f, 0f)), (0.6f, new Vector3(10f, -30f, 0f)),
            (0.61f, new Vector3(10f, -31f, 0f)), (0.9f, new Vector3(0f, 0f, 20f)), (1.2f, Vector3.Zero))
        .Euler("Nowhere", (0f, Vector3.Zero), (0.3f, Vector3.One), (0.6f, Vector3.Zero), (0.61f, Vector3.One), (0.9f, Vector3.Zero), (1.2f, Vector3.One))
        .Position("Nowhere", (0f, Vector3.One), (1f, Vector3.Zero));

    static AnimationClip Slump() => new AnimationClip("slump", WrapMode.Clamp)
        .Euler("Hips/Torso", (0f, new Vector3(0f, -40f, 0f)), (0.25f, new Vector3(60f, 0f, 0f)), (0.9f, new Vector3(85f, 10f, 5f)))
        .Position("Hips", (0f, new Vector3(0f, 1f, 0f)), (0.4f, new Vector3(0f, 0.4f, 0.2f)), (0.9f, new Vector3(0f, 0.1f, 0.5f)));

    public static TheoryData<string, float, float, int, float, float> Runs => new()
    {
        // name, first time, step, samples, stride weight, slump weight
        { "forward a frame at a time, over many laps", 0f, 1f / 60f, 200, 1f, 0f },
        { "forward in big steps that skip keys", 0.02f, 0.37f, 40, 1f, 0f },
        { "backwards", 3f, -1f / 45f, 150, 1f, 0f },
        { "from before the start", -0.5f, 0.013f, 120, 1f, 0f },
        { "on the keys themselves", 0f, 0.05f, 60, 1f, 0f },
        { "one clip alone at part weight", 0.1f, 1f / 30f, 90, 0.35f, 0f },
        { "both clips blended", 0f, 1f / 60f, 150, 0.35f, 0.65f },
        { "both clips blended, big steps", 0.3f, 0.21f, 40, 0.8f, 0.2f },
        { "only the clamped clip, past its end", 0.5f, 0.02f, 60, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Sampled_pose_matches_a_cold_evaluation(string name, float first, float step, int samples, float strideWeight, float slumpWeight)
    {
        _ = name;
        using var host = new HeadlessHost();
        var soldier = Rig.Soldier(host.World);
        var anim = soldier.AddComponent(new Animation { PlayOnStart = false });
        var stride = anim.AddClip(Stride());
        var slump = anim.AddClip(Slump());
        anim.Play("stride");
        anim.CrossFade("slump", 5f);
        var random = new Random(7);
        for (int i = 0; i < samples; i++)
        {
            float t = first + i * step;
            stride.Time = t;
            // The second clip runs on its own clock, now and then jumping back.
            slump.Time = i % 17 == 16 ? (float)random.NextDouble() : t * 0.7f;
            stride.Weight = strideWeight;
            slump.Weight = slumpWeight;
            if (i == samples / 2)
            {
                // Keys added to a bound curve: the remembered positions are stale.
                stride.Clip.Position("Hips", (0.05f, new Vector3(0.5f, 0.5f, 0.5f)), (0.8f, new Vector3(-0.5f, 0f, 0f)));
                slump.Clip.Euler("Hips/Torso", (0.1f, new Vector3(10f, 90f, 0f)));
            }
            anim.Sample();
            ExpectColdPose(soldier, anim, $"sample {i} at {t}");
        }
    }

    [Fact]
    public void A_kept_arc_turns_exactly_as_slerp()
    {
        var random = new Random(11);
        Quaternion Any() => Quaternion.Normalize(new Quaternion(
            (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f));
        for (int i = 0; i < 20000; i++)
        {
            var q0 = Any();
            // Far turns, near ones, ones below slerp's straight-line threshold, and sign flips.
            var q1 = (i % 4) switch
            {
                0 => Any(),
                1 => q0 * Quaternion.CreateFromAxisAngle(Vector3.UnitX, (float)random.NextDouble() * 0.3f),
                2 => q0 * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)random.NextDouble() * 2e-3f),
                _ => -(q0 * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble())),
            };
            var arc = new RotationArc(q0, q1);
            foreach (float amount in new[] { 0f, 1f, (float)random.NextDouble(), (float)random.NextDouble() })
            {
                var want = Quaternion.Slerp(q0, q1, amount);
                var got = arc.Turn(q0, q1, amount);
                Assert.True(want == got, $"{q0} to {q1} at {amount}: {want} vs {got}");
            }
        }
    }

    // What the blend must produce, from curves evaluated with a full search, summed in state order.
    static void ExpectColdPose(GameObject soldier, Animation anim, string where)
    {
        foreach (var (path, target) in new[] { ("Hips", Rig.Hips(soldier)), ("Hips/Torso", Rig.Torso(soldier)) })
        {
            Vector3 pos = default, scale = default;
            Quaternion rot = default;
            float posW = 0f, scaleW = 0f, rotW = 0f;
            foreach (var s in anim.States)
            {
                if (!s.IsPlaying || s.Weight <= 0f) continue;
                float w = s.Weight;
                float t = AnimationClip.Wrap(s.Time, s.Clip.Length, s.WrapMode);
                foreach (var track in s.Clip.Tracks)
                {
                    if (track.Path != path) continue;
                    if (track.Position != null) { pos = posW == 0f ? track.Position.Evaluate(t) * w : pos + track.Position.Evaluate(t) * w; posW += w; }
                    if (track.Scale != null) { scale = scaleW == 0f ? track.Scale.Evaluate(t) * w : scale + track.Scale.Evaluate(t) * w; scaleW += w; }
                    if (track.Rotation != null)
                    {
                        var q = track.Rotation.Evaluate(t);
                        if (rotW == 0f) rot = q * w;
                        else rot += (Quaternion.Dot(rot, q) < 0f ? -q : q) * w;
                        rotW += w;
                    }
                }
            }
            if (posW > 0f) Assert.True(pos / posW == target.LocalPosition, $"{path} position, {where}: {pos / posW} vs {target.LocalPosition}");
            if (scaleW > 0f) Assert.True(scale / scaleW == target.LocalScale, $"{path} scale, {where}: {scale / scaleW} vs {target.LocalScale}");
            if (rotW > 0f)
            {
                // The transform keeps the rotation normalised once more, unless it held the blend already.
                var q = Quaternion.Normalize(rot);
                var held = target.LocalRotation;
                Assert.True(held == q || held == Quaternion.Normalize(q), $"{path} rotation, {where}: {q} vs {held}");
            }
        }
    }
}
