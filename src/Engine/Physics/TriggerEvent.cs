namespace Vornhal.Engine;

/// <summary>A buffered start of overlap between a trigger and another collider.</summary>
internal readonly struct TriggerEvent
{
    public TriggerEvent(Collider a, Collider b)
    {
        A = a; B = b;
        ObjectA = a.GameObject; ObjectB = b.GameObject;
        OwnerA = a.body?.OwnerObject; OwnerB = b.body?.OwnerObject;
    }

    public readonly Collider A, B;
    public readonly GameObject ObjectA, ObjectB;
    public readonly GameObject? OwnerA, OwnerB;
}
