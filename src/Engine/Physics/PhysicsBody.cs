using System.Numerics;
using Jitter2.Dynamics;

namespace Vornhal.Engine;

/// <summary>
/// One Jitter body and what it stands for: a <see cref="Rigidbody"/> with its colliders, or a single static
/// collider. <see cref="Frame"/> is the transform whose pose the body has.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody body, Rigidbody? owner, Transform frame)
    {
        Body = body;
        Owner = owner;
        Frame = frame;
    }

    /// <summary>A record made to be kept as a spare: it has no frame until a body takes it.</summary>
    public static PhysicsBody Spare(RigidBody body)
    {
        var rec = new PhysicsBody(body, null, null!);
        rec.Colliders.EnsureCapacity(2);
        return rec;
    }

    /// <summary>Takes the record (and its Jitter body) for a new body, every field as a fresh record has it.</summary>
    public void Reset(Rigidbody? owner, Transform frame)
    {
        Owner = owner;
        Frame = frame;
        Colliders.Clear();
        Index = -1;
        SyncedVersion = 0;
        MassDirty = false;
        SweepRadius = 0f;
        PreVelocity = Vector3.Zero;
        WasActive = false;
    }

    public readonly RigidBody Body;
    public Rigidbody? Owner { get; private set; }
    public Transform Frame { get; private set; }
    public readonly List<Collider> Colliders = new();

    /// <summary>Slot in the adapter's list of moving or static bodies.</summary>
    public int Index = -1;
    /// <summary>Frame version the body was last synced with, so changes made by code are noticed.</summary>
    public int SyncedVersion;
    public bool MassDirty;
    /// <summary>Smallest inscribed radius among the body's convex shapes; 0 when it has none.</summary>
    public float SweepRadius;
    /// <summary>Velocity before the last step, for the relative velocity of new contacts.</summary>
    public Vector3 PreVelocity;
    /// <summary>Whether the body was awake before the last step (its final pose is written back even if it fell asleep).</summary>
    public bool WasActive;

    public bool IsStatic => Owner == null;
    public bool IsDynamic => Owner != null && !Owner.IsKinematic;
    public GameObject? OwnerObject => Owner?.GameObject;
}
