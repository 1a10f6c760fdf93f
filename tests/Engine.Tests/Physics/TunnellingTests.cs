/*
 * Fires fast balls at thin targets and checks that no shot passes through unreported, then checks
 * the velocity that each force mode gives. Each shot runs in a new host, so shots cannot affect
 * one another. Offset picks the aim point and Halton spreads both the aim and the start distance
 * evenly, without randomness, so a failing shot can be repeated exactly.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Physics;

/// <summary>A 0.1 m, 1 kg ball pushed to 140 m/s must hit thin targets wherever it is aimed inside their outline.</summary>
public class TunnellingTests
{
    public enum Target { StaticCapsule, KinematicCapsule, Wall }

    const float CapsuleRadius = 0.4f, CapsuleHeight = 1.8f;
    const float WallThickness = 0.2f, WallSize = 2f;
    const int ShotsPerRow = 50;

    [Theory]
    [InlineData(Target.StaticCapsule, 20f)]
    [InlineData(Target.StaticCapsule, 41f)]
    [InlineData(Target.StaticCapsule, 60f)]
    [InlineData(Target.KinematicCapsule, 27f)]
    [InlineData(Target.KinematicCapsule, 53f)]
    [InlineData(Target.Wall, 20f)]
    [InlineData(Target.Wall, 37f)]
    [InlineData(Target.Wall, 60f)]
    public void Every_shot_inside_the_outline_reports_a_contact(Target target, float distance)
    {
        var misses = new List<string>();
        for (int i = 0; i < ShotsPerRow; i++)
        {
            Vector2 offset = Offset(target, i);
            // Vary where the last step before the target ends (one step covers 2.8 m).
            float phase = 2.8f * Halton(i + 1, 5);
            if (!Shoot(target, distance + phase, offset)) misses.Add($"{offset} from {distance + phase:F2} m");
        }
        // Misses are collected rather than failing at the first, so the message shows whether they
        // cluster at the rim or at certain distances.
        Assert.True(misses.Count == 0, $"{misses.Count} of {ShotsPerRow} shots passed through: {string.Join("; ", misses)}");
    }

    /// <summary>Spread of aim points inside the target's outline as seen along +Z, including its rim.</summary>
    static Vector2 Offset(Target target, int i)
    {
        // Index 0 would give 0 in every base, hence i + 1. For i = 0 the values are 1/2 and 1/3,
        // so u = 0 and v = -1/3.
        float u = Halton(i + 1, 2) * 2f - 1f, v = Halton(i + 1, 3) * 2f - 1f;
        // Every fifth shot grazes the rim.
        float reach = i % 5 == 0 ? 0.985f : 0.95f;
        if (target == Target.Wall) return new Vector2(u, v) * (WallSize * 0.5f * reach);
        // The capsule's outline: a stadium of half width r, straight part of half length (h/2 - r).
        float half = CapsuleHeight * 0.5f - CapsuleRadius;
        float y = v * (half + CapsuleRadius);
        // How far the height reaches into a round cap, zero along the straight part. At y = 0.8 it
        // is 0.3, and the half width below becomes sqrt(0.16 - 0.09), about 0.26.
        float capY = MathF.Max(0f, MathF.Abs(y) - half);
        float width = MathF.Sqrt(MathF.Max(0f, CapsuleRadius * CapsuleRadius - capY * capY));
        // Moves the aim to the full width on one side. Sign(0) is 0 and would aim at the middle,
        // which is just what shot 0 would do; it goes to the right rim instead.
        if (i % 5 == 0) u = MathF.Sign(u == 0f ? 1f : u);
        return new Vector2(u * width * reach, y * reach);
    }

    static bool Shoot(Target target, float distance, Vector2 offset)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var t = w.Create("Target");
        t.Transform.Position = new Vector3(0f, 2f, distance);
        Collider targetCollider = target == Target.Wall
            ? t.AddComponent(new BoxCollider { Size = new Vector3(WallSize, WallSize, WallThickness) })
            : t.AddComponent(new CapsuleCollider { Radius = CapsuleRadius, Height = CapsuleHeight });
        if (target == Target.KinematicCapsule) t.AddComponent(new Rigidbody { IsKinematic = true });
        var targetLog = t.Log();
        var bullet = PhysicsScene.Ball(w, "Bullet", new Vector3(offset.X, 2f + offset.Y, 0f), 0.1f, gravity: false);
        var bulletCollider = bullet.Get<SphereCollider>();
        var bulletLog = bullet.Log();
        host.Step(1);
        bullet.Get<Rigidbody>().AddForce(new Vector3(0f, 0f, 7000f));
        // Stops at the first contact. At 60 frames a second the limit lets the ball fly about 140
        // m, more than twice the longest distance used.
        for (int frame = 0; frame < 60 && targetLog.Collisions.Count == 0; frame++) host.Step(1);
        // The extra frames give a repeated report time to appear, which the exact count of one
        // below would reject.
        host.Step(5);
        bool reported = targetLog.HitsWith(bulletCollider) == 1 && bulletLog.HitsWith(targetCollider) == 1;
        // Head on, a wall stops the ball on its near side.
        bool stopped = target != Target.Wall || bullet.Transform.Position.Z < distance - WallThickness * 0.5f;
        return reported && stopped;
    }

    /// <summary>
    /// Mirrors the digits of index in base b behind the point, giving a value from 0 up to but not
    /// including 1. Index 3 in base 2 is 11, so the result is 0.5 + 0.25 = 0.75.
    /// </summary>
    static float Halton(int index, int b)
    {
        float f = 1f, r = 0f;
        for (int i = index; i > 0; i /= b)
        {
            f /= b;
            r += f * (i % b);
        }
        return r;
    }

    /// <summary>
    /// Expected values follow from a 0.02 s step: Force gives 7000 / 2 * 0.02 = 70, Impulse 30 / 2
    /// = 15, Acceleration 500 * 0.02 = 10 whatever the mass, and VelocityChange is taken as it is.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 7000f, 1f, 140f)]
    [InlineData(ForceMode.Force, 7000f, 2f, 70f)]
    [InlineData(ForceMode.Impulse, 30f, 2f, 15f)]
    [InlineData(ForceMode.VelocityChange, 12f, 5f, 12f)]
    [InlineData(ForceMode.Acceleration, 500f, 5f, 10f)]
    public void A_push_gives_the_velocity_its_mode_promises(ForceMode mode, float force, float mass, float expected)
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball(host.World, "Ball", Vector3.Zero, 0.1f, mass, gravity: false);
        var body = ball.Get<Rigidbody>();
        host.Step(1);
        body.AddForce(new Vector3(0f, 0f, force), mode);
        // A push is only stored until the next physics step, so the velocity must not change yet.
        Assert.Equal(Vector3.Zero, body.Velocity);
        host.Step(3);
        // Several frames have passed, so a force applied again on each step would overshoot this
        // 1% band.
        Assert.InRange(body.Velocity.Z, expected * 0.99f, expected * 1.01f);
        Assert.True(ball.Transform.Position.Z > 0f);
    }
}
