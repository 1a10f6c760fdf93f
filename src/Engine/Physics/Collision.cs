using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// What a component hears about a first contact of two solid colliders. A value: a receiver that keeps it keeps
/// its own copy, and reporting a contact allocates nothing.
/// </summary>
public readonly struct Collision
{
    public Collision(Collider collider, GameObject gameObject, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider; GameObject = gameObject; Point = point; Normal = normal; RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }
    /// <summary>The other side's object: the owner of its body, else the collider's own object.</summary>
    public GameObject GameObject { get; }
    public Transform Transform => GameObject.Transform;
    /// <summary>Where the two touched, in world space.</summary>
    public Vector3 Point { get; }
    /// <summary>Unit contact normal pointing from the other side towards the side that hears it.</summary>
    public Vector3 Normal { get; }
    /// <summary>The other side's velocity minus this side's, just before the step in which they met.</summary>
    public Vector3 RelativeVelocity { get; }
    /// <summary>The other side's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
