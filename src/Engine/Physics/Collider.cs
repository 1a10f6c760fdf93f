using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vornhal.Engine;

/// <summary>
/// Base of the collision shapes on a scene object. A collider belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its object or above it; without one it is static (code may still move it).
/// Sizes scale with the object's <see cref="Transform.LossyScale"/>. A disabled collider leaves the physics world.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;

    // Adapter state: the body this collider's shapes are in, and its registration.
    internal PhysicsBody? body;
    internal readonly List<RigidBodyShape> shapes = new();
    internal int id;
    internal int index = -1;
    internal int layer;
    internal string? layerName;
    internal int syncedVersion;
    internal Vector3 builtScale;
    internal bool pending, geometryDirty;
    internal int queryStamp;
    // What the last trigger collection saw of this collider; a collider that still matches it cannot have begun
    // or stopped overlapping anything that also still matches.
    internal Vector3 seenPosition;
    internal Quaternion seenOrientation;
    internal int seenId = -1, seenLayer, seenShapes, shapeVersion;
    internal bool seenTrigger, changedSinceSeen;
    /// <summary>As a trigger: the colliders whose overlap with it it found in the last collection, with their ids then.</summary>
    [KeptOnReuse] internal List<(Collider other, int id)>? overlapping;
    /// <summary>The primitive's placed shape from the last registration, taken again while it has the same size.</summary>
    [KeptOnReuse] internal ColliderShape? keptShape;

    /// <summary>A trigger reports entries and never pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (body != null) return body.Owner;
            return gameObject == null || IsStaticOnly ? null : PhysicsWorld.FindOwner(this);
        }
    }

    /// <summary>World-space box around the collider at its object's current pose.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    protected internal sealed override void OnEnable() => World.Physics.ColliderEnabled(this);
    protected internal sealed override void OnDisable() => World.Physics.ColliderDisabled(this);

    /// <summary>Called by subclasses when their size or placement fields change.</summary>
    private protected void GeometryChanged()
    {
        if (gameObject != null && body != null) World.Physics.RebuildCollider(this);
    }

    /// <summary>Mesh colliders never join a body.</summary>
    internal virtual bool IsStaticOnly => false;

    /// <summary>The convex Jitter primitive at the given absolute world scale, centred on the origin; null for meshes.</summary>
    internal virtual RigidBodyShape? CreatePrimitive(Vector3 scale) => null;

    /// <summary>Whether <paramref name="made"/> is the primitive <see cref="CreatePrimitive"/> would make at that scale.</summary>
    internal virtual bool SamePrimitive(RigidBodyShape made, Vector3 scale) => false;

    /// <summary>Centre of the primitive in the object's local frame (before scale).</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Turn of the primitive within the object's frame (capsule axis).</summary>
    internal virtual Quaternion LocalTurn => Quaternion.Identity;

    /// <summary>Radius of the largest sphere about the centre that fits inside the primitive (0 for meshes).</summary>
    internal virtual float InscribedRadius(Vector3 scale) => 0f;

    internal static Vector3 AbsScale(Transform t) => Vector3.Abs(t.LossyScale);

    internal static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    internal const float MinSize = 1e-4f;
}
