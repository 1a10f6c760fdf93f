/*
 * Checks how a Rigidbody moves and how colliders come to belong to one: frozen rotation, kinematic
 * movers, explosion impulses, damping, attachment through the object hierarchy, and repeatability.
 * The tests set up a scene, run a HeadlessHost for a number of frames or seconds, and compare the
 * final poses and velocities with values worked out by hand. Slide is the shared mover: it shifts
 * its object's Transform in each fixed step, so kinematic bodies are driven the way game code
 * would do it. Frames last 1/60 s and fixed steps 0.02 s, so the two counts differ.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frozen_rotation_keeps_a_tipping_box_upright(bool freeze)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        PhysicsScene.Ground(w);
        // A tall box dropped leaning on its edge topples unless its rotation is frozen.
        var box = PhysicsScene.Box(w, "Box", new Vector3(0f, 1.3f, 0f), new Vector3(0.5f, 2f, 0.5f));
        // A box 0.5 wide and 2 high tips over once it leans past atan(0.25 / 1), about 14 degrees,
        // so 20 is enough to topple it.
        var tilt = Quat.AngleAxis(20f, Vector3.UnitZ);
        box.Transform.Rotation = tilt;
        box.AddComponent(new Rigidbody { Mass = 3f, FreezeRotation = freeze });

        host.RunSeconds(3f);

        float turned = AngleBetween(tilt, box.Transform.Rotation);
        // In float, the largest dot below 1 already comes out as about 0.04 degrees, so this limit
        // in effect asks for no measurable turn at all.
        if (freeze) Assert.True(turned < 0.01f, $"turned by {turned} degrees");
        else Assert.True(turned > 30f, $"turned by only {turned} degrees");
    }

    /// <summary>
    /// Gives the angle of the turn from a to b in degrees. A quaternion and its negative are the
    /// same rotation, hence the absolute value, and rounding can push the dot just above 1, where
    /// Acos would return NaN. A dot of 0.9397 gives 2 * 20 = 40 degrees.
    /// </summary>
    static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * Mathx.Rad2Deg;
    }

    /// <summary>
    /// Push starts on a crate that has only just been placed, PushSleeping waits until the crate is
    /// asleep so that the contact must wake it, and Carry stands the crate on top of the mover.
    /// </summary>
    public enum Drive { Push, PushSleeping, Carry }

    /// <summary>Moves its object by code each fixed step, as game code moving a platform would.</summary>
    sealed class Slide : Component
    {
        public Vector3 Velocity;
        protected internal override void OnFixedUpdate() => Transform.Position += Velocity * Time.FixedDeltaTime;
    }

    [Theory]
    [InlineData(Drive.Push)]
    [InlineData(Drive.PushSleeping)]
    [InlineData(Drive.Carry)]
    public void A_kinematic_box_moved_by_its_transform_moves_a_dynamic_box(Drive drive)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        PhysicsScene.Ground(w);
        GameObject mover, crate;
        if (drive == Drive.Carry)
        {
            // The platform's top is at 0.6 + 0.1 = 0.7, which is where the crate's underside
            // starts, so the crate rests on it from the beginning.
            mover = PhysicsScene.Box(w, "Platform", new Vector3(0f, 0.6f, 0f), new Vector3(4f, 0.2f, 4f));
            crate = PhysicsScene.Box(w, "Crate", new Vector3(0f, 1.2f, 0f), Vector3.One);
        }
        else
        {
            // The pusher's face starts at x = -2.5 and the crate's at -0.5, so the first 2 m of
            // travel close the gap and only the last 3 m push.
            mover = PhysicsScene.Box(w, "Pusher", new Vector3(-3f, 0.5f, 0f), Vector3.One);
            crate = PhysicsScene.Box(w, "Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        }
        mover.AddComponent(new Rigidbody { IsKinematic = true });
        var body = crate.AddComponent(new Rigidbody { Mass = 2f });
        host.RunSeconds(drive == Drive.PushSleeping ? 3f : 0.5f);
        if (drive == Drive.PushSleeping) Assert.True(body.IsSleeping);
        float startX = crate.Transform.Position.X;

        var slide = mover.AddComponent(new Slide { Velocity = new Vector3(2f, 0f, 0f) });
        // 150 frames are 2.5 s, or 125 fixed steps of 2 * 0.02 = 0.04 m, which moves the mover 5
        // m.
        host.Step(150);
        slide.Enabled = false;

        float moved = crate.Transform.Position.X - startX;
        // The pusher's face ends at x = 2.5, so the crate ends just beyond x = 3; a carried crate slips a little at the start.
        if (drive == Drive.Carry) Assert.InRange(moved, 4.5f, 5.05f);
        else Assert.InRange(moved, 2.95f, 3.4f);
        Assert.InRange(mover.Transform.Position.X - (drive == Drive.Carry ? 0f : -3f), 4.99f, 5.01f);
        Assert.True(crate.Transform.Position.Y > 0.4f, "the crate stays on top of the ground");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void A_kinematic_walker_wading_through_debris_never_pushes_it_through_a_mesh_floor(float lane)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        QueryTests.Floor(w, "Floor", 0f, 30f);
        var debris = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            var go = w.Create("Debris" + i);
            // The debris lies in a row from x = -6 to 5, and lane spreads it over three parallel
            // lines at -lane, 0 and lane. Lane 0 puts it all straight in the walker's path; the
            // others have it struck off centre.
            go.Transform.Position = new Vector3(-6f + i, 0.2f, lane * (i % 3 - 1));
            go.Transform.Rotation = Quat.AngleAxis(i * 37f, Vector3.UnitY);
            go.AddComponent(new CapsuleCollider { Radius = 0.2f, Height = 0.8f, Direction = i % 2 == 0 ? 0 : 2 });
            go.AddComponent(new Rigidbody { Mass = 1f + i % 4 });
            debris.Add(go);
        }
        var walker = w.Create("Walker");
        // Half the height is 0.9, so the walker's foot passes 0.05 above the floor, too low for
        // debris 0.4 thick to slip under without being pressed.
        walker.Transform.Position = new Vector3(-9f, 0.95f, 0f);
        walker.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
        walker.AddComponent(new Rigidbody { IsKinematic = true });
        var slide = walker.AddComponent(new Slide { Velocity = new Vector3(3f, 0f, 0f) });

        // At 3 m/s the walker covers 18 m, from x = -9 to 9, well past the last piece of debris.
        host.RunSeconds(6f);
        // Take the walker away so nothing is pressed any more, and let the debris settle.
        slide.Enabled = false;
        walker.Transform.Position += new Vector3(0f, 50f, 0f);
        host.RunSeconds(1f);

        // A capsule lying on the floor has its centre one radius up, at 0.2. One pushed through
        // the mesh would have fallen far below 0.1 by now.
        Assert.All(debris, d => Assert.True(d.Transform.Position.Y > 0.1f, $"{d.Name} sank to {d.Transform.Position}"));
    }

    [Fact]
    public void Explosion_pushes_bodies_inside_the_radius_away_and_leaves_the_others()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var centre = new Vector3(0f, 1f, 0f);
        // Gravity is off for these balls, so their velocities come from the explosion alone.
        var near = PhysicsScene.Ball(w, "Near", centre + new Vector3(1f, 0f, 0f), 0.2f, gravity: false);
        var mid = PhysicsScene.Ball(w, "Mid", centre + new Vector3(0f, 0f, -3f), 0.2f, gravity: false);
        var heavy = PhysicsScene.Ball(w, "Heavy", centre + new Vector3(0f, 0f, 3f), 0.2f, mass: 4f, gravity: false);
        var far = PhysicsScene.Ball(w, "Far", centre + new Vector3(-7f, 0f, 0f), 0.2f, gravity: false);
        host.Step(1);

        foreach (var b in w.FindAll<Rigidbody>()) b.AddExplosionForce(10f, centre, 5f);
        // Two frames last longer than one fixed step, so at least one step has run before the
        // velocities are read.
        host.Step(2);

        Vector3 vNear = near.Get<Rigidbody>().Velocity, vMid = mid.Get<Rigidbody>().Velocity, vHeavy = heavy.Get<Rigidbody>().Velocity;
        // Linear falloff: 10 * (1 - d / 5) newton-seconds, pointing away from the centre.
        Assert.Equal(8f, vNear.X, 2);
        Assert.Equal(4f, -vMid.Z, 2);
        // Heavy is as far away as Mid and gets the same impulse of 4, but its mass of 4 leaves it
        // with a quarter of the speed.
        Assert.Equal(1f, vHeavy.Z, 2);
        Assert.Equal(Vector3.Zero, far.Get<Rigidbody>().Velocity);
        Assert.Equal(centre + new Vector3(-7f, 0f, 0f), far.Transform.Position);

        // The blast is 1 m away, so the impulse is 10 * (1 - 1 / 5) = 8. The upwards modifier
        // tilts the direction but must leave the strength alone, which is why the length is
        // compared and not one component.
        far.Get<Rigidbody>().AddExplosionForce(10f, far.Transform.Position + new Vector3(-1f, 0f, 0f), 5f, upwardsModifier: 1f);
        host.Step(2);
        Vector3 vFar = far.Get<Rigidbody>().Velocity;
        Assert.True(vFar.X > 0f && vFar.Y > 0f, $"pushed out and up: {vFar}");
        Assert.Equal(8f, vFar.Length(), 2);
    }

    [Fact]
    public void Colliders_below_a_body_join_it_until_they_have_a_body_of_their_own()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // These are assigned inside the lambda, which the compiler's definite-assignment check
        // does not see, so they need a starting value.
        GameObject root = null!, arm = null!, hand = null!, pet = null!;
        w.Build(world =>
        {
            root = world.Create("Root");
            // Collider before the body on the same object: the order must not matter.
            root.AddComponent(new BoxCollider());
            root.AddComponent(new Rigidbody());
            arm = world.Create("Arm", root.Transform);
            arm.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            arm.AddComponent(new SphereCollider { Radius = 0.3f });
            hand = world.Create("Hand", arm.Transform);
            hand.AddComponent(new SphereCollider { Radius = 0.1f });
            pet = world.Create("Pet", root.Transform);
            pet.AddComponent(new SphereCollider());
            pet.AddComponent(new Rigidbody());
            return 0;
        });
        host.Step(1);

        var rootBody = root.Get<Rigidbody>();
        Assert.Same(rootBody, root.Get<Collider>().AttachedRigidbody);
        Assert.Same(rootBody, arm.Get<Collider>().AttachedRigidbody);
        // The hand sits two levels below the root. The search for a body goes up through the arm,
        // which has none, and stops at the first one found; the pet stops at its own.
        Assert.Same(rootBody, hand.Get<Collider>().AttachedRigidbody);
        Assert.Same(pet.Get<Rigidbody>(), pet.Get<Collider>().AttachedRigidbody);
        Assert.Equal(2, w.Physics.BodyCount);

        // Moving a collider under another body moves it into that body.
        hand.Transform.SetParent(pet.Transform);
        host.Step(1);
        Assert.Same(pet.Get<Rigidbody>(), hand.Get<Collider>().AttachedRigidbody);
        hand.Transform.SetParent(arm.Transform);
        host.Step(1);
        Assert.Same(rootBody, hand.Get<Collider>().AttachedRigidbody);

        // Without its body the arm's colliders stay where they are as static colliders.
        rootBody.Enabled = false;
        host.Step(1);
        Assert.Null(arm.Get<Collider>().AttachedRigidbody);
        // The root, arm and hand colliders each become a static body of their own, and the pet
        // keeps its body, which makes four.
        Assert.Equal(4, w.Physics.BodyCount);
        // The hand's smaller sphere sits at the arm's centre, inside the arm's, so a ray from
        // above meets the arm first.
        Assert.True(w.Physics.Raycast(new Vector3(1f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(arm.Get<Collider>(), hit.Collider);
    }

    [Fact]
    public void A_body_added_later_takes_over_static_colliders_and_moving_the_transform_moves_it()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        PhysicsScene.Ground(w);
        var crate = PhysicsScene.Box(w, "Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        host.RunSeconds(0.5f);
        // Exact equality is meant: without a Rigidbody the crate must not have moved at all.
        Assert.Equal(3f, crate.Transform.Position.Y);

        var body = crate.AddComponent<Rigidbody>();
        host.RunSeconds(2f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Same(body, crate.Get<Collider>().AttachedRigidbody);

        // Code may place a dynamic body: it carries on from the new pose.
        crate.Transform.Position = new Vector3(5f, 4f, 0f);
        // One frame is enough to show the new pose was taken over and not overwritten by the old
        // one; the lower limit of 3.8 leaves room for the start of the fall.
        host.Step(1);
        Assert.InRange(crate.Transform.Position.X, 4.99f, 5.01f);
        Assert.InRange(crate.Transform.Position.Y, 3.8f, 4f);
        host.RunSeconds(2f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Zero_damping_keeps_speed_and_damping_slows_per_second()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // The balls fly side by side 5 m apart without gravity, so neither contact nor falling
        // disturbs the speeds.
        var free = PhysicsScene.Ball(w, "Free", Vector3.Zero, 0.1f, gravity: false);
        var damped = PhysicsScene.Ball(w, "Damped", new Vector3(5f, 0f, 0f), 0.1f, gravity: false);
        damped.Get<Rigidbody>().LinearDamping = 1f;
        free.Get<Rigidbody>().Velocity = new Vector3(0f, 0f, 10f);
        damped.Get<Rigidbody>().Velocity = new Vector3(0f, 0f, 10f);
        host.RunSeconds(1f);
        Assert.Equal(10f, free.Get<Rigidbody>().Velocity.Z, 3);
        // Fifty steps of 1 / (1 + 0.02) leave about 37 %.
        Assert.InRange(damped.Get<Rigidbody>().Velocity.Z, 3.5f, 3.9f);
    }

    [Fact]
    public void The_same_scene_run_twice_ends_in_exactly_the_same_state()
    {
        // A static local function cannot capture anything from the test, so the two runs share no
        // host, world or random generator.
        static string Run()
        {
            using var host = new HeadlessHost();
            var w = host.World;
            PhysicsScene.Ground(w);
            // The fixed seed gives both runs the same positions; an unseeded generator would make
            // the scenes differ.
            var rnd = new Random(3);
            var bodies = new List<GameObject>();
            for (int i = 0; i < 30; i++)
            {
                var at = new Vector3(rnd.NextSingle() * 4f - 2f, 1f + i * 0.6f, rnd.NextSingle() * 4f - 2f);
                var go = i % 2 == 0 ? PhysicsScene.Ball(w, "Ball" + i, at, 0.3f) : PhysicsScene.Box(w, "Box" + i, at, new Vector3(0.5f));
                // Ball already adds a Rigidbody and Box does not, so the odd entries get theirs
                // here.
                if (i % 2 == 1) go.AddComponent<Rigidbody>();
                go.Log();
                bodies.Add(go);
            }
            host.RunSeconds(3f);
            // The R format writes floats so that they read back exactly, so even a difference in
            // the last bit makes the strings unequal. The contact counts also catch runs that end
            // alike but got there differently.
            return string.Join(";", bodies.Select(b =>
                $"{b.Transform.Position.X:R},{b.Transform.Position.Y:R},{b.Transform.Position.Z:R},{b.Transform.Rotation.W:R},{b.Get<ContactLog>().Collisions.Count}"));
        }

        Assert.Equal(Run(), Run());
    }
}
