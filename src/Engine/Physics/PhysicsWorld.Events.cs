using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vornhal.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>A pair Jitter no longer lists still counts as touching while its shapes are closer than this.</summary>
    const float ContactMargin = 0.02f;
    // Contact bits: currently valid (0-3) or used by the last solve (4-7).
    const uint AnyContact = ContactData.MaskContactAll | (ContactData.MaskContactAll << 4);

    // Sized for a fight's worth of touching pairs and entries, so a busy step grows nothing.
    readonly Dictionary<ColliderPair, ContactState> touching = new(128);
    readonly List<ColliderPair> separated = new(64);
    // Trigger pairs overlapping after the last step, rebuilt every step.
    HashSet<ColliderPair> triggersBefore = new(256), triggersNow = new(256);
    readonly List<ContactEvent> contactEvents = new(64);
    readonly List<TriggerEvent> triggerEvents = new(64);
    readonly List<IDynamicTreeProxy> proxies = new(64);
    int stepIndex;

    /// <summary>
    /// Marks a solid pair as touching in this step. Returns the buffer slot its first contact goes to (a new slot
    /// at the end, or the slot of this step's contact that it replaces), or -1 when there is nothing to report.
    /// </summary>
    int Touch(Collider a, RigidBodyShape shapeA, Collider b, RigidBodyShape shapeB)
    {
        ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(touching, new ColliderPair(a.id, b.id), out bool existed);
        if (existed && st.SeenStep == stepIndex)
        {
            // A mesh touches through several triangles, listed in no fixed order: keep the same one every run.
            if (ShapeOrder(st.ShapeA, st.ShapeB) <= ShapeOrder(shapeA, shapeB)) return -1;
            Set(ref st, a, shapeA, b, shapeB);
            return st.EventIndex;
        }
        Set(ref st, a, shapeA, b, shapeB);
        st.EventIndex = existed ? -1 : contactEvents.Count;
        return st.EventIndex;
    }

    void Set(ref ContactState st, Collider a, RigidBodyShape shapeA, Collider b, RigidBodyShape shapeB)
    {
        st.A = a; st.IdA = a.id; st.ShapeA = shapeA;
        st.B = b; st.IdB = b.id; st.ShapeB = shapeB;
        st.SeenStep = stepIndex;
    }

    void Put(int slot, in ContactEvent e)
    {
        if (slot == contactEvents.Count) contactEvents.Add(e);
        else contactEvents[slot] = e;
    }

    static ulong ShapeOrder(RigidBodyShape a, RigidBodyShape b) => Math.Min(a.ShapeId, b.ShapeId) ^ (Math.Max(a.ShapeId, b.ShapeId) << 32);

    /// <summary>Solid pairs touching after the step, from Jitter's contacts and the sweeps; new ones are buffered.</summary>
    void CollectContacts()
    {
        var contacts = Jitter.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & AnyContact) == 0) continue;
            if (!shapesById.TryGetValue(cd.Key.Key1, out var sa) || !shapesById.TryGetValue(cd.Key.Key2, out var sb)) continue;
            var a = ((IColliderShape)sa).Collider;
            var b = ((IColliderShape)sb).Collider;
            int slot = Touch(a, sa, b, sb);
            if (slot >= 0) Put(slot, MakeContact(a, b, ref cd));
        }
        separated.Clear();
        foreach (var kv in touching)
        {
            var st = kv.Value;
            if (st.SeenStep == stepIndex) continue;
            bool stillSolid = st.Valid && !st.A.IsTrigger && !st.B.IsTrigger && layers.Collide(st.A.layer, st.B.layer);
            if (!stillSolid || !StillTouching(in st)) separated.Add(kv.Key);
        }
        for (int i = 0; i < separated.Count; i++) touching.Remove(separated[i]);
    }

    /// <summary>
    /// Whether a pair Jitter no longer lists still touches: its last shapes are within the margin, or, against a
    /// mesh, any of that mesh's triangles around the other shape is.
    /// </summary>
    bool StillTouching(in ContactState s)
    {
        if (Near(s.ShapeA, s.A, s.ShapeB, s.B)) return true;
        if (s.ShapeA is MeshTriangleShape) return NearMesh(s.ShapeB, s.B, s.A);
        if (s.ShapeB is MeshTriangleShape) return NearMesh(s.ShapeA, s.A, s.B);
        return false;
    }

    bool NearMesh(RigidBodyShape shape, Collider owner, Collider mesh)
    {
        JBoundingBox box = shape.WorldBoundingBox;
        JVector pad = new(ContactMargin);
        box.Min -= pad;
        box.Max += pad;
        proxies.Clear();
        var sink = new ProxySink(proxies);
        Jitter.DynamicTree.Query(ref sink, in box);
        for (int i = 0; i < proxies.Count; i++)
            if (proxies[i] is MeshTriangleShape tri && tri.Collider == mesh && Near(shape, owner, tri, mesh)) return true;
        return false;
    }

    static bool Near(RigidBodyShape shapeA, Collider a, RigidBodyShape shapeB, Collider b)
    {
        ref var da = ref a.body!.Body.Data;
        ref var db = ref b.body!.Body.Data;
        bool apart = NarrowPhase.Distance(in shapeA, in shapeB, in da.Orientation, in db.Orientation, in da.Position, in db.Position,
            out _, out _, out _, out float distance);
        return !apart || distance < ContactMargin;
    }

    static ContactEvent MakeContact(Collider a, Collider b, ref ContactData cd)
    {
        uint mask = cd.UsageMask;
        // Prefer a valid contact point, else one the solver just used.
        if ((mask & ContactData.MaskContactAll) == 0) mask >>= 4;
        ref var ct = ref cd.Contact0;
        if ((mask & ContactData.MaskContact0) == 0)
        {
            if ((mask & ContactData.MaskContact1) != 0) ct = ref cd.Contact1;
            else if ((mask & ContactData.MaskContact2) != 0) ct = ref cd.Contact2;
            else ct = ref cd.Contact3;
        }
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        Vector3 p1 = (Vector3)b1.Position + ct.RelativePosition1;
        Vector3 p2 = (Vector3)b2.Position + ct.RelativePosition2;
        // Jitter's normal pushes the second body along it.
        Vector3 n = ct.Normal;
        bool aFirst = a.body!.Body.Handle == cd.Body1;
        Vector3 towardA = aFirst ? -n : n;
        Vector3 relative = b.body!.PreVelocity - a.body.PreVelocity;
        return new ContactEvent(a, b, (p1 + p2) * 0.5f, towardA, relative);
    }

    /// <summary>
    /// Jitter only tests pairs with an awake dynamic body, and triggers are kept out of its contacts, so every
    /// trigger looks for what overlaps it, whatever moved them. A trigger that has not moved, turned, changed its
    /// shapes, layer or registration since the last step keeps the overlaps it found with colliders that have not
    /// either, and tests only the colliders that did; any other trigger queries the tree.
    /// </summary>
    void CollectTriggers()
    {
        triggersNow.Clear();
        changedColliders.Clear();
        bool layersChanged = layers.Version != seenLayerVersion;
        seenLayerVersion = layers.Version;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            ref var d = ref c.body!.Body.Data;
            bool same = !layersChanged && c.seenId == c.id && c.seenLayer == c.layer && c.seenShapes == c.shapeVersion &&
                        c.seenTrigger == c.IsTrigger && (Vector3)d.Position == c.seenPosition && (Quaternion)d.Orientation == c.seenOrientation;
            c.changedSinceSeen = !same;
            if (!same) changedColliders.Add(c);
            // What was seen this step; the trigger pass below reads only the change flags.
            c.seenId = c.id;
            c.seenLayer = c.layer;
            c.seenShapes = c.shapeVersion;
            c.seenTrigger = c.IsTrigger;
            c.seenPosition = d.Position;
            c.seenOrientation = d.Orientation;
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (!t.IsTrigger) continue;
            t.overlapping ??= new List<(Collider, int)>(OverlapRoom);
            if (t.changedSinceSeen || QueryEveryTrigger) QueryTrigger(t);
            else UpdateTrigger(t);
        }
        for (int i = 0; i < sweptTriggers.Count; i++)
        {
            var e = sweptTriggers[i];
            if (e.Mover.body == null || e.Trigger.body == null) continue;
            var pair = new ColliderPair(e.Mover.id, e.Trigger.id);
            if (!triggersNow.Add(pair) || triggersBefore.Contains(pair)) continue;
            triggerEvents.Add(new TriggerEvent(e.Trigger, e.Mover));
        }
        sweptTriggers.Clear();
        (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
    }

    readonly List<Collider> changedColliders = new();
    /// <summary>Overlaps a trigger holds before its list grows.</summary>
    const int OverlapRoom = 8;
    /// <summary>Every trigger queries the tree each step (the plain way, kept to check the incremental one against).</summary>
    internal bool QueryEveryTrigger;
    int seenLayerVersion;

    /// <summary>Everything the trigger's shapes overlap, from the tree.</summary>
    void QueryTrigger(Collider t)
    {
        var rec = t.body!;
        var found = t.overlapping!;
        found.Clear();
        var tree = Jitter.DynamicTree;
        for (int k = 0; k < t.shapes.Count; k++)
        {
            var shape = t.shapes[k];
            JBoundingBox box = shape.WorldBoundingBox;
            proxies.Clear();
            var sink = new ProxySink(proxies);
            tree.Query(ref sink, in box);
            for (int p = 0; p < proxies.Count; p++)
            {
                if (proxies[p] is not IColliderShape tagged) continue;
                var other = tagged.Collider;
                var otherBody = other.body;
                if (other == t || otherBody == null || otherBody == rec) continue;
                if (!layers.Collide(t.layer, other.layer)) continue;
                var pair = new ColliderPair(t.id, other.id);
                if (triggersNow.Contains(pair)) continue;
                if (!Overlap(shape, rec.Body, (RigidBodyShape)proxies[p], otherBody.Body)) continue;
                Found(t, other, pair);
            }
        }
    }

    /// <summary>The trigger has not changed: its overlaps with unchanged colliders stand; changed ones are tested.</summary>
    void UpdateTrigger(Collider t)
    {
        var rec = t.body!;
        var found = t.overlapping!;
        int w = 0;
        for (int i = 0; i < found.Count; i++)
        {
            var (other, id) = found[i];
            if (other.body == null || other.id != id || other.changedSinceSeen) continue;
            var pair = new ColliderPair(t.id, id);
            if (!triggersNow.Add(pair)) continue;
            if (!triggersBefore.Contains(pair)) triggerEvents.Add(new TriggerEvent(t, other));
            found[w++] = found[i];
        }
        found.RemoveRange(w, found.Count - w);
        for (int i = 0; i < changedColliders.Count; i++)
        {
            var other = changedColliders[i];
            var otherBody = other.body;
            if (other == t || otherBody == null || otherBody == rec) continue;
            if (!layers.Collide(t.layer, other.layer)) continue;
            var pair = new ColliderPair(t.id, other.id);
            if (triggersNow.Contains(pair)) continue;
            if (Overlaps(t, other)) Found(t, other, pair);
        }
    }

    bool Overlaps(Collider t, Collider other)
    {
        var bodyT = t.body!.Body;
        var bodyO = other.body!.Body;
        for (int k = 0; k < t.shapes.Count; k++)
        {
            var shape = t.shapes[k];
            JBoundingBox box = shape.WorldBoundingBox;
            for (int q = 0; q < other.shapes.Count; q++)
            {
                var o = other.shapes[q];
                JBoundingBox ob = o.WorldBoundingBox;
                if (ob.Min.X > box.Max.X || ob.Max.X < box.Min.X || ob.Min.Y > box.Max.Y || ob.Max.Y < box.Min.Y ||
                    ob.Min.Z > box.Max.Z || ob.Max.Z < box.Min.Z) continue;
                if (Overlap(shape, bodyT, o, bodyO)) return true;
            }
        }
        return false;
    }

    void Found(Collider t, Collider other, ColliderPair pair)
    {
        triggersNow.Add(pair);
        t.overlapping!.Add((other, other.id));
        if (!triggersBefore.Contains(pair)) triggerEvents.Add(new TriggerEvent(t, other));
    }

    static bool Overlap(RigidBodyShape a, Jitter2.Dynamics.RigidBody bodyA, RigidBodyShape b, Jitter2.Dynamics.RigidBody bodyB)
    {
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        return NarrowPhase.Overlap(in a, in b, in da.Orientation, in db.Orientation, in da.Position, in db.Position);
    }

    // Delivery ---------------------------------------------------------------------------------

    /// <summary>Hands the step's events to components, on the main thread, after the step.</summary>
    void Deliver()
    {
        // Jitter lists contacts in an order that depends on memory layout; hand them out in registration order.
        if (contactEvents.Count > 1) contactEvents.Sort(ContactOrder);
        if (triggerEvents.Count > 1) triggerEvents.Sort(TriggerOrder);
        for (int i = 0; i < contactEvents.Count; i++)
        {
            var e = contactEvents[i];
            var struckA = e.OwnerA ?? e.ObjectA;
            var struckB = e.OwnerB ?? e.ObjectB;
            CallCollision(e.ObjectA, e.B, struckB, e.Point, e.NormalTowardA, e.RelativeVelocity);
            if (e.OwnerA != null && e.OwnerA != e.ObjectA) CallCollision(e.OwnerA, e.B, struckB, e.Point, e.NormalTowardA, e.RelativeVelocity);
            CallCollision(e.ObjectB, e.A, struckA, e.Point, -e.NormalTowardA, -e.RelativeVelocity);
            if (e.OwnerB != null && e.OwnerB != e.ObjectB) CallCollision(e.OwnerB, e.A, struckA, e.Point, -e.NormalTowardA, -e.RelativeVelocity);
        }
        contactEvents.Clear();
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var e = triggerEvents[i];
            CallTrigger(e.ObjectA, e.B);
            if (e.OwnerA != null && e.OwnerA != e.ObjectA) CallTrigger(e.OwnerA, e.B);
            CallTrigger(e.ObjectB, e.A);
            if (e.OwnerB != null && e.OwnerB != e.ObjectB) CallTrigger(e.OwnerB, e.A);
        }
        triggerEvents.Clear();
    }

    static readonly Comparison<ContactEvent> ContactOrder = static (x, y) => PairOrder(x.A, x.B, y.A, y.B);
    static readonly Comparison<TriggerEvent> TriggerOrder = static (x, y) => PairOrder(x.A, x.B, y.A, y.B);

    static int PairOrder(Collider xa, Collider xb, Collider ya, Collider yb)
    {
        int c = Math.Min(xa.id, xb.id).CompareTo(Math.Min(ya.id, yb.id));
        return c != 0 ? c : Math.Max(xa.id, xb.id).CompareTo(Math.Max(ya.id, yb.id));
    }

    void CallCollision(GameObject go, Collider other, GameObject struck, Vector3 point, Vector3 normal, Vector3 relative) =>
        ContactDispatch.Collision(world, go, other, struck, point, normal, relative);

    void CallTrigger(GameObject go, Collider other) => ContactDispatch.Trigger(world, go, other);
}
