using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Effects;

/// <summary>
/// Foam behind a boat: emits in proportion to how fast its object moves over the water, so a
/// carrier under way draws a wake and a stopped one leaves the foam to fade.
/// </summary>
public class WakeFoam : Component
{
    /// <summary>Particles per metre travelled.</summary>
    public float perMetre = 1.2f;
    public float maxRate = 90f;
    ParticleSystem? foam;
    Vector3 last;
    bool seen;

    // Room for the fastest wake now: the boat speeds up in the middle of the fight.
    protected override void OnCreate() => GetComponent<ParticleSystem>()?.ReserveForRate(maxRate);

    protected override void OnStart() => foam = GetComponent<ParticleSystem>();

    protected override void OnUpdate()
    {
        if (foam == null) return;
        var p = Transform.Position;
        float dt = Time.DeltaTime;
        if (seen && dt > 0f)
        {
            var d = p - last;
            float speed = new Vector2(d.X, d.Z).Length() / dt;
            foam.Rate = MathF.Min(maxRate, speed * perMetre);
        }
        last = p;
        seen = true;
    }
}
