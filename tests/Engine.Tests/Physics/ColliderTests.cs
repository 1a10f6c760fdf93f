/*
 * Checks that colliders take the right size, pose and scale, both in their reported bounds and in
 * what the physics world lets rays and falling bodies touch. Make builds one posed and scaled
 * collider per Kind, and the bounds test and the closest-point test both draw on it with expected
 * values worked out by hand. The other tests reshape a collider while the world runs and drop a
 * ball onto a mesh. Each test owns its HeadlessHost, so no world state passes between them.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Physics;

public class ColliderTests
{
    public enum Kind { Box, TurnedBox, StretchedSphere, CapsuleAlongX, CapsuleAlongZTurned }

    /// <summary>
    /// The expected numbers in the tests below depend on these poses, so a change here must be
    /// matched there.
    /// </summary>
    static Collider Make(World w, Kind kind)
    {
        var go = w.Create(kind.ToString());
        switch (kind)
        {
            // Scale doubles the X size to 2 and the centre sits at (10, 1, 0), so the box spans 9
            // to 11, 0 to 2 and -1.5 to 1.5.
            case Kind.Box:
                go.Transform.Position = new Vector3(10f, 0f, 0f);
                go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                return go.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 3f), Center = new Vector3(0f, 1f, 0f) });
            // The quarter turn about Y swaps the X and Z sizes, so the 3 m side lies along X.
            case Kind.TurnedBox:
                go.Transform.Rotation = Quat.AngleAxis(90f, Vector3.UnitY);
                return go.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 3f) });
            // A sphere stays round under uneven scale: the largest factor applies, giving a radius
            // of 0.5 * 3 = 1.5 around x = 1.
            case Kind.StretchedSphere:
                go.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                return go.AddComponent(new SphereCollider { Radius = 0.5f, Center = new Vector3(1f, 0f, 0f) });
            // Scale along the capsule's own axis stretches its height to 3 * 2 = 6, while the
            // radius follows the other two axes and stays 0.5.
            case Kind.CapsuleAlongX:
                go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                return go.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 3f, Direction = 0 });
            default:
                go.Transform.Rotation = Quat.AngleAxis(90f, Vector3.UnitY);
                return go.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 3f, Direction = 2 });
        }
    }

    [Theory]
    [InlineData(Kind.Box, 9f, 0f, -1.5f, 11f, 2f, 1.5f)]
    [InlineData(Kind.TurnedBox, -1.5f, -1f, -0.5f, 1.5f, 1f, 0.5f)]
    [InlineData(Kind.StretchedSphere, -0.5f, -1.5f, -1.5f, 2.5f, 1.5f, 1.5f)]
    [InlineData(Kind.CapsuleAlongX, -3f, -0.5f, -0.5f, 3f, 0.5f, 0.5f)]
    [InlineData(Kind.CapsuleAlongZTurned, -1.5f, -0.5f, -0.5f, 1.5f, 0.5f, 0.5f)]
    public void Bounds_and_the_physics_shape_follow_size_pose_and_scale(Kind kind, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var c = Make(w, kind);
        var b = c.Bounds;
        AssertNear(new Vector3(x0, y0, z0), b.Min);
        AssertNear(new Vector3(x1, y1, z1), b.Max);

        // A ray from 10 m beyond the +X side meets the shape exactly at the bounds.
        var origin = new Vector3(b.Max.X + 10f, b.Center.Y, b.Center.Z);
        Assert.True(w.Physics.Raycast(origin, -Vector3.UnitX, 100f, out var hit));
        Assert.Same(c, hit.Collider);
        Assert.Equal(10f, hit.Distance, 2);
        // And from the -Y side.
        origin = new Vector3(b.Center.X, b.Min.Y - 10f, b.Center.Z);
        Assert.True(w.Physics.Raycast(origin, Vector3.UnitY, 100f, out hit));
        Assert.Equal(10f, hit.Distance, 2);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Closest_point_lies_on_the_surface_or_is_the_point_itself_inside()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var box = Make(w, Kind.Box);
        // The box clamps each coordinate on its own: (12, 5, 4) goes to the corner (11, 2, 1.5),
        // and a point inside comes back unchanged.
        AssertNear(new Vector3(11f, 1f, 0f), box.ClosestPoint(new Vector3(15f, 1f, 0f)));
        AssertNear(new Vector3(11f, 2f, 1.5f), box.ClosestPoint(new Vector3(12f, 5f, 4f)));
        AssertNear(new Vector3(10.2f, 0.5f, 0.3f), box.ClosestPoint(new Vector3(10.2f, 0.5f, 0.3f)));

        var sphere = PhysicsScene.Ball(w, "Ball", new Vector3(0f, 10f, 0f), 2f).Get<Collider>();
        AssertNear(new Vector3(0f, 10f, 2f), sphere.ClosestPoint(new Vector3(0f, 10f, 7f)));

        // The capsule reaches from x = -3 to 3 with radius 0.5, so a point above its straight part
        // drops to y = 0.5 and one beyond the end meets the tip at x = 3.
        var capsule = Make(w, Kind.CapsuleAlongX);
        AssertNear(new Vector3(1f, 0.5f, 0f), capsule.ClosestPoint(new Vector3(1f, 4f, 0f)));
        AssertNear(new Vector3(3f, 0f, 0f), capsule.ClosestPoint(new Vector3(8f, 0f, 0f)));

        var floor = QueryTests.Floor(w, "Floor", -5f, 3f);
        AssertNear(new Vector3(1f, -5f, 2f), floor.ClosestPoint(new Vector3(1f, -1f, 2f)));
        AssertNear(new Vector3(3f, -5f, 0f), floor.ClosestPoint(new Vector3(6f, -5f, 0f)));
    }

    [Fact]
    public void Changing_size_or_scale_at_run_time_reshapes_the_collider()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var go = PhysicsScene.Box(w, "Box", Vector3.Zero, Vector3.One);
        var box = go.Get<BoxCollider>();
        var from = new Vector3(10f, 0f, 0f);
        host.Step(1);
        Assert.True(w.Physics.Raycast(from, -Vector3.UnitX, 100f, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);

        // No step runs between setting the size and the ray, so the new shape must answer at once.
        // The half width is now 2, hence 10 - 2 = 8.
        box.Size = new Vector3(4f, 1f, 1f);
        Assert.True(w.Physics.Raycast(from, -Vector3.UnitX, 100f, out hit));
        Assert.Equal(8f, hit.Distance, 3);

        // Size 4 times scale 2 gives a half width of 4 and a distance of 6; moving to x = -1 then
        // puts the face at x = 3, a distance of 7. Transform changes get a step before the ray.
        go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        host.Step(1);
        Assert.True(w.Physics.Raycast(from, -Vector3.UnitX, 100f, out hit));
        Assert.Equal(6f, hit.Distance, 3);

        go.Transform.Position = new Vector3(-1f, 0f, 0f);
        host.Step(1);
        Assert.True(w.Physics.Raycast(from, -Vector3.UnitX, 100f, out hit));
        Assert.Equal(7f, hit.Distance, 3);
        Assert.Null(box.AttachedRigidbody);
    }

    [Fact]
    public void A_ball_lands_on_a_mesh_terrain_and_rests_there()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var floor = QueryTests.Floor(w, "Floor", 1f, 20f);
        var ball = PhysicsScene.Ball(w, "Ball", new Vector3(2f, 6f, 3f), 0.25f);
        var log = ball.Log();
        host.RunSeconds(3f);
        // The centre rests one radius above the mesh, at 1 + 0.25 = 1.25, with a little room for
        // penetration.
        Assert.InRange(ball.Transform.Position.Y, 1.2f, 1.27f);
        Assert.Same(floor, Assert.Single(log.Collisions).Collider);
        Assert.Null(floor.AttachedRigidbody);
    }
}
