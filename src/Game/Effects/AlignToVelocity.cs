using Vornhal.Engine;

namespace Vornhal.Game.Effects;

/// <summary>Keeps a projectile's nose along its flight, so tracers read right whatever they were spawned with.</summary>
public class AlignToVelocity : Component
{
    Rigidbody? body;

    protected override void OnStart() => body = GetComponent<Rigidbody>();

    protected override void OnLateUpdate()
    {
        if (body == null) return;
        var v = body.Velocity;
        if (v.LengthSquared() > 1f) Transform.Rotation = Quat.LookRotation(v);
    }
}
