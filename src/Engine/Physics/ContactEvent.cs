using System.Numerics;

namespace Vornhal.Engine;

/// <summary>A buffered first contact of two solid colliders, seen from side A (B's view is the negation).</summary>
internal readonly struct ContactEvent
{
    public ContactEvent(Collider a, Collider b, Vector3 point, Vector3 normalTowardA, Vector3 velocityOfBRelativeToA)
    {
        A = a; B = b;
        ObjectA = a.GameObject; ObjectB = b.GameObject;
        OwnerA = a.body?.OwnerObject; OwnerB = b.body?.OwnerObject;
        Point = point; NormalTowardA = normalTowardA; RelativeVelocity = velocityOfBRelativeToA;
    }

    public readonly Collider A, B;
    public readonly GameObject ObjectA, ObjectB;
    public readonly GameObject? OwnerA, OwnerB;
    public readonly Vector3 Point, NormalTowardA, RelativeVelocity;
}
