using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Effects;

/// <summary>
/// Brings a supply drop down: while its parachute shows it sinks at <see cref="fallSpeed"/> and
/// swings gently under the canopy; once the parachute is hidden (shot away) the crate drops
/// freely. On the ground at <see cref="groundHeight"/> it stops and the canopy sags over it.
/// Purely visual: it moves the transform, there is no physics body.
/// </summary>
public class ParachuteDrop : Component
{
    /// <summary>Metres per second under the canopy.</summary>
    public float fallSpeed = 3f;
    /// <summary>World height of the ground under the drop.</summary>
    public float groundHeight;
    public float gravity = 9.8f;
    public float maxFallSpeed = 30f;
    /// <summary>Swing amplitude in degrees, and its period in seconds.</summary>
    public float swayDegrees = 7f, swayPeriod = 3.2f;
    /// <summary>The canopy object; when it is hidden the crate falls.</summary>
    public GameObject? parachute;
    /// <summary>Height of the canopy's hang point above the crate's base: the pivot of the swing.</summary>
    public float hangHeight = 5.8f;

    Vector3 basePoint;
    Vector3 canopyScale, canopyPlace;
    float speed, clock, sag;
    bool landed, settled;

    /// <summary>The drop is on the ground.</summary>
    public bool Landed => landed;

    protected override void OnStart()
    {
        basePoint = Transform.Position;
        speed = fallSpeed;
        clock = World.Random.Range(0f, swayPeriod);
        if (parachute != null)
        {
            canopyScale = parachute.Transform.LocalScale;
            canopyPlace = parachute.Transform.LocalPosition;
        }
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || settled) return;
        bool chute = parachute != null && parachute.ActiveSelf;
        if (!landed)
        {
            speed = chute ? Mathx.MoveTowards(speed, fallSpeed, gravity * 2f * dt) : MathF.Min(maxFallSpeed, speed + gravity * dt);
            basePoint.Y -= speed * dt;
            if (basePoint.Y <= groundHeight)
            {
                basePoint.Y = groundHeight;
                landed = true;
            }
        }
        clock += dt;
        // The swing dies away on the ground and without the canopy.
        float amplitude = landed || !chute ? 0f : swayDegrees;
        float roll = amplitude * MathF.Sin(MathF.Tau * clock / swayPeriod);
        float pitch = amplitude * 0.5f * MathF.Sin(MathF.Tau * clock / (swayPeriod * 1.37f));
        var tilt = Quat.Euler(pitch, 0f, roll);
        var pivot = basePoint + new Vector3(0f, hangHeight, 0f);
        Transform.SetPositionAndRotation(pivot + Vector3.Transform(new Vector3(0f, -hangHeight, 0f), tilt), tilt);
        if (landed && chute && sag < 1f)
        {
            sag = MathF.Min(1f, sag + dt / 1.5f);
            float k = sag * sag * (3f - 2f * sag);
            // The canopy spills over beside the crate and lies flat on the sand.
            float flat = 1f - 0.9f * k;
            var t = parachute!.Transform;
            t.LocalScale = new Vector3(canopyScale.X * (1f + 0.1f * k), canopyScale.Y * flat, canopyScale.Z * (1f + 0.1f * k));
            t.LocalPosition = canopyPlace + new Vector3(2.9f * k, (0.05f - hangHeight * canopyScale.Y * flat) * k, 0.6f * k);
        }
        // Once down and still, the transform is left alone (a moved collider costs the physics a refresh).
        settled = landed && (!chute || sag >= 1f);
    }
}
