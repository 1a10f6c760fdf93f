/*
 * Builds the enemies' models, effects and sounds in a headless world and pins down what other code
 * relies on: child indices, part names, tags, colliders, clip names and timings. Most tests build
 * or spawn an object, step the host so that animations, particles and movement run, and then read
 * transforms or particle counts. Objects are built at the origin unless a test moves them, which
 * lets several checks compare world positions with local ones. The skins, clips, effect templates
 * and sounds are static, while the host belongs to a single test.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Effects;
using Vornhal.Game.Level;
using Vornhal.Game.Scenes;

namespace Vornhal.Game.Tests.Content;

/// <summary>The structure the enemies' behaviour relies on, and what the visual parts do when the world runs.</summary>
public sealed class EnemyContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with an
    /// empty world.
    /// </summary>
    readonly HeadlessHost host = new();
    World W => host.World;

    /// <summary>
    /// Runs after each test, so an exception the world counted while stepping fails that test even
    /// if its own checks passed. The count is read before the host is disposed.
    /// </summary>
    public void Dispose()
    {
        Assert.Equal(0, W.ExceptionCount);
        host.Dispose();
    }

    GameObject Build(Func<World, string, GameObject> builder, string name) => W.Build(w => builder(w, name));

    /// <summary>
    /// Moves each vertex into the world by its part's current transform, so the result follows the
    /// animated pose. A figure without meshes gives float.MaxValue.
    /// </summary>
    static float Lowest(GameObject root)
    {
        float low = float.MaxValue;
        foreach (var f in root.GetComponentsInChildren<MeshFilter>())
        {
            var m = f.Transform.LocalToWorld;
            foreach (var v in f.Mesh!.Vertices) low = MathF.Min(low, Vector3.Transform(v, m).Y);
        }
        return low;
    }

    // Soldier --------------------------------------------------------------------------------------

    [Fact]
    public void Each_soldier_has_its_own_skin_material_on_child_six_and_it_dresses_the_whole_figure()
    {
        var a = Build(EnemyModels.Soldier, "Soldier A");
        var b = Build(EnemyModels.Soldier, "Soldier B");
        var skinA = a.Child(6).GetComponent<MeshRenderer>()!.Material!;
        var skinB = b.Child(6).GetComponent<MeshRenderer>()!.Material!;
        Assert.NotSame(skinA, skinB);

        // Only the reference held by this soldier's material changes; the shared skin texture
        // itself is not written to.
        skinA.MainTexture = EnemyModels.Skins[3];
        Assert.NotSame(EnemyModels.Skins[3], skinB.MainTexture);
        // The other parts draw with the same material, so one assignment re-skins the uniform.
        for (int i = 0; i < a.Transform.ChildCount; i++)
            Assert.Same(skinA, a.Child(i).GetComponent<MeshRenderer>()!.Material);
    }

    /// <summary>
    /// Compares all ten pairs pixel by pixel at the same index. More than a quarter must differ, so
    /// two skins of 4096 pixels need over 1024 differing ones; a slight change of a few spots would
    /// not do.
    /// </summary>
    [Fact]
    public void The_five_skins_are_different_patterns()
    {
        var skins = EnemyModels.Skins;
        Assert.Equal(5, skins.Length);
        for (int i = 0; i < skins.Length; i++)
            for (int j = i + 1; j < skins.Length; j++)
            {
                int differing = 0;
                for (int p = 0; p < skins[i].Pixels.Length; p++)
                    if (skins[i].Pixels[p] != skins[j].Pixels[p]) differing++;
                Assert.True(differing > skins[i].Pixels.Length / 4, $"skins {i} and {j} differ in only {differing} pixels");
            }
    }

    /// <summary>
    /// A track names its part by a path from the figure's root. Renaming or moving a part in the
    /// model without changing the clips breaks this test.
    /// </summary>
    [Theory]
    [InlineData("Idle")]
    [InlineData("Walk")]
    [InlineData("Attack1")]
    [InlineData("Attack2")]
    [InlineData("Death1")]
    [InlineData("Death2")]
    public void Every_clip_is_held_by_the_soldier_and_every_track_finds_its_part(string clip)
    {
        var soldier = Build(EnemyModels.Soldier, "Soldier");
        var state = soldier.GetComponent<Animation>()![clip];
        Assert.NotNull(state);
        foreach (var track in state.Clip.Tracks)
            Assert.True(soldier.Transform.Find(track.Path) != null, $"{clip} animates \"{track.Path}\", which the figure lacks");
    }

    /// <summary>
    /// Clips are looked up by these strings, and the arrays are compared in order, so swapping the
    /// two attacks or deaths also fails. A death must not loop, or the fallen soldier would get up
    /// and fall again.
    /// </summary>
    [Fact]
    public void The_exposed_clips_carry_the_names_the_soldier_plays_them_by()
    {
        Assert.Equal("Walk", EnemyClips.Walk.Name);
        Assert.Equal(WrapMode.Loop, EnemyClips.Walk.WrapMode);
        Assert.Equal(new[] { "Attack1", "Attack2" }, EnemyClips.Attack.Select(c => c.Name));
        Assert.Equal(new[] { "Death1", "Death2" }, EnemyClips.Death.Select(c => c.Name));
        Assert.All(EnemyClips.Death, c => Assert.NotEqual(WrapMode.Loop, c.WrapMode));
    }

    [Fact]
    public void Walking_moves_the_feet_back_and_forth_in_turn()
    {
        var soldier = Build(EnemyModels.Soldier, "Soldier");
        host.Step();
        soldier.GetComponent<Animation>()!.Play("Walk");
        var left = soldier.Transform.Find("Shin L")!;
        var right = soldier.Transform.Find("Shin R")!;
        // Sums +1 for each frame in which the left knee is ahead and -1 for each in which the
        // right one is, so an even walk ends near 0. Over 48 frames a split of 31 to 17 gives 14
        // and passes, while 32 to 16 gives 16 and fails.
        float minL = float.MaxValue, maxL = float.MinValue, ahead = 0f;
        for (int f = 0; f < 48; f++)
        {
            host.Step();
            float zl = left.LocalPosition.Z, zr = right.LocalPosition.Z;
            minL = MathF.Min(minL, zl); maxL = MathF.Max(maxL, zl);
            ahead += MathF.Sign(zl - zr);
        }
        Assert.True(maxL - minL > 0.5f, $"the left knee only travelled {maxL - minL:F2} m");
        Assert.True(MathF.Abs(ahead) < 16f, "each foot leads for about half the cycle");
    }

    /// <summary>
    /// The side is the sign of the head's Z at the end: Death1 falls towards -Z and Death2 towards
    /// +Z.
    /// </summary>
    [Theory]
    [InlineData("Death1", -1)]
    [InlineData("Death2", 1)]
    public void A_death_ends_lying_on_the_ground_on_the_side_it_falls_to(string clip, int side)
    {
        var soldier = Build(EnemyModels.Soldier, "Soldier");
        host.Step();
        soldier.GetComponent<Animation>()!.Play(clip);
        host.RunSeconds(2f);
        // The point is given in the head's own space, so it swings down with the head as the
        // figure falls.
        var head = soldier.Transform.Find("Head")!.TransformPoint(new Vector3(0, 0.2f, 0));
        Assert.True(head.Y < 0.7f, $"the head is still {head.Y:F2} m up");
        Assert.Equal(side, MathF.Sign(head.Z));
        // The ground is at height 0 here. The lowest vertex may sink 2 cm into it or stay up to 30
        // cm above it.
        Assert.InRange(Lowest(soldier), -0.02f, 0.3f);
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Walk")]
    [InlineData("Attack1")]
    [InlineData("Attack2")]
    public void The_head_volume_placed_by_the_soldier_covers_the_head_while_it_is_up(string clip)
    {
        var soldier = Build(EnemyModels.Soldier, "Soldier");
        host.Step();
        soldier.GetComponent<Animation>()!.Play(clip);
        // The same offset from the soldier's feet at which the head volume is placed in the next
        // test; the two must change together.
        var volume = new Vector3(0.1f, 2.3f, 0.4f);
        var head = soldier.Transform.Find("Head")!;
        for (int f = 0; f < 60; f++)
        {
            host.Step();
            // The centre is a world position and the volume a local one. They can be compared
            // directly because the soldier stands unturned at the origin. The two may lie up to
            // 0.49 m apart.
            var centre = head.TransformPoint(new Vector3(0, 0.21f, 0.02f));
            Assert.True(Vector3.Distance(centre, volume) < 0.35f + 0.14f, $"{clip}: the head is {Vector3.Distance(centre, volume):F2} m from the volume");
        }
    }

    /// <summary>
    /// The soldier has a rigidbody of its own, so the head volume needs a separate one for the
    /// sphere to attach to; otherwise a strike on the head would count as one on the soldier. It is
    /// kinematic and without gravity, so it stays where its parent carries it.
    /// </summary>
    [Fact]
    public void The_head_volume_is_its_own_struck_object_under_a_soldier_with_a_body()
    {
        var soldier = Build(EnemyModels.Soldier, "Soldier");
        soldier.AddComponent(new Rigidbody { IsKinematic = true });
        soldier.AddComponent(new CapsuleCollider());
        var head = W.Spawn(EnemyModels.HeadVolume, Vector3.Zero, Quaternion.Identity, soldier.Transform);
        head.Transform.LocalPosition = new Vector3(0.1f, 2.3f, 0.4f);
        host.Step();

        Assert.Equal("Head Volume(Clone)", head.Name);
        var sphere = head.GetComponent<SphereCollider>()!;
        Assert.False(sphere.IsTrigger);
        Assert.InRange(sphere.Radius, 0.25f, 0.45f);
        var body = head.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.Same(body, sphere.AttachedRigidbody);
    }

    // Carriers -------------------------------------------------------------------------------------

    [Fact]
    public void The_landing_craft_lowers_its_ramp_once_its_animator_is_switched_on()
    {
        // The animator starts switched off, and enabling it is what sets the ramp going. The first
        // second shows that the ramp doesn't move by itself.
        var craft = Build(EnemyModels.LandingCraft, "Landing Craft");
        var ramp = craft.Transform.Find("Ramp")!;
        var animator = craft.GetComponent<Animator>()!;
        var sensor = craft.Transform.Find("Sensor")!.GameObject.GetComponent<BoxCollider>()!;
        Assert.False(animator.Enabled);
        Assert.True(sensor.IsTrigger);
        Assert.True(sensor.Transform.LocalPosition.X > 4f, "the sensor sits at the bow (+X)");
        host.RunSeconds(1f);
        Assert.True(ramp.Up.Y > 0.99f, "the ramp stays closed until the animator runs");

        animator.Enabled = true;
        host.RunSeconds(2.5f);
        Assert.True(animator.IsInState("RampDown"));
        // Up is straight up while the ramp is closed and tips towards +X as it opens. A negative Y
        // means it has passed the horizontal: at 100 degrees Up is about (0.98, -0.17). The limit
        // on X stops it at about 116 degrees.
        Assert.True(ramp.Up.X > 0.9f && ramp.Up.Y < 0f, $"the ramp lies out over the bow, sloping down (its top points along {ramp.Up})");
    }

    [Fact]
    public void Soldiers_on_the_deck_slots_stand_inside_the_hull_facing_the_bow()
    {
        Assert.Equal(8, EnemyModels.CraftDeckSlots.Length);
        var hull = HullBounds(Build(EnemyModels.LandingCraft, "Landing Craft"));
        foreach (var slot in EnemyModels.CraftDeckSlots)
        {
            // Slots are in the craft's own space, like the bounds of its root mesh, so they can be
            // compared without a transform. Half a metre is kept free on each side.
            Assert.InRange(slot.X, hull.Min.X + 0.5f, hull.Max.X - 0.5f);
            Assert.InRange(slot.Z, hull.Min.Z + 0.5f, hull.Max.Z - 0.5f);
        }
        // Each of the 28 pairs must be more than 1.2 m apart, so that soldiers don't stand in one
        // another.
        for (int i = 0; i < 8; i++)
            for (int j = i + 1; j < 8; j++)
                Assert.True(Vector3.Distance(EnemyModels.CraftDeckSlots[i], EnemyModels.CraftDeckSlots[j]) > 1.2f);
        // A soldier faces along +Z, and the deck rotation has to turn that to +X, where the bow
        // is.
        Assert.True(Vector3.Transform(Vector3.UnitZ, EnemyModels.CraftDeckRotation).X > 0.99f);
    }

    static Bounds HullBounds(GameObject go) => go.GetComponent<MeshFilter>()!.Mesh!.Bounds;

    /// <summary>
    /// The sensor must be the ship's first child and the tank the sensor's first child, because
    /// both are reached by index. The sensor is named "ship" in lower case, unlike the root.
    /// </summary>
    [Fact]
    public void The_ship_carries_a_tank_on_its_deck_under_its_bow_sensor()
    {
        var ship = Build(EnemyModels.Ship, "Ship");
        var sensor = ship.Transform.Find("ship")!;
        Assert.Equal(0, sensor.SiblingIndex);
        Assert.True(sensor.GameObject.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(ship.GetComponent<MeshFilter>()!.Mesh!.TriangleCount < 2000);

        var tank = Build(EnemyModels.Tank, "tank");
        // With false the tank keeps its local values instead of its place in the world; the slot
        // and rotation set next are measured from the sensor, not from the ship.
        tank.Transform.SetParent(sensor, false);
        tank.Transform.LocalPosition = EnemyModels.ShipTankSlot;
        tank.Transform.LocalRotation = EnemyModels.ShipTankRotation;
        Assert.Same(tank.Transform, sensor.GetChild(0));
        var hull = ship.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        // Brings the tank's position back into the ship's space, since the slot is relative to the
        // sensor while the hull bounds are relative to the ship.
        var at = ship.Transform.InverseTransformPoint(tank.Transform.Position);
        Assert.InRange(at.X, hull.Min.X + 4f, hull.Max.X - 4f);
        // Measures from the lowest vertex of the tank, its underside, which must rest 2.3 to 2.7 m
        // above the ship's origin.
        Assert.InRange(Lowest(tank) - ship.Transform.Position.Y, 2.3f, 2.7f);
        Assert.True(tank.Transform.Forward.X > 0.99f, "the tank faces the bow");
    }

    // Vehicles -------------------------------------------------------------------------------------

    [Fact]
    public void The_tank_has_a_destructible_body_with_the_turret_at_child_one_zero_and_a_muzzle_at_the_gun()
    {
        var tank = Build(EnemyModels.Tank, "tank");
        // The root only carries the tank about; collider, mesh and tag sit on the body below it.
        Assert.Empty(tank.Components);
        var body = tank.Child(0);
        Assert.Equal("Body", body.Name);
        Assert.Equal("Destructible", body.Tag);
        var box = body.GetComponent<BoxCollider>()!;
        Assert.False(box.IsTrigger);
        var hull = body.GetComponent<MeshFilter>()!.Mesh!;
        Assert.NotNull(body.GetComponent<MeshRenderer>());
        Assert.Equal("Tracks", body.Child(0).Name);
        // The turret is reached by index, as the first child of the body's second child, so
        // inserting a part before it would break that path.
        var turret = body.Child(1).Child(0);
        Assert.Equal("Turret", turret.Name);
        var turretMesh = turret.GetComponent<MeshFilter>()!.Mesh!;
        Assert.NotNull(turret.GetComponent<MeshRenderer>());
        // The shatter effect reads normals and texture coordinates for every vertex.
        foreach (var m in new[] { hull, turretMesh })
        {
            Assert.True(m.TriangleCount > 20);
            Assert.Equal(m.VertexCount, m.Normals!.Length);
            Assert.Equal(m.VertexCount, m.UV!.Length);
        }
        // The box takes in the hull and the turret, but not the long gun.
        var inBody = Bounds.FromMinMax(box.Center - box.Size * 0.5f, box.Center + box.Size * 0.5f);
        // Both boxes are aligned to the same axes, so holding the two opposite corners means
        // holding the whole hull.
        Assert.True(inBody.Contains(hull.Bounds.Min) && inBody.Contains(hull.Bounds.Max));
        Assert.InRange(box.Size.X, 3.2f, 3.8f);
        Assert.InRange(box.Size.Z, 6.5f, 7.5f);

        var muzzle = EnemyModels.TankMuzzle(tank);
        Assert.Equal("Muzzle", muzzle.Name);
        // The box is in the body's space and the muzzle in the world's; they agree here because
        // the tank stands at the origin.
        Assert.True(muzzle.Transform.Position.Z > inBody.Max.Z, "the muzzle is out at the end of the gun, ahead of the hull");
    }

    [Theory]
    [InlineData("Helicopter")]
    [InlineData("Jet")]
    public void An_aircraft_flies_on_a_destructible_body_box_around_its_airframe(string kind)
    {
        var plane = Build(kind == "Jet" ? EnemyModels.Jet : EnemyModels.Helicopter, kind);
        var body = plane.Child(0);
        Assert.Equal("Body", body.Name);
        Assert.Equal("Destructible", body.Tag);
        var box = body.GetComponent<BoxCollider>()!;
        Assert.False(box.IsTrigger);
        var hull = body.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        Assert.NotNull(body.GetComponent<MeshRenderer>());
        // Widened by 5 percent, so that a hull centre lying on the very edge doesn't fail by
        // rounding.
        var inBox = Bounds.FromCenterSize(box.Center, box.Size * 1.05f);
        Assert.True(inBox.Contains(hull.Center), "the box is on the airframe");
        Assert.True(box.Size.Z > hull.Size.Z * 0.8f, "and runs its length");
        Assert.True(body.Transform.Forward.Z > 0.99f, "facing +Z");
    }

    [Fact]
    public void The_helicopter_rotor_spins_until_the_body_is_hidden()
    {
        var heli = Build(EnemyModels.Helicopter, "Helicopter");
        var body = heli.Child(0);
        var rotor = body.Transform.Find("Rotor")!;
        host.Step(2);
        var before = rotor.LocalRotation;
        host.Step(5);
        Assert.True(Quat.Angle(before, rotor.LocalRotation) > 10f, "the rotor turns");

        // Hiding the body's renderer alone must take the rotor with it, or the blades would go on
        // turning in the air over a wreck that is no longer drawn.
        body.GetComponent<MeshRenderer>()!.Enabled = false;
        host.Step(2);
        Assert.False(rotor.GameObject.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void The_enemy_rocket_is_a_visual_only_with_a_trail_and_a_glow()
    {
        var rocket = Build(EnemyModels.EnemyRocket, "Rocket");
        // Passing true searches inactive children as well, so a collider on a switched-off part
        // would also be found.
        Assert.Null(rocket.GetComponentInChildren<Collider>(true));
        Assert.Null(rocket.GetComponentInChildren<Rigidbody>(true));
        Assert.NotNull(rocket.GetComponent<MeshFilter>());
        Assert.NotNull(rocket.GetComponentInChildren<Light>());
        // The trail is left in the world behind a rocket on the move.
        var trail = rocket.Transform.Find("Trail")!.GameObject.GetComponent<ParticleSystem>()!;
        for (int f = 0; f < 30; f++)
        {
            // Thirty steps of 0.6 m carry the rocket 18 m. Particles that moved along with it
            // would stay close behind, so a spread of over 10 m shows that they are left in the
            // world.
            rocket.Transform.Position += new Vector3(0, 0, 0.6f);
            host.Step();
        }
        float spread = 0f;
        foreach (var p in trail.Live) spread = MathF.Max(spread, rocket.Transform.Position.Z - p.Position.Z);
        Assert.True(spread > 10f, $"the trail reaches only {spread:F1} m behind the rocket");
    }

    // Supply drop ----------------------------------------------------------------------------------

    [Fact]
    public void The_supply_drop_keeps_health_three_levels_down_and_the_parachute_at_child_one()
    {
        var drop = W.Build(w => EnemyModels.SupplyDrop(w, "Supply Drop"));
        // Health is reached by three first-child steps and the parachute as the second child, so
        // the order and depth of the hierarchy are part of the contract.
        var health = drop.Child(0).Child(0).Child(0);
        Assert.Equal("Health", health.Name);
        Assert.Equal("Health", health.Tag);
        Assert.Same(drop.Transform, health.Transform.Parent!.Parent!.Parent);
        Assert.False(health.GetComponent<BoxCollider>()!.IsTrigger);
        var chute = drop.Child(1);
        // The tag has to keep exactly this spelling to match.
        Assert.Equal("parachaute", chute.Tag);
        Assert.False(chute.GetComponent<BoxCollider>()!.IsTrigger);

        // Switching off the root alone must take both parts out of play, though neither is
        // switched off itself.
        drop.SetActive(false);
        Assert.False(health.ActiveInHierarchy);
        Assert.False(chute.ActiveInHierarchy);
    }

    [Fact]
    public void The_drop_floats_down_slowly_falls_fast_once_its_parachute_is_gone_and_stops_on_the_ground()
    {
        var drop = W.Build(w => EnemyModels.SupplyDrop(w, "Supply Drop", groundHeight: 2f));
        drop.Transform.Position = new Vector3(0, 60f, 0);
        host.Step();
        float y0 = drop.Transform.Position.Y;
        host.RunSeconds(2f);
        float drifted = y0 - drop.Transform.Position.Y;
        // Five to seven metres in two seconds is a descent of 2.5 to 3.5 m/s.
        Assert.InRange(drifted, 5f, 7f);

        // Switching off the canopy object is what starts the fast fall; the crate gets no other
        // signal. After a drift of 6 m it must then drop more than 18 m in the same time.
        drop.Child(1).SetActive(false);
        float y1 = drop.Transform.Position.Y;
        host.RunSeconds(2f);
        Assert.True(y1 - drop.Transform.Position.Y > 3f * drifted, "without the canopy the crate falls much faster");

        host.RunSeconds(5f);
        Assert.True(drop.GetComponent<ParachuteDrop>()!.Landed);
        // The drop stops at the groundHeight given when it was built, to three decimals, and not
        // at 0.
        Assert.Equal(2f, drop.Transform.Position.Y, 3);
        Assert.True(drop.Transform.Up.Y > 0.999f, "it rests upright");
    }

    // Effects --------------------------------------------------------------------------------------

    public static TheoryData<string> Effects => new() { "Explosion", "Impact", "Blood", "Spark" };

    /// <summary>
    /// Any name without an arm of its own gives the spark. The clone's name, checked in the test
    /// below, catches an effect added to the list but not here.
    /// </summary>
    static Template EffectNamed(string name) => name switch
    {
        "Explosion" => EffectTemplates.Explosion,
        "Impact" => EffectTemplates.Impact,
        "Blood" => EffectTemplates.Blood,
        _ => EffectTemplates.Spark,
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_shows_at_once_and_removes_itself_two_seconds_after_it_starts(string name)
    {
        var fx = W.Spawn(EffectNamed(name), new Vector3(10, 1, 10), Quat.Euler(40, 0, 0));
        Assert.Equal(name + "(Clone)", fx.Name);
        host.Step();
        Assert.Contains(fx.GetComponentsInChildren<ParticleSystem>(), p => p.Count > 0);
        // The two checks bracket the lifetime: still there just after 1.9 s, gone just after 2.1
        // s.
        host.RunSeconds(1.9f);
        Assert.False(fx.IsDestroyed);
        host.RunSeconds(0.2f);
        Assert.True(fx.IsDestroyed);
    }

    [Fact]
    public void Dust_and_debris_rise_from_the_ground_however_the_effect_was_turned()
    {
        // Turned by 120 degrees, the effect's own up points below the horizon, so particles sent
        // along it would go into the ground.
        var fx = W.Spawn(EffectTemplates.Impact, Vector3.Zero, Quat.Euler(120, 30, 0));
        host.Step(6);
        foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>())
            foreach (var p in ps.Live) Assert.True(p.Velocity.Y > 0f || p.Position.Y > 0f, "a particle went into the ground");
    }

    [Fact]
    public void An_explosion_at_the_players_view_is_its_flash_alone_and_its_copy_is_whole_again_further_off()
    {
        var cam = W.Create("Player View");
        cam.AddComponent(new Camera());
        host.Step();
        // The camera is at the origin, so one blast goes off 1 m from the eye and the other 120 m
        // away.
        var near = W.Spawn(EffectTemplates.Explosion, new Vector3(0, 0, 1f), Quaternion.Identity);
        var far = W.Spawn(EffectTemplates.Explosion, new Vector3(0, 0, 120f), Quaternion.Identity);
        host.Step(3);
        ParticleSystem Part(GameObject fx, string name) => fx.Transform.Find(name)!.GameObject.GetComponent<ParticleSystem>()!;
        // No smoke, debris or trails around the eye; a smaller, thinner glow.
        Assert.Equal(0, Part(near, "Smoke").Count);
        Assert.Equal(0, Part(near, "Debris").Count);
        Assert.All(near.GetComponentsInChildren<ParticleSystem>().Where(p => !p.Additive), p => Assert.Equal(0, p.Count));
        Assert.True(Part(far, "Smoke").Count > 0 && Part(far, "Debris").Count > 0);
        // The flash must still show, but with at most half the particles: if the far one has 20,
        // the near one may have 1 to 10.
        Assert.InRange(Part(near, "Fireball").Count, 1, Part(far, "Fireball").Count / 2);
        Assert.True(Part(near, "Fireball").EndSize < Part(far, "Fireball").EndSize * 0.5f);

        // The copy at the view, pooled and reborn far off, is a whole blast again.
        int farSmoke = Part(far, "Smoke").Count;
        host.RunSeconds(2.2f);
        Assert.True(near.IsDestroyed && far.IsDestroyed);
        // Two are spawned because two copies went back, and either may be handed out first; the
        // one from the view must be among them.
        var again = Enumerable.Range(0, 2).Select(_ => W.Spawn(EffectTemplates.Explosion, new Vector3(0, 0, 120f), Quaternion.Identity)).ToList();
        Assert.Contains(again, fx => fx == near);
        host.Step(3);
        foreach (var fx in again)
        {
            Assert.Equal(farSmoke, Part(fx, "Smoke").Count);
            Assert.Equal(Part(far, "Fireball").EndSize, Part(fx, "Fireball").EndSize);
        }
    }

    [Fact]
    public void A_carriers_wake_follows_its_speed()
    {
        var craft = Build(EnemyModels.LandingCraft, "Landing Craft");
        var move = craft.AddComponent(new Move());
        var wake = craft.Transform.Find("Wake")!.GameObject.GetComponent<ParticleSystem>()!;
        host.Step(30);
        Assert.True(wake.Rate > 20f);
        // Stopping the carrier must bring the rate to exactly 0 within three steps, so that a
        // beached craft leaves no wake.
        move.isStop = true;
        host.Step(3);
        Assert.Equal(0f, wake.Rate);
    }

    // Sounds ---------------------------------------------------------------------------------------

    public static TheoryData<string> SoundNames => new() { "EnemyAttack", "EnemyDeath0", "EnemyDeath1", "EnemyDeath2", "Explosion", "HeadShot", "RocketHit", "TankFire" };

    /// <summary>
    /// Names without an arm are taken as deaths, indexed by their last character: "EnemyDeath2"
    /// gives '2' - '0' = 2. A new sound needs an arm of its own, since a final letter would give an
    /// index far outside the array.
    /// </summary>
    static AudioClip SoundNamed(string name) => name switch
    {
        "EnemyAttack" => Sounds.EnemyAttack,
        "Explosion" => Sounds.Explosion,
        "HeadShot" => Sounds.HeadShot,
        "RocketHit" => Sounds.RocketHit,
        "TankFire" => Sounds.TankFire,
        _ => Sounds.EnemyDeath[name[^1] - '0'],
    };

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Each_enemy_sound_is_short_audible_and_fades_out(string name)
    {
        var clip = SoundNamed(name);
        Assert.InRange(clip.Length, 0.2f, 2f);
        float peak = 0f, tail = 0f;
        var s = clip.Samples;
        for (int i = 0; i < s.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            // Only the last twentieth counts as the tail: with 1000 samples, those from 951 on.
            if (i > s.Length * 0.95f) tail = MathF.Max(tail, MathF.Abs(s[i]));
        }
        Assert.InRange(peak, 0.5f, 1f);
        // The tail is measured against the clip's own peak, so a loud sound may end louder than a
        // quiet one. A peak of 0.8 allows a tail just under 0.24.
        Assert.True(tail < peak * 0.3f, $"{name} ends abruptly (tail {tail:F2} of {peak:F2})");
    }
}
