using System.Globalization;
using System.Numerics;
using System.Text;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Physics;

/// <summary>
/// A reborn pooled copy keeps its physics body and shapes through its rest in the pool; what it then does must be
/// exactly what a fresh copy does: the same path, contacts, trigger entries and sleep.
/// </summary>
public class BodyReuseTests
{
    static Template Ball(string shape) => new("Ball", w =>
    {
        var go = w.Create("Ball");
        var model = w.Create("Model", go.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        if (shape == "capsule") model.AddComponent(new CapsuleCollider { Radius = 0.2f, Height = 0.8f, Direction = 2 });
        else go.AddComponent(new SphereCollider { Radius = 0.25f });
        go.AddComponent(new Rigidbody { Mass = 2f });
        go.AddComponent<ContactLog>();
        return go;
    }) { Poolable = true };

    static void Scene(World w)
    {
        PhysicsScene.Ground(w);
        PhysicsScene.Box(w, "Wall", new Vector3(0f, 1f, 6f), new Vector3(8f, 2f, 0.2f));
        PhysicsScene.Box(w, "Gate", new Vector3(0f, 1f, 3f), new Vector3(8f, 2f, 0.5f), trigger: true).AddComponent<ContactLog>();
    }

    /// <summary>Throws a ball at the wall, through the gate, and writes down every frame until it has come to rest.</summary>
    static string Throw(HeadlessHost host, Template ball)
    {
        var w = host.World;
        var go = w.Spawn(ball, new Vector3(0.3f, 0.6f, 0f), Quaternion.Identity);
        var rb = go.Get<Rigidbody>();
        rb.Velocity = new Vector3(0f, 1f, 40f); // fast enough to be swept
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var gate = w.Find("Gate")!.Get<ContactLog>();
        // The log's list is the builder's own, kept through the pool: count from here.
        int entries = gate.Triggers.Count, hits = go.Get<ContactLog>().Collisions.Count;
        for (int f = 0; f < 240; f++)
        {
            host.Step(1);
            var p = go.Transform.Position;
            sb.Append(inv, $"{f} {p.X:R} {p.Y:R} {p.Z:R} {go.Transform.Rotation.W:R} {rb.Velocity.Z:R} sleep {rb.IsSleeping}\n");
        }
        foreach (var c in go.Get<ContactLog>().Collisions.Skip(hits)) sb.Append(inv, $"hit {c.Collider.Name} at {c.Point:R} n {c.Normal:R}\n");
        sb.Append(inv, $"gate entries {gate.Triggers.Count - entries}\n");
        return sb.ToString();
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")] // a child collider, placed in its parent's body
    public void A_reborn_copy_moves_touches_and_sleeps_as_a_fresh_copy(string shape)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Scene(w);
        host.Step(2);
        var ball = Ball(shape);
        // An earlier life that leaves everything a body can carry: speed, spin, contacts, rest, a frozen turn,
        // kinematic driving and continuous detection.
        var first = w.Spawn(ball, new Vector3(-2f, 0.4f, 1f), Quaternion.Identity);
        var rb = first.Get<Rigidbody>();
        rb.Velocity = new Vector3(3f, 0f, 40f);
        rb.AngularVelocity = new Vector3(5f, 1f, 0f);
        host.Step(30);
        Assert.NotEmpty(first.Get<ContactLog>().Collisions);
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        host.Step(200);
        rb.FreezeRotation = true;
        rb.IsKinematic = true;
        first.Transform.Position += new Vector3(0f, 0f, -1f);
        host.Step(3);
        var jitterBody = rb.body!.Body;
        int bodies = w.Physics.BodyCount;
        w.Destroy(first);
        host.Step(1);
        Assert.Equal(bodies - 1, w.Physics.BodyCount);
        host.Step(3);

        int frames = w.Time.FrameCount;
        string reborn = Throw(host, ball);
        Assert.Same(first, w.Find("Ball(Clone)"));
        Assert.Same(jitterBody, rb.body!.Body); // the very body it had, not a new one

        // A fresh copy thrown at the same frame (so at the same point of the fixed-step clock), in a world that
        // never had one.
        using var fresh = new HeadlessHost();
        Scene(fresh.World);
        fresh.Step(frames - fresh.World.Time.FrameCount);
        string expected = Throw(fresh, Ball(shape));
        Assert.Contains("hit Wall", expected);
        Assert.Contains("gate entries 1", expected);
        Assert.Contains("sleep True", expected);
        Assert.Equal(expected, reborn);
    }
}
