using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JitterWorld = Jitter2.World;

namespace Vornhal.Engine;

/// <summary>
/// Room made ahead in Jitter's own sets, which it grows on first use in the middle of a step: a body's set of
/// contacts at its first touch, each shard of the world's contact table at its first pair, and the spare pair records. Made when the world
/// and each body are made (frames that allocate anyway), so a first contact later in a level allocates nothing.
/// Jitter offers no way to size them; if a later Jitter has other names, nothing is sized and everything still works.
/// </summary>
internal static class JitterCapacity
{
    /// <summary>Contacts a body may hold at once before its set grows (a projectile or a soldier touches few things).</summary>
    const int BodyContacts = 3;
    /// <summary>Pairs each shard of the contact table holds before it grows (17 shards: a few hundred pairs in all).</summary>
    const int PairsPerShard = 16;
    /// <summary>Spare pair records Jitter takes before it makes new ones (it keeps those a parted pair gives back).</summary>
    const int SparePairs = 64;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    static bool bodiesMissing;

    public static void SizeBody(RigidBody body)
    {
        if (bodiesMissing) return;
        try { ContactsOf(body)?.EnsureCapacity(BodyContacts); }
        catch (MissingFieldException) { bodiesMissing = true; }
    }

    /// <summary>Fast bodies Jitter's continuous detection sweeps in one step before its lists grow.</summary>
    const int FastBodies = 16;

    /// <summary>
    /// Jitter's continuous detection keeps a record per fast body it sweeps, made the first time that many are swept
    /// in one step, and each record's list of hits grows at its first hit. An empty world steps once with that many
    /// fast spheres far below everything, each into a plate of its own, then drops them all.
    /// </summary>
    public static void WarmSweeps(JitterWorld world)
    {
        var made = new RigidBody[2 * FastBodies];
        for (int i = 0; i < FastBodies; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new Jitter2.Collision.Shapes.SphereShape(0.1f));
            b.Position = new Jitter2.LinearMath.JVector(i * 100f, -1e5f, 0f);
            b.AffectedByGravity = false;
            b.EnableCcd = true;
            b.Velocity = new Jitter2.LinearMath.JVector(0f, 0f, 100f);
            // 1 m ahead: the step's 2 m sweep meets it.
            var plate = world.CreateRigidBody();
            plate.AddShape(new Jitter2.Collision.Shapes.BoxShape(1f, 1f, 0.2f));
            plate.Position = new Jitter2.LinearMath.JVector(i * 100f, -1e5f, 1f);
            plate.MotionType = MotionType.Static;
            made[2 * i] = b;
            made[2 * i + 1] = plate;
        }
        world.Step(0.02f, multiThread: false);
        foreach (var b in made) world.Remove(b);
    }

    /// <summary>
    /// The first distance and overlap queries on a thread make their scratch; asked once here, on the thread that
    /// makes the world, they are ready when a fight's first pair parts or first trigger is entered.
    /// </summary>
    public static void WarmQueries()
    {
        // Typed as the adapter types them, so the same code is made ready.
        RigidBodyShape a = new Jitter2.Collision.Shapes.SphereShape(0.1f), b = new Jitter2.Collision.Shapes.BoxShape(1f);
        var turn = Jitter2.LinearMath.JQuaternion.Identity;
        var at = Jitter2.LinearMath.JVector.Zero;
        var apart = new Jitter2.LinearMath.JVector(2f, 0f, 0f);
        Jitter2.Collision.NarrowPhase.Distance(in a, in b, in turn, in turn, in at, in apart, out _, out _, out _, out float _);
        Jitter2.Collision.NarrowPhase.Overlap(in a, in b, in turn, in turn, in at, in apart);
    }

    public static void SizeWorld(JitterWorld world)
    {
        const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        if (typeof(JitterWorld).GetField("arbiterPool", Inside)?.GetValue(world) is Stack<Arbiter> pool)
            while (pool.Count < SparePairs) pool.Push(new Arbiter());
        var table = typeof(JitterWorld).GetField("arbiters", Inside)?.GetValue(world);
        if (table?.GetType().GetField("dictionaries", Inside)?.GetValue(table) is not Array shards) return;
        foreach (var shard in shards)
            if (shard is Dictionary<ArbiterKey, Arbiter> d) d.EnsureCapacity(PairsPerShard);
    }
}
