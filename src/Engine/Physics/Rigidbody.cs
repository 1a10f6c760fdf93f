using System.Numerics;
using Jitter2.Dynamics;

namespace Vornhal.Engine;

/// <summary>
/// Makes its object a physics body made of the colliders on the object and below it (down to objects
/// with a body of their own). A dynamic body moves under gravity, forces and contacts and writes its pose back
/// to the transform after each fixed step; a kinematic body follows its transform and pushes what it meets.
/// Fast, small bodies are swept along their path each step so they cannot pass through thin targets.
/// The body turns about its object's origin (mass and inertia come from the shapes, centred there).
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    bool useGravity = true, isKinematic, freezeRotation;
    float linearDamping, angularDamping = 0.05f;
    Vector3 velocity, angularVelocity;

    internal PhysicsBody? body;
    internal bool pending;
    /// <summary>Velocity change from forces added since the last step; applied at the start of the next one.</summary>
    internal Vector3 pendingDeltaV;

    /// <summary>Mass in kilograms (default 1).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive and finite.");
            mass = value;
            if (body != null) body.MassDirty = true;
        }
    }

    public bool UseGravity { get => useGravity; set { useGravity = value; Apply(); } }

    /// <summary>A kinematic body is moved by its transform and is not moved by forces or contacts.</summary>
    public bool IsKinematic { get => isKinematic; set { isKinematic = value; Apply(); } }

    /// <summary>Contacts and forces never turn a body with frozen rotation.</summary>
    public bool FreezeRotation { get => freezeRotation; set { freezeRotation = value; Apply(); } }

    /// <summary>Loss of linear speed per second, like air drag: each step v *= 1 / (1 + damping · dt). Default 0.</summary>
    public float LinearDamping { get => linearDamping; set { linearDamping = MathF.Max(0f, value); Apply(); } }

    /// <summary>Loss of spin per second, as <see cref="LinearDamping"/>. Default 0.05.</summary>
    public float AngularDamping { get => angularDamping; set { angularDamping = MathF.Max(0f, value); Apply(); } }

    /// <summary>Linear velocity in m/s (for a kinematic body: the velocity it was driven at in the last step).</summary>
    public Vector3 Velocity
    {
        get => body != null ? body.Body.Velocity : velocity;
        set
        {
            velocity = value;
            if (body != null && !isKinematic) body.Body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? body.Body.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = freezeRotation ? Vector3.Zero : value;
            if (body != null && !isKinematic) body.Body.AngularVelocity = angularVelocity;
        }
    }

    /// <summary>Position of the body in the physics world (its object's position until the first step).</summary>
    public Vector3 Position => body != null ? body.Body.Position : Transform.Position;

    /// <summary>True while the physics engine has put the body to sleep.</summary>
    public bool IsSleeping => body != null && !body.Body.IsActive;

    /// <summary>
    /// Pushes the body; the velocity changes at the start of the next fixed step. See <see cref="ForceMode"/>:
    /// a force of 7000 N on 1 kg in <see cref="ForceMode.Force"/> adds 140 m/s.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        pendingDeltaV += mode switch
        {
            ForceMode.Impulse => force / mass,
            ForceMode.VelocityChange => force,
            ForceMode.Acceleration => force * GameTime.FixedStep,
            _ => force / mass * GameTime.FixedStep,
        };
    }

    /// <summary>
    /// Blast push: an impulse of <paramref name="strength"/> newton-seconds at the centre, falling off linearly to
    /// zero at <paramref name="radius"/>, away from <paramref name="centre"/> (measured to the body's position).
    /// A body at or beyond the radius is untouched. <paramref name="upwardsModifier"/> lowers the point the push
    /// comes from by that many metres, so bodies are thrown upwards as well as outwards.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 centre, float radius, float upwardsModifier = 0f)
    {
        if (isKinematic || !(radius > 0f)) return;
        Vector3 p = Position;
        float distance = Vector3.Distance(p, centre);
        if (distance >= radius) return;
        Vector3 from = centre - Vector3.UnitY * upwardsModifier;
        Vector3 dir = p - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        float impulse = strength * (1f - distance / radius);
        AddForce(dir * impulse, ForceMode.Impulse);
    }

    /// <summary>Puts the body to sleep until something touches or pushes it.</summary>
    public void Sleep() => body?.Body.SetActivationState(false);

    public void WakeUp() => body?.Body.SetActivationState(true);

    protected internal override void OnEnable() => World.Physics.RigidbodyEnabled(this);
    protected internal override void OnDisable() => World.Physics.RigidbodyDisabled(this);

    /// <summary>Keeps what the body was doing when it leaves the world, so re-enabling continues from there.</summary>
    internal void RememberMotion()
    {
        if (body == null) return;
        velocity = body.Body.Velocity;
        angularVelocity = body.Body.AngularVelocity;
    }

    void Apply()
    {
        if (body != null) ApplyTo(body.Body, true);
    }

    /// <summary>Copies the settings onto the Jitter body; motion only on creation.</summary>
    internal void ApplyTo(RigidBody jb, bool keepMotion)
    {
        var type = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != type) jb.MotionType = type;
        jb.AffectedByGravity = useGravity;
        jb.Damping = (DampingFactor(linearDamping), DampingFactor(angularDamping));
        var axes = !isKinematic && freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (jb.AllowedMotion != axes) jb.AllowedMotion = axes;
        if (!keepMotion && !isKinematic)
        {
            jb.Velocity = velocity;
            jb.AngularVelocity = freezeRotation ? Vector3.Zero : angularVelocity;
        }
    }

    // Jitter damps by a factor per step; this keeps the per-second meaning at the fixed step.
    static float DampingFactor(float perSecond) => perSecond * GameTime.FixedStep / (1f + perSecond * GameTime.FixedStep);
}
