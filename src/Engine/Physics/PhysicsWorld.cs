using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Vornhal.Engine;

/// <summary>
/// The scene's physics: an adapter over a Jitter2 world. Rigidbodies and colliders register themselves when
/// enabled and leave when disabled or destroyed; structural changes are applied before the next step or query.
/// Each fixed step syncs kinematic and static poses from their transforms, sweeps fast bodies, steps Jitter,
/// writes dynamic poses back, then hands the step's first contacts and trigger entries to components.
/// Layers are <see cref="GameObject.Layer"/> names; every pair of layers collides until told otherwise.
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem
{
    public override int Order => SystemOrder.Physics;
    protected internal override void FixedStep(float fixedDeltaTime) => Step(fixedDeltaTime);
    protected internal override void Shutdown() => Release();

    readonly World world;
    JitterWorld? jitter;
    Vector3 gravity = new(0f, -9.81f, 0f);
    readonly LayerMatrix layers = new();

    // Sized for a level's fight, so a group coming out grows nothing.
    readonly List<PhysicsBody> movers = new(256);
    readonly List<PhysicsBody> statics = new(256);
    readonly List<Collider> colliders = new(256);
    // A volley's copies all join in one frame.
    readonly List<Collider> pendingColliders = new(64);
    readonly List<Rigidbody> pendingBodies = new(64);
    readonly Dictionary<ulong, RigidBodyShape> shapesById = new();
    readonly List<Collider> scratchColliders = new();
    int nextColliderId;

    /// <summary>Friction of every body; Jitter's own default lets carried and resting things slide too easily.</summary>
    const float Friction = 0.6f;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        rayPre = RayPreFilter;
        sweepPre = SweepPreFilter;
        sweepPost = SweepPostFilter;
    }

    /// <summary>Acceleration of gravity on bodies that use it; default (0, -9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (jitter != null) jitter.Gravity = value;
        }
    }

    /// <summary>Bodies in the physics world: one per enabled Rigidbody with its colliders, one per static collider.</summary>
    public int BodyCount
    {
        get { Flush(); return movers.Count + statics.Count; }
    }

    /// <summary>Colliders in the physics world.</summary>
    public int ColliderCount
    {
        get { Flush(); return colliders.Count; }
    }

    /// <summary>Sets whether objects on layers <paramref name="a"/> and <paramref name="b"/> touch (triggers included).</summary>
    public void SetLayerCollision(string a, string b, bool collide) => layers.Set(layers.IndexOf(a), layers.IndexOf(b), collide);

    public bool GetLayerCollision(string a, string b) => layers.Collide(layers.IndexOf(a), layers.IndexOf(b));

    JitterWorld Jitter => jitter ??= CreateJitter();

    /// <summary>Frees the physics engine's unmanaged memory at exit; a later use starts a fresh one.</summary>
    internal void Release()
    {
        jitter?.Dispose();
        jitter = null;
        spareBodies.Clear();
        sparesWanted = 0;
    }

    JitterWorld CreateJitter()
    {
        var w = new JitterWorld
        {
            Gravity = gravity,
            BroadPhaseFilter = new PairFilter(layers),
            AllowDeactivation = true,
            // The regular solver's order depends on where Jitter's buffers land in memory, so the same scene
            // played twice (in two processes) would drift apart.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        JitterCapacity.SizeWorld(w);
        JitterCapacity.WarmSweeps(w);
        JitterCapacity.WarmQueries();
        return w;
    }

    // Registration ------------------------------------------------------------------------------

    internal void ColliderEnabled(Collider c) => MarkPending(c);

    internal void ColliderDisabled(Collider c)
    {
        if (c.body != null) Detach(c);
    }

    internal void RebuildCollider(Collider c)
    {
        c.geometryDirty = true;
        MarkPending(c);
    }

    internal void RigidbodyEnabled(Rigidbody rb)
    {
        if (rb.pending) return;
        rb.pending = true;
        pendingBodies.Add(rb);
    }

    internal void RigidbodyDisabled(Rigidbody rb)
    {
        var rec = rb.body;
        if (rec == null) return;
        rb.RememberMotion();
        // The colliders look for a new home at the next flush: a body further up, or static.
        for (int i = 0; i < rec.Colliders.Count; i++)
        {
            var c = rec.Colliders[i];
            Unregister(c);
            if (c.IsActiveAndEnabled) MarkPending(c);
        }
        rec.Colliders.Clear();
        RemoveAt(movers, rec);
        Retire(rec);
        rb.body = null;
    }

    void MarkPending(Collider c)
    {
        if (c.pending) return;
        c.pending = true;
        pendingColliders.Add(c);
    }

    /// <summary>
    /// The nearest enabled Rigidbody on the collider's object or above it; with <paramref name="hidden"/>, the one that
    /// will own it once its tree is active (a tree kept hidden for later).
    /// </summary>
    internal static Rigidbody? FindOwner(Collider c, bool hidden = false)
    {
        if (c.IsStaticOnly) return null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && (hidden ? rb.Enabled : rb.IsActiveAndEnabled) && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    /// <summary>Applies registrations made since the last step or query.</summary>
    void Flush()
    {
        if (pendingBodies.Count == 0 && pendingColliders.Count == 0) return;
        for (int i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            rb.pending = false;
            if (!rb.IsActiveAndEnabled || rb.body != null) continue;
            CreateBody(rb);
            // A new body takes over the colliders below it from static bodies or a body further up.
            scratchColliders.Clear();
            rb.GameObject.GetComponentsInChildren(scratchColliders);
            for (int k = 0; k < scratchColliders.Count; k++)
                if (scratchColliders[k].IsActiveAndEnabled) MarkPending(scratchColliders[k]);
        }
        pendingBodies.Clear();
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.pending = false;
            if (!c.IsActiveAndEnabled || c.IsDestroyed) continue;
            Place(c);
        }
        pendingColliders.Clear();
    }

    /// <summary>Recomputes mass and sweep size of bodies whose shapes or mass changed.</summary>
    void UpdateMasses()
    {
        for (int i = 0; i < movers.Count; i++)
            if (movers[i].MassDirty) UpdateMass(movers[i]);
    }

    void Place(Collider c)
    {
        var owner = FindOwner(c);
        if (c.body != null)
        {
            if (!c.geometryDirty && c.body.Owner == owner) return;
            Detach(c);
        }
        Attach(c, owner);
    }

    PhysicsBody CreateBody(Rigidbody rb)
    {
        var rec = NewBody(rb.Transform, rb);
        rb.ApplyTo(rec.Body, keepMotion: false);
        rec.MassDirty = true;
        rec.Index = movers.Count;
        movers.Add(rec);
        rb.body = rec;
        return rec;
    }

    PhysicsBody CreateStatic(Collider c)
    {
        var rec = NewBody(c.Transform, null);
        rec.Body.MotionType = MotionType.Static;
        rec.Index = statics.Count;
        statics.Add(rec);
        return rec;
    }

    // Placed at its transform before anything else: a static body moved while still awake stays
    // awake, and its shapes' boxes would then be refreshed every step.
    PhysicsBody NewBody(Transform t, Rigidbody? rb)
    {
        PhysicsBody rec;
        // A spare still waiting for the step that wakes it would join the world a step late: make a fresh one.
        if (spareBodies.Count > 0 && spareBodies.Peek().Body.IsActive)
        {
            rec = spareBodies.Dequeue();
            rec.Reset(rb, t);
            fresh.ApplyTo(rec.Body);
        }
        else rec = new PhysicsBody(MakeJitterBody(), rb, t);
        var jb = rec.Body;
        jb.Tag = rec;
        jb.Friction = Friction;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        rec.SyncedVersion = t.Version;
        return rec;
    }

    // Bodies that left the world, oldest first: shapeless, still and kept awake, for a later body to take
    // (a pooled projectile reborn, a body enabled again), so neither side allocates. A scene's worth of statics
    // left behind by a load is not kept: past the cap a body is removed from Jitter.
    const int MaxSpareBodies = 64;
    readonly Queue<PhysicsBody> spareBodies = new(MaxSpareBodies);
    FreshBody fresh;
    // Spares asked for by copies made ahead (made at the next step, after the scene's own bodies took theirs),
    // and how many are kept: never fewer than those copies can hold at once.
    int sparesWanted, spareCap = MaxSpareBodies;

    /// <summary>
    /// Makes ahead what a copy kept for later (a pooled shot or effect, built inactive) needs when it first joins the
    /// world: its colliders' shapes and trigger lists now, and a spare body for each body it will have at the next
    /// step. Its first life then builds nothing in the physics world. A copy spawned at another scale makes its shapes then.
    /// </summary>
    public void Prepare(GameObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        scratchColliders.Clear();
        copy.GetComponentsInChildren(scratchColliders, includeInactive: true);
        int bodies = 0;
        foreach (var c in scratchColliders)
        {
            if (c.IsTrigger) c.overlapping ??= new List<(Collider, int)>(OverlapRoom);
            if (c.keptShape == null && NewShape(c, Collider.AbsScale(c.Transform), JVector.Zero, JMatrix.Identity) is { } shape)
            {
                c.keptShape = shape;
                c.shapes.EnsureCapacity(1);
            }
            if (FindOwner(c, hidden: true) == null) bodies++;
        }
        scratchColliders.Clear();
        foreach (var rb in copy.GetComponentsInChildren<Rigidbody>(includeInactive: true)) if (rb.Enabled) bodies++;
        sparesWanted += bodies;
    }

    /// <summary>Tops the spares up to what copies made ahead asked for, once the scene's own bodies have taken theirs.</summary>
    void MakeWantedSpares()
    {
        if (sparesWanted == 0) return;
        spareCap = Math.Max(MaxSpareBodies, sparesWanted);
        while (spareBodies.Count < sparesWanted) Retire(PhysicsBody.Spare(MakeJitterBody()));
        sparesWanted = 0;
    }

    /// <summary>A new Jitter body with room for its contacts; the first one made shows what a fresh body is.</summary>
    RigidBody MakeJitterBody()
    {
        var body = Jitter.CreateRigidBody();
        JitterCapacity.SizeBody(body);
        if (!fresh.Known) fresh = FreshBody.Of(body);
        return body;
    }

    /// <summary>A body out of the world: removed from Jitter, or kept as a spare.</summary>
    void Retire(PhysicsBody rec)
    {
        var jb = rec.Body;
        if (spareBodies.Count >= spareCap)
        {
            Jitter.Remove(jb);
            return;
        }
        var shapes = jb.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        jb.Tag = null;
        jb.EnableCcd = false;
        jb.MotionType = MotionType.Kinematic;
        jb.Velocity = Vector3.Zero;
        jb.AngularVelocity = Vector3.Zero;
        // Awake, so the one that takes it is in the simulation at once, as a fresh body is.
        jb.DeactivationTime = SpareAwake;
        jb.SetMassInertia();
        jb.SetActivationState(true);
        rec.Reset(null, rec.Frame);
        spareBodies.Enqueue(rec);
    }

    static readonly TimeSpan SpareAwake = TimeSpan.FromDays(365);

    /// <summary>What Jitter gives a body it has just made, put back on a spare when it is taken.</summary>
    struct FreshBody
    {
        public bool Known;
        float friction, restitution;
        TimeSpan deactivationTime;
        (float, float) deactivationThreshold, damping;
        MotionAxes allowedMotion;
        bool gravity, gyroscopic;

        public static FreshBody Of(RigidBody b) => new()
        {
            Known = true,
            friction = b.Friction, restitution = b.Restitution,
            deactivationTime = b.DeactivationTime, deactivationThreshold = b.DeactivationThreshold,
            damping = b.Damping, allowedMotion = b.AllowedMotion,
            gravity = b.AffectedByGravity, gyroscopic = b.EnableGyroscopicForces,
        };

        public readonly void ApplyTo(RigidBody b)
        {
            b.MotionType = MotionType.Dynamic;
            b.Friction = friction;
            b.Restitution = restitution;
            b.DeactivationTime = deactivationTime;
            b.DeactivationThreshold = deactivationThreshold;
            b.Damping = damping;
            if (b.AllowedMotion != allowedMotion) b.AllowedMotion = allowedMotion;
            b.AffectedByGravity = gravity;
            b.EnableGyroscopicForces = gyroscopic;
            b.EnableCcd = false;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            b.Force = Vector3.Zero;
            b.Torque = Vector3.Zero;
        }
    }

    void Attach(Collider c, Rigidbody? owner)
    {
        var rec = owner != null ? owner.body ?? CreateBody(owner) : CreateStatic(c);
        c.body = rec;
        c.id = ++nextColliderId;
        c.layerName = c.GameObject.Layer;
        c.layer = layers.IndexOf(c.layerName);
        c.geometryDirty = false;
        var t = c.Transform;
        c.builtScale = Collider.AbsScale(t);
        c.syncedVersion = t.Version;
        if (c is MeshCollider mesh)
        {
            mesh.CreateTriangles(c.shapes, t.LossyScale);
            if (c.shapes.Count > 0) rec.Body.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        }
        else
        {
            RelativePose(c, rec, out var pos, out var rot);
            var m = JMatrix.CreateFromQuaternion(rot);
            var shape = c.keptShape;
            // The collider's last shape comes back while it is the very primitive a fresh one would be.
            if (shape != null && shape.RigidBody == null && c.SamePrimitive(shape.OriginalShape, c.builtScale))
            {
                shape.Translation = pos;
                shape.Transformation = m;
            }
            else shape = c.keptShape = NewShape(c, c.builtScale, pos, m);
            if (shape != null)
            {
                c.shapes.Add(shape);
                rec.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }
        for (int i = 0; i < c.shapes.Count; i++) shapesById[c.shapes[i].ShapeId] = c.shapes[i];
        rec.Colliders.Add(c);
        c.index = colliders.Count;
        colliders.Add(c);
        if (!rec.IsStatic) rec.MassDirty = true;
    }

    /// <summary>The collider's primitive at that scale, placed in its body; null for meshes.</summary>
    static ColliderShape? NewShape(Collider c, Vector3 scale, JVector position, JMatrix rotation) =>
        c.CreatePrimitive(scale) is { } primitive ? new ColliderShape(c, primitive, position, rotation) : null;

    void Detach(Collider c)
    {
        var rec = c.body!;
        if (rec.IsStatic)
        {
            Unregister(c);
            rec.Colliders.Clear();
            RemoveAt(statics, rec);
            Retire(rec);
            return;
        }
        for (int i = 0; i < c.shapes.Count; i++) rec.Body.RemoveShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
        Unregister(c);
        rec.Colliders.Remove(c);
        rec.MassDirty = true;
    }

    /// <summary>Forgets the collider's shapes and registration (the shapes must already be off their body or going with it).</summary>
    void Unregister(Collider c)
    {
        for (int i = 0; i < c.shapes.Count; i++) shapesById.Remove(c.shapes[i].ShapeId);
        c.shapes.Clear();
        c.overlapping?.Clear();
        c.body = null;
        int last = colliders.Count - 1;
        if (c.index >= 0 && c.index <= last && colliders[c.index] == c)
        {
            var moved = colliders[last];
            colliders[c.index] = moved;
            moved.index = c.index;
            colliders.RemoveAt(last);
        }
        c.index = -1;
    }

    static void RemoveAt(List<PhysicsBody> list, PhysicsBody rec)
    {
        int last = list.Count - 1;
        var moved = list[last];
        list[rec.Index] = moved;
        moved.Index = rec.Index;
        list.RemoveAt(last);
        rec.Index = -1;
    }

    void UpdateMass(PhysicsBody rec)
    {
        rec.MassDirty = false;
        var rb = rec.Owner!;
        float sweep = float.MaxValue;
        bool any = false;
        for (int i = 0; i < rec.Colliders.Count; i++)
        {
            var c = rec.Colliders[i];
            if (c.shapes.Count == 0) continue;
            any = true;
            sweep = MathF.Min(sweep, c.InscribedRadius(c.builtScale));
        }
        rec.SweepRadius = any ? MathF.Max(sweep, Collider.MinSize) : 0f;
        rec.Body.SetMassInertia(rb.Mass);
    }

    /// <summary>Pose of a collider's primitive in its body's frame (the frame transform's position and rotation, unscaled).</summary>
    static void RelativePose(Collider c, PhysicsBody rec, out Vector3 position, out Quaternion rotation)
    {
        var t = c.Transform;
        var frame = rec.Frame;
        Vector3 centre = t.TransformPoint(c.LocalCenter);
        Quaternion turn = t.Rotation * c.LocalTurn;
        if (frame == t)
        {
            position = Vector3.Transform(centre - t.Position, Quaternion.Conjugate(t.Rotation));
            rotation = c.LocalTurn;
            return;
        }
        Quaternion inv = Quaternion.Conjugate(frame.Rotation);
        position = Vector3.Transform(centre - frame.Position, inv);
        rotation = Quaternion.Normalize(inv * turn);
    }
}
