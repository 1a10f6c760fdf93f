using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Physics;

/// <summary>Records the contacts and trigger entries its object hears; an optional reaction runs inside a contact call.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<Collision> Collisions = new();
    public readonly List<Collider> Triggers = new();
    public Action<ContactLog, Collision>? OnHit;

    protected internal override void OnCollision(Collision collision)
    {
        Collisions.Add(collision);
        OnHit?.Invoke(this, collision);
    }

    protected internal override void OnTrigger(Collider other)
    {
        Triggers.Add(other);
    }

    public int HitsWith(Collider other) => Collisions.Count(c => c.Collider == other);
    public int EntriesWith(Collider other) => Triggers.Count(c => c == other);
}
