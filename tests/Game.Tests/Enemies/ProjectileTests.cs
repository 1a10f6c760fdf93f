/*
 * Fires the game's projectile templates at soldiers, vehicles, aircraft, supply drops and the
 * player, and checks what the contact does to score, quota, health, sounds and spawned effects. A
 * test opens its own level, puts a target on the sand and steps the world before it shoots,
 * because some parts of a target come only with time. Shots meant to end on their target go
 * through Fire, which steps the world until the projectile is gone; shots meant to fly on are
 * spawned and stepped by hand. Quota and health are read just before the shot and compared as
 * differences, while GameManager.score is static and compared as a total, so it has to stand at
 * zero when a test begins.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Effects;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;
using Vornhal.Game.Scenes;
using Vornhal.Game.Tests.Level;

namespace Vornhal.Game.Tests.Enemies;

/// <summary>What a projectile's contact does, on the real templates, on the beach in front of the first bunker.</summary>
public class ProjectileTests
{
    // Flat, open sand: shots fired a few metres off the ground meet nothing but their target.
    const float BeachX = 380f, BeachZ = 472f;

    /// <summary>
    /// Each caller owns the level it gets and releases it with using, so two tests do not share a
    /// world.
    /// </summary>
    static LevelFixture Level() => Beach.Clear(1);

    /// <summary>
    /// Takes the height from the coast itself, so a target stands on the sand and offsets added to
    /// the result are metres above ground.
    /// </summary>
    static Vector3 Ground(float x, float z) => new(x, Coast.Height(x, z), z);

    /// <summary>A soldier standing still where it was put, as on a carrier.</summary>
    static GameObject Soldier(LevelFixture f, Vector3 at) => Beach.Soldier(f, at, released: false).GameObject;

    /// <summary>Spawns a projectile at <paramref name="from"/> pushed at <paramref name="at"/> and steps until it is gone (or 1 s).</summary>
    static GameObject Fire(LevelFixture f, Template t, Vector3 from, Vector3 at, float force = 7000f)
    {
        // The two points must differ: normalizing a zero vector gives NaN, which would go on into
        // the rotation and the force.
        var dir = Vector3.Normalize(at - from);
        var shot = f.World.Spawn(t, from, Quat.LookRotation(dir, Vector3.UnitY));
        // One push at the start; nothing here steers the shot afterwards, so a target that moves
        // away in flight can be missed.
        shot.GetComponent<Rigidbody>()!.AddForce(dir * force);
        // The loop also ends quietly after 60 frames, so a miss is not reported here. Callers have
        // to check IsDestroyed or the effect of the hit.
        for (int i = 0; i < 60 && !shot.IsDestroyed; i++) f.Step(1);
        return shot;
    }

    /// <summary>
    /// Enemies still to be counted off, cut to a whole number so that differences such as quota - 1
    /// compare exactly.
    /// </summary>
    static int Quota(LevelFixture f) => (int)f.Gm.enemyCount!.Value;
    /// <summary>
    /// Looks only at voices playing at this moment, so it has to be asked soon after the hit,
    /// before the clip runs out.
    /// </summary>
    static bool Played(LevelFixture f, AudioClip clip) => f.World.Audio.Playing.Any(v => Sounds.SameSound(v.Clip, clip));

    [Fact]
    public void A_bullet_on_the_ground_kicks_up_dust_thuds_and_is_gone()
    {
        using var f = Level();
        // Starts 8 m short of the aim point and 3 m up, a slanting path of about 8.5 m that ends
        // in the ground.
        var shot = Fire(f, Projectiles.Bullet, Ground(BeachX - 8f, BeachZ) + new Vector3(0, 3f, 0), Ground(BeachX, BeachZ));
        Assert.True(shot.IsDestroyed);
        Assert.Equal(1, f.Count("Impact(Clone)"));
        Assert.True(Played(f, Sounds.BulletHit));
        Assert.Equal(0, GameManager.score);
    }

    [Fact]
    public void A_body_hit_kills_the_soldier_for_40_with_blood()
    {
        using var f = Level();
        var s = Soldier(f, Ground(BeachX, BeachZ));
        // The soldier gets its first frames before the quota is read, so the difference measured
        // below comes from the shot alone.
        f.Step(2);
        int quota = Quota(f);
        // Aims 1.2 m above the feet. At this point the soldier is two frames old and has no head
        // volume yet, so only the body can be hit.
        Fire(f, Projectiles.Bullet, Ground(BeachX - 10f, BeachZ) + new Vector3(0, 1.2f, 0), s.Transform.Position + new Vector3(0, 1.2f, 0));
        Assert.Equal("Untagged", s.Tag);
        Assert.True(s.GetComponent<Enemy2Control>()!.isDead);
        Assert.Equal(40, GameManager.score);
        Assert.Equal(quota - 1, Quota(f));
        Assert.Equal(1, f.Count("Blood(Clone)"));
        // Just past the two seconds a killed soldier stays before it is removed.
        f.Seconds(2.1f);
        Assert.True(s.IsDestroyed);
    }

    [Fact]
    public void A_rocket_on_the_sand_kills_every_soldier_within_30_m_for_15_each_with_one_splash()
    {
        using var f = Level();
        // Distances along the shore of 4, 9, 16 and 24 m from the aim point, on both sides and all
        // under 30 m; the one at 45 m is the control that must live.
        var near = new[] { 4f, -9f, 16f, -24f }.Select(dz => Soldier(f, Ground(BeachX, BeachZ + dz))).ToArray();
        var far = Soldier(f, Ground(BeachX, BeachZ + 45f));
        f.Step(2);
        int quota = Quota(f);
        Fire(f, Projectiles.Rocket01, Ground(BeachX - 6f, BeachZ) + new Vector3(0, 4f, 0), Ground(BeachX, BeachZ));
        Assert.All(near, s => Assert.True(s.GetComponent<Enemy2Control>()!.isDead));
        Assert.False(far.GetComponent<Enemy2Control>()!.isDead);
        // Four soldiers at 15 each make 60, with nothing added for the rocket's own contact.
        Assert.Equal(15 * near.Length, GameManager.score);
        Assert.Equal(quota - near.Length, Quota(f));
        // The splash belongs to the blast and not to each victim: four deaths, one blood object.
        Assert.Equal(1, f.Count("Blood(Clone)"));
        Assert.Equal(1, f.Count("Explosion(Clone)")); // the rocket's ground impact
    }

    [Fact]
    public void A_rocket_on_a_soldier_scores_the_blast_only()
    {
        using var f = Level();
        var s = Soldier(f, Ground(BeachX, BeachZ));
        f.Step(2);
        Fire(f, Projectiles.Rocket01, Ground(BeachX - 10f, BeachZ) + new Vector3(0, 1.2f, 0), s.Transform.Position + new Vector3(0, 1.2f, 0));
        // The soldier is hit directly and also stands in the blast, but only the 15 counts; adding
        // the 40 of a body hit would give 55.
        Assert.Equal(15, GameManager.score);
    }

    [Fact]
    public void A_rocket_on_a_head_counts_the_blast_and_the_head_shot()
    {
        using var f = Level();
        var s = Soldier(f, Ground(BeachX, BeachZ));
        f.Seconds(2.2f); // the head volume comes two seconds after the soldier shows
        // Single also checks the set-up: it throws if the head volume has not come yet or if there
        // are two.
        var head = s.Transform.Children.Select(c => c.GameObject).Single(c => c.CompareTag("Head"));
        int quota = Quota(f);
        Fire(f, Projectiles.Rocket01, head.Transform.Position - new Vector3(10f, 0, 0), head.Transform.Position);
        Assert.Equal(15 + 80, GameManager.score);
        // One soldier takes two off the quota, one for the blast and one for the head, just as
        // both scores are added.
        Assert.Equal(quota - 2, Quota(f));
    }

    [Fact]
    public void A_head_shot_scores_80_plays_its_sound_and_counts_again_on_a_soldier_still_falling()
    {
        using var f = Level();
        var s = Soldier(f, Ground(BeachX, BeachZ));
        f.Seconds(2.2f);
        var head = s.Transform.Children.Select(c => c.GameObject).Single(c => c.CompareTag("Head"));
        // The head shot sound comes from a scene object found by its tag, not from the soldier, so
        // its source is looked up separately.
        var headShot = f.World.FindWithTag("HeadShot")!.GetComponent<AudioSource>()!;
        int quota = Quota(f);

        Fire(f, Projectiles.Bullet, head.Transform.Position - new Vector3(10f, 0, 0), head.Transform.Position);
        Assert.Equal(80, GameManager.score);
        Assert.True(headShot.IsPlaying);
        Assert.True(s.GetComponent<Enemy2Control>()!.isDead);

        // Still there, still tagged "Head" for the rest of its two seconds.
        f.Seconds(0.5f);
        // The head's position is read again here, so the second shot is aimed at where the volume
        // is now.
        Fire(f, Projectiles.Bullet, head.Transform.Position - new Vector3(10f, 0, 0), head.Transform.Position);
        Assert.Equal(160, GameManager.score);
        // The second hit on the same dead soldier counts in full: 80 + 80 points and two off the
        // quota.
        Assert.Equal(quota - 2, Quota(f));
    }

    [Fact]
    public void The_head_volume_comes_two_seconds_after_the_soldier_shows_on_its_head()
    {
        using var f = Level();
        var s = Soldier(f, Ground(BeachX, BeachZ));
        // 1.9 s and then 0.2 s more put the two checks on either side of the two second mark, at
        // 1.9 s and 2.1 s.
        f.Seconds(1.9f);
        Assert.DoesNotContain(s.Transform.Children, c => c.GameObject.CompareTag("Head"));
        f.Seconds(0.2f);
        var head = Assert.Single(s.Transform.Children, c => c.GameObject.CompareTag("Head"));
        // Compared exactly, in the soldier's own space, so the offset holds whichever way the
        // soldier stands or faces.
        Assert.Equal(new Vector3(0.1f, 2.3f, 0.4f), head.LocalPosition);
        Assert.Same(s.GetComponent<HeadColliderSpawn>()!.headCollider, head.GameObject);
    }

    [Fact]
    public void The_head_volume_made_with_the_soldier_is_the_one_that_shows_and_a_later_showing_gets_a_new_one()
    {
        using var f = Level();
        var s = Soldier(f, Ground(BeachX, BeachZ));
        var spawner = s.GetComponent<HeadColliderSpawn>()!;
        var made = spawner.prepared!;
        // The volume exists from the start but is switched off, so a head cannot be hit before its
        // time.
        Assert.False(made.ActiveSelf);
        f.Seconds(2.1f);
        // The one made with the soldier, as a spawned one: its name, place, tag and a solid sphere on a body.
        Assert.Same(made, spawner.headCollider);
        Assert.Equal("Head Volume(Clone)", made.Name);
        Assert.True(made.ActiveInHierarchy);
        Assert.Same(made, Assert.Single(s.Transform.Children, c => c.GameObject.CompareTag("Head")).GameObject);
        Assert.Same(made.Transform, s.Transform.GetChild(s.Transform.ChildCount - 1));
        Assert.NotNull(made.GetComponent<SphereCollider>()!.AttachedRigidbody);

        // Shown again, it gets another, as before: each showing gives one.
        s.SetActive(false);
        f.Step(1);
        s.SetActive(true);
        // The two second wait starts afresh with the second showing, so the full time has to pass
        // again.
        f.Seconds(2.1f);
        Assert.NotSame(made, spawner.headCollider);
        // The first volume is still there beside the new one. Code that expects a single head
        // child would fail on a soldier shown twice.
        Assert.Equal(2, s.Transform.Children.Count(c => c.GameObject.CompareTag("Head")));
    }

    [Fact]
    public void A_bullet_on_a_vehicle_only_makes_a_noise()
    {
        using var f = Level();
        var tank = EnemyTemplates.Tank(f.World);
        // The tank is placed before the first step, so it starts its life on the beach.
        tank.Transform.Position = Ground(BeachX, BeachZ);
        f.Step(2);
        var body = tank.Child(0);
        var shot = Fire(f, Projectiles.Bullet, body.Transform.Position + new Vector3(-12f, 1.2f, 0), body.Transform.Position + new Vector3(0, 1.2f, 0));
        Assert.True(shot.IsDestroyed);
        // The tag is the sign of a vehicle still whole: when a bomb or rocket breaks one, its body
        // becomes "Untagged".
        Assert.Equal("Destructible", body.Tag);
        Assert.True(Played(f, Sounds.BulletHit));
        Assert.Equal(0, GameManager.score);
        // A broken tank is gone about a second after the hit, so 1.5 s is long enough to show that
        // this one stays.
        f.Seconds(1.5f);
        Assert.False(tank.IsDestroyed);
    }

    /// <summary>
    /// Names instead of templates, so each case can be told apart by its text; the test turns the
    /// name back into a template.
    /// </summary>
    public static TheoryData<string> Breakers => new() { "Bomb", "Rocket01" };

    [Theory]
    [MemberData(nameof(Breakers))]
    public void Bombs_and_rockets_break_a_tank_body_and_turret_for_30_and_it_is_gone_a_second_later(string projectile)
    {
        using var f = Level();
        var tank = EnemyTemplates.Tank(f.World);
        tank.Transform.Position = Ground(BeachX, BeachZ);
        // Taken before the shot, like body and turret, so that the checks work on the same objects
        // the hit changes.
        var agent = tank.GetComponent<NavMeshAgent>()!;
        f.Step(2);
        var body = tank.Child(0);
        var turret = body.Child(1).Child(0);
        int quota = Quota(f);
        // Any name but "Bomb" gives the rocket, so a new entry in Breakers also needs a case here.
        var template = projectile == "Bomb" ? Projectiles.Bomb : Projectiles.Rocket01;
        Fire(f, template, body.Transform.Position + new Vector3(-12f, 1.2f, 0), body.Transform.Position + new Vector3(0, 1.2f, 0), 6000f);

        Assert.Equal("Untagged", body.Tag);
        Assert.Equal(30, GameManager.score);
        // Body and turret both shatter, yet the tank counts once: 30 points and one off the quota.
        Assert.Equal(quota - 1, Quota(f));
        Assert.True(agent.IsStopped);
        Assert.True(body.GetComponent<TriangleExplosion>()!.Enabled);
        Assert.True(turret.GetComponent<TriangleExplosion>()!.Enabled);
        Assert.True(f.Count("Explosion(Clone)") >= 1);
        f.Seconds(1.2f);
        Assert.True(tank.IsDestroyed);
        // The fragments are root objects and not children of the tank, so they are still there
        // after it is removed.
        Assert.True(f.World.RootObjects.Count(o => o.Name.StartsWith("Triangle ", StringComparison.Ordinal)) > 0);
    }

    [Fact]
    public void A_rocket_stops_an_aircraft_on_its_path_and_shatters_its_body_only()
    {
        using var f = Level();
        var pathObject = f.World.Create("Path");
        var path = pathObject.AddComponent(new PathManager());
        var centre = Ground(BeachX, BeachZ) + new Vector3(0, 12f, 0);
        // Three waypoints one centimetre apart, at 0, 0.01 and 0.02 m. The aircraft is on a real
        // path but hardly moves, so the aim point taken below still fits when the rocket arrives.
        path.waypoints = Enumerable.Range(0, 3).Select(i =>
        {
            var wp = f.World.Create("Waypoint " + i, pathObject.Transform);
            wp.Transform.Position = centre + new Vector3(0, 0, i * 0.01f);
            return wp.Transform;
        }).ToArray();
        var heli = EnemyTemplates.Helicopter(f.World, f.World.Create("Sky").Transform, path, 1f);
        f.Step(3);
        var body = heli.Child(0);
        var target = body.GetComponent<BoxCollider>()!.Bounds.Center;
        Fire(f, Projectiles.Rocket01, target + new Vector3(-12f, 0, 0), target, 6000f);

        var mover = heli.GetComponent<hoMove>()!;
        // A null tween is how the mover shows that it has been stopped on its path.
        Assert.Null(mover.tween);
        Assert.True(body.GetComponent<TriangleExplosion>()!.Enabled);
        Assert.Equal(30, GameManager.score);
        f.Seconds(1.2f);
        Assert.True(heli.IsDestroyed);
    }

    [Fact]
    public void A_shot_crate_heals_10_once_and_its_drop_disappears()
    {
        using var f = Level();
        var drop = EnemyTemplates.SupplyDrop(f.World, f.World.Create("Drops").Transform, Ground(BeachX, BeachZ));
        f.Step(2);
        // Sets a known health below the start of the healing, so that one crate gives exactly 50 +
        // 10 = 60.
        f.Gm.playerHealth!.Value = 50f;
        var crate = drop.Transform.Find("Crate")!.GetChild(0).GetChild(0).GameObject;
        var at = crate.GetComponent<BoxCollider>()!.Bounds.Center;
        Fire(f, Projectiles.Bullet, at + new Vector3(-10f, 0.3f, 0), at);
        Assert.Equal(60f, f.Gm.playerHealth.Value);
        // The drop is switched off, not destroyed, so its crate can still be asked for its tag.
        Assert.False(drop.ActiveSelf);
        Assert.Equal("Untagged", crate.Tag);
    }

    [Fact]
    public void A_shot_parachute_is_cut_away_for_no_points()
    {
        using var f = Level();
        // Hung 40 m up so that the parachute is hit in the air, well clear of the ground.
        var drop = EnemyTemplates.SupplyDrop(f.World, f.World.Create("Drops").Transform, Ground(BeachX, BeachZ) + new Vector3(0, 40f, 0));
        f.Step(2);
        var chute = drop.Child(1);
        var at = chute.GetComponent<BoxCollider>()!.Bounds.Center;
        int quota = Quota(f);
        Fire(f, Projectiles.Bullet, at + new Vector3(-10f, 0, 0), at);
        Assert.False(chute.ActiveSelf);
        Assert.True(drop.ActiveSelf);
        Assert.Equal(0, GameManager.score);
        // Cutting the parachute away is not a kill: score and quota stay as they were, and the
        // drop itself stays active.
        Assert.Equal(quota, Quota(f));
    }

    [Fact]
    public void A_shell_through_the_players_view_costs_5_shakes_the_view_and_flies_on()
    {
        using var f = Level();
        f.Seconds(2.5f); // the view shake is on from two seconds in
        float health = f.Gm.playerHealth!.Value;
        var eye = f.Player.Transform.Position;
        // Comes from 30 m out and 8 m below the eye, a path of about 31 m that leads through the
        // view and on.
        var from = eye + new Vector3(30f, -8f, 0f);
        var dir = Vector3.Normalize(eye - from);
        var shell = f.World.Spawn(EnemyTemplates.Shell, from, Quat.LookRotation(dir, Vector3.UnitY));
        shell.GetComponent<Rigidbody>()!.AddForce(dir * 6000f);
        // Stops in the first frame in which health changes, so the shake is read while it is
        // fresh; the cap of 60 frames turns a miss into a failed assertion instead of an endless
        // loop.
        int frames = 0;
        while (f.Gm.playerHealth.Value == health && frames++ < 60) f.Step(1);

        Assert.Equal(health - 5f, f.Gm.playerHealth.Value);
        Assert.InRange(f.Player.GetComponent<CameraShake>()!.shakeDuration, 0.15f, 0.2f);
        Assert.True(f.Count("Spark(Clone)") >= 1);
        Assert.False(shell.IsDestroyed);
    }

    [Theory]
    [InlineData("stop line")]
    [InlineData("craft sensor")]
    public void A_player_bullet_through_a_stop_line_or_a_craft_sensor_costs_the_player_nothing_and_flies_on(string through)
    {
        using var f = Level();
        float health = f.Gm.playerHealth!.Value;
        Vector3 from, to;
        if (through == "stop line")
        {
            Landing.Line(f);
            // Fired at the player's own place along the shore, from 8 m on one side of the line to
            // 8 m on the other.
            float z = f.Player.Transform.Position.Z;
            from = new Vector3(LevelScenery.StopLineX + 8f, 3f, z);
            to = new Vector3(LevelScenery.StopLineX - 8f, 3f, z);
        }
        else
        {
            var craft = Landing.Craft(f, 450f, 0f, 0);
            f.Step(1);
            craft.GetComponent<Move>()!.isStop = true; // held where it is
            var sensor = craft.Transform.Find("Sensor")!.Position;
            // Crosses the sensor along the shore, 8 m either side of it. The craft is held still
            // first, or it would sail out of the line of fire.
            from = sensor + new Vector3(0f, 0.2f, -8f);
            to = sensor + new Vector3(0f, 0.2f, 8f);
        }
        var dir = Vector3.Normalize(to - from);
        var bullet = f.World.Spawn(Projectiles.Bullet, from, Quat.LookRotation(dir, Vector3.UnitY));
        bullet.GetComponent<Rigidbody>()!.AddForce(dir * 7000f);
        f.Step(12); // 0.2 s: some 28 m, well through the volume

        Assert.False(bullet.IsDestroyed);
        // A positive dot product means the bullet is beyond the far point, so it really went
        // through the volume and did not stop inside it.
        Assert.True(Vector3.Dot(bullet.Transform.Position - to, dir) > 0f);
        Assert.Equal(health, f.Gm.playerHealth.Value);
        Assert.Equal(0f, f.Player.GetComponent<CameraShake>()!.shakeDuration);
        Assert.Equal(0, f.Count("Spark(Clone)"));
    }
}
