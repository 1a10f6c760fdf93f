/*
 * Checks the physics world's sphere overlap and raycast queries, and that their answers follow
 * colliders being disabled, deactivated, destroyed or replaced by a scene load. Each test builds
 * its own world, places shapes at distances chosen to fall just inside or just outside a query,
 * and compares the colliders returned. Floor supplies a one-sided mesh and is also used by the
 * collider and rigidbody tests. Body and collider counts are compared as well, to show that
 * nothing is left behind.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>A flat two-triangle square of the given half size, facing up.</summary>
    internal static MeshCollider Floor(World w, string name, float y, float half)
    {
        var go = w.Create(name);
        go.Transform.Position = new Vector3(0f, y, 0f);
        var mesh = go.AddComponent(new MeshCollider());
        // The index order sets which side is the front. Both triangles are wound so that their
        // normal points to +Y; swapping two indices of one would turn it over, and rays from above
        // would pass through it.
        mesh.SetMesh(
            new[] { new Vector3(-half, 0f, -half), new Vector3(half, 0f, -half), new Vector3(-half, 0f, half), new Vector3(half, 0f, half) },
            new[] { 0, 2, 1, 1, 2, 3 });
        return mesh;
    }

    [Fact]
    public void Overlap_sphere_finds_exactly_the_colliders_reaching_into_it()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // The var pattern matches whatever it is given, so it only names the collider, and the
        // trigger flag alone decides the branch.
        Collider Sphere(string name, Vector3 at, float r, bool trigger = false) =>
            PhysicsScene.Ball(w, name, at, r).Get<SphereCollider>() is var s && trigger ? MakeTrigger(s) : s;
        static Collider MakeTrigger(Collider c) { c.IsTrigger = true; return c; }

        // The query sphere has radius 3 and these reach in narrowly: the near sphere to 3.4 - 0.5
        // = 2.9, the near box to 2.95, the floor to 2.9. The big box's corner at (1.5, 1.5, 0) is
        // about 2.12 away.
        var inside = new List<Collider>
        {
            Sphere("near sphere", new Vector3(3.4f, 0f, 0f), 0.5f),
            PhysicsScene.Box(w, "near box", new Vector3(0f, 0f, 3.45f), Vector3.One).Get<Collider>(),
            PhysicsScene.Box(w, "big box", new Vector3(2.5f, 2.5f, 0f), new Vector3(2f)).Get<Collider>(),
            Floor(w, "floor", -2.9f, 10f),
        };
        var lying = w.Create("lying capsule");
        lying.Transform.Position = new Vector3(0f, 3.3f, 0f);
        inside.Add(lying.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 4f, Direction = 0 }));
        var trigger = Sphere("trigger", new Vector3(-3.2f, 0f, 0f), 0.5f, trigger: true);
        // Just outside, though some of their boxes reach into the sphere's box.
        Sphere("far sphere", new Vector3(3.6f, 0f, 0f), 0.5f);
        PhysicsScene.Box(w, "far box", new Vector3(0f, 0f, -3.55f), Vector3.One);
        // The centre is about 3.68 from the origin, so the surface stops near 3.18. Its bounding
        // box does overlap the query's, which a test on boxes alone would report as a hit.
        Sphere("corner sphere", new Vector3(2.6f, -2.6f, 0f), 0.5f);

        var found = new List<Collider>();
        int n = w.Physics.OverlapSphere(Vector3.Zero, 3f, found);
        Assert.Equal(inside.Count + 1, n);
        // Both lists are sorted by name because the order of results is not part of what is
        // checked; this needs the names to be unique.
        Assert.Equal(inside.Append(trigger).OrderBy(c => c.Name), found.OrderBy(c => c.Name));

        // The list still holds the earlier results, trigger included, so the check below also
        // shows that a query replaces the contents.
        n = w.Physics.OverlapSphere(Vector3.Zero, 3f, found, includeTriggers: false);
        Assert.Equal(inside.Count, n);
        Assert.DoesNotContain(trigger, found);
    }

    [Fact]
    public void Overlap_sphere_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // The remainder and the integer division lay the boxes out in rows of five: i = 13 goes to
        // x = 3, z = 2.
        for (int i = 0; i < 20; i++) PhysicsScene.Box(w, "box" + i, new Vector3(i % 5, 0f, i / 5), new Vector3(0.5f));
        Floor(w, "floor", -0.5f, 20f);
        // There are 21 colliders in the scene, so a capacity of 64 means the list never has to
        // grow while allocations are counted.
        var found = new List<Collider>(64);
        host.Step(2);
        // One query runs before measuring, so that anything set up on first use is not counted.
        w.Physics.OverlapSphere(new Vector3(2f, 0f, 2f), 2f, found);
        int total = 0;
        long allocated = Allocations.Fewest(4, () =>
        {
            for (int i = 0; i < 25; i++) total += w.Physics.OverlapSphere(new Vector3(2f, 0f, 2f), 2f, found);
        });
        // Guards against a hollow pass: queries that found nothing would allocate nothing either.
        Assert.True(total > 100);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Raycast_hits_the_nearest_collider_and_skips_triggers_unless_asked()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var trigger = PhysicsScene.Box(w, "trigger", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true).Get<Collider>();
        var near = PhysicsScene.Box(w, "near", new Vector3(0f, 0f, 5f), Vector3.One).Get<Collider>();
        PhysicsScene.Box(w, "far", new Vector3(0f, 0f, 10f), Vector3.One);

        // The direction has length 2, yet the distance must come out as 4.5, the near box's front
        // face at 5 - 0.5, so it is measured in world units and not in multiples of the direction.
        Assert.True(w.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), 100f, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.Z, 3);
        Assert.True(hit.Normal.Z < -0.99f, $"normal {hit.Normal}");

        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out hit, includeTriggers: true));
        Assert.Same(trigger, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 3);

        // The near face is at 4.5, beyond the limit of 4. The trigger at 2.5 is within reach but
        // is skipped by default.
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, out _));
        Assert.False(w.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f, out _));
    }

    [Fact]
    public void Mesh_faces_take_rays_from_the_front_only()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var floor = Floor(w, "floor", 0f, 5f);
        Assert.True(w.Physics.Raycast(new Vector3(1f, 3f, 1f), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(3f, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.False(w.Physics.Raycast(new Vector3(1f, -3f, 1f), Vector3.UnitY, 10f, out _));
    }

    [Fact]
    public void A_disabled_collider_leaves_the_queries_until_enabled_again()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var box = PhysicsScene.Box(w, "box", new Vector3(0f, 0f, 5f), Vector3.One);
        var collider = box.Get<BoxCollider>();
        var found = new List<Collider>();
        host.Step(1);

        // Disabling takes effect before any step, and the later steps must not bring the collider
        // back. Enabling is just as immediate.
        collider.Enabled = false;
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out _));
        Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 1f, found));
        host.Step(2);
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out _));

        collider.Enabled = true;
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var hit));
        Assert.Same(collider, hit.Collider);

        box.SetActive(false);
        Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 1f, found));
        Assert.Equal(0, w.Physics.ColliderCount);
    }

    [Fact]
    public void Destroying_objects_or_loading_a_scene_removes_their_bodies()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.RegisterScene(0, world =>
        {
            PhysicsScene.Ground(world);
            var crate = PhysicsScene.Ball(world, "Crate", new Vector3(0f, 2f, 5f), 0.5f);
            // The lid has no Rigidbody, so its collider joins the crate's body: two bodies but
            // three colliders with the ground.
            world.Create("Lid", crate.Transform).AddComponent(new BoxCollider { Center = new Vector3(0f, 0.6f, 0f) });
        });
        w.RegisterScene(1, world => PhysicsScene.Box(world, "Marker", new Vector3(0f, 0f, 50f), Vector3.One));
        w.LoadScene(0);
        host.Step(2);
        Assert.Equal(2, w.Physics.BodyCount);
        Assert.Equal(3, w.Physics.ColliderCount);

        var crate = w.Find("Crate")!;
        w.Destroy(crate);
        host.Step(1);
        Assert.Equal(1, w.Physics.BodyCount);
        Assert.Equal(1, w.Physics.ColliderCount);
        // The ray runs along z at the height where the crate was created, and would meet it if its
        // shapes had outlived it.
        Assert.False(w.Physics.Raycast(new Vector3(0f, 2f, 0f), Vector3.UnitZ, 100f, out _));

        w.LoadScene(1);
        host.Step(2);
        // One body, and a hit on the marker, show that the first scene's ground went with its
        // scene.
        Assert.Equal(1, w.Physics.BodyCount);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var hit));
        Assert.Equal("Marker", hit.Collider.Name);
    }
}
