using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Effects;

/// <summary>
/// A chunk thrown by a blast: leaves at a random upward angle, tumbles, falls, and comes to rest a
/// little below where it started (about the ground the blast was on). Purely visual: no body.
/// </summary>
public class Debris : Component
{
    public float speed = 14f;
    /// <summary>Cone half-angle about straight up, in degrees.</summary>
    public float spread = 55f;
    public float gravity = 16f;
    Vector3 velocity, spinAxis;
    float spinRate, floor;
    bool resting;

    protected override void OnStart()
    {
        var rnd = World.Random;
        float tilt = rnd.Range(0f, spread) * Mathx.Deg2Rad, turn = rnd.Range(0f, MathF.Tau);
        var dir = new Vector3(MathF.Sin(tilt) * MathF.Cos(turn), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(turn));
        velocity = dir * speed * rnd.Range(0.6f, 1.2f);
        spinAxis = rnd.OnUnitSphere();
        spinRate = rnd.Range(360f, 900f);
        floor = Transform.Position.Y - 0.4f;
    }

    protected override void OnUpdate()
    {
        if (resting) return;
        float dt = Time.DeltaTime;
        velocity.Y -= gravity * dt;
        var p = Transform.Position + velocity * dt;
        if (p.Y <= floor && velocity.Y < 0f)
        {
            p.Y = floor;
            resting = true;
        }
        Transform.Position = p;
        Transform.Rotation = Quat.AngleAxis(spinRate * dt, spinAxis) * Transform.Rotation;
    }
}
