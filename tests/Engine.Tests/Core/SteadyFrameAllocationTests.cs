using System.Numerics;
using Vornhal.Engine;
using Vornhal.Engine.Tests.AnimationSystem;
using Vornhal.Engine.Tests.Physics;
using Vornhal.Testing;

namespace Vornhal.Engine.Tests.Core;

/// <summary>
/// A level in full swing allocates nothing per frame: steady scenes that keep colliding, playing sounds and firing
/// pooled projectiles are stepped past their warm-up, then whole windows of frames are measured.
/// </summary>
public class SteadyFrameAllocationTests
{
    const int Rate = 8000;
    static AudioClip Clip(string name, float seconds) => new(name, Enumerable.Repeat(0.25f, (int)(seconds * Rate)).ToArray(), Rate);

    /// <summary>Throws its ball at the wall every second, from the same spot.</summary>
    sealed class Thrower : Component
    {
        public Rigidbody? Ball;
        int steps;
        protected internal override void OnFixedUpdate()
        {
            if (steps++ % 50 != 0) return;
            Ball!.Transform.Position = new Vector3(0f, 1f, 0f);
            Ball.Velocity = new Vector3(0f, 0f, 12f);
        }
    }

    /// <summary>Throws its ball from the centre of a ring of boxes at the next box, one the ball never touched, twice a second.</summary>
    sealed class RingThrower : Component
    {
        public Rigidbody? Ball;
        public int Boxes;
        int steps, next;
        protected internal override void OnFixedUpdate()
        {
            if (steps++ % 25 != 0) return;
            float a = RingAngle(next++ % Boxes, Boxes);
            Ball!.Transform.Position = new Vector3(0f, 1f, 0f);
            Ball.Velocity = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 20f;
        }
    }

    static float RingAngle(int k, int boxes) => k * MathF.Tau / boxes;

    /// <summary>Counts what it hears and keeps nothing.</summary>
    sealed class Hits : Component
    {
        public static int Contacts, Entries;
        public bool DestroyOnHit;
        public AudioClip? HitSound;
        protected internal override void OnCollision(Collision collision)
        {
            Contacts++;
            if (HitSound != null) World.Audio.PlayClipAtPoint(HitSound, collision.Point, 0.8f);
            if (DestroyOnHit) World.Destroy(GameObject);
        }
        protected internal override void OnTrigger(Collider other) => Entries++;
    }

    /// <summary>Plays a one-shot on its source and a clip at a point, a few times a second.</summary>
    sealed class Chatter : Component
    {
        public AudioClip? Shot, Boom;
        int frames;
        protected internal override void OnUpdate()
        {
            if (frames++ % 5 != 0) return;
            GetComponent<AudioSource>()!.PlayOneShot(Shot, 0.9f);
            World.Audio.PlayClipAtPoint(Boom, new Vector3(3f, 0f, frames % 7), 0.7f);
        }
    }

    /// <summary>Fires a pooled bullet at the wall, through a trigger, every few steps.</summary>
    sealed class Gun : Component
    {
        public Template? Bullet;
        int steps;
        protected internal override void OnFixedUpdate()
        {
            if (steps++ % 4 != 0) return;
            var b = World.Spawn(Bullet!, new Vector3((steps % 3) - 1f, 1f, 0f), Quaternion.Identity);
            b.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 60f);
        }
    }

    static void Wall(World w)
    {
        PhysicsScene.Box(w, "wall", new Vector3(0f, 1f, 8f), new Vector3(10f, 10f, 1f));
    }

    static Template BulletTemplate(AudioClip hit) => new("Bullet", w =>
    {
        var go = w.Create("Bullet");
        go.AddComponent(new SphereCollider { Radius = 0.05f });
        go.AddComponent(new Rigidbody { Mass = 0.1f, UseGravity = false });
        go.AddComponent(new Hits { DestroyOnHit = true, HitSound = hit });
        return go;
    }) { Poolable = true };

    public static TheoryData<string> Scenes => new() { "contacts", "first contacts with fresh targets", "sounds", "sounds past the voice limit", "pooled projectiles" };

    static void Build(World w, string scene)
    {
        switch (scene)
        {
            case "contacts":
            {
                Wall(w);
                var ball = PhysicsScene.Ball(w, "ball", new Vector3(0f, 1f, 0f), 0.3f, gravity: false);
                ball.AddComponent<Hits>();
                w.Create("thrower").AddComponent(new Thrower { Ball = ball.Get<Rigidbody>() });
                break;
            }
            case "first contacts with fresh targets":
            {
                // Every throw is a pair the physics engine has never seen, against a body that never touched anything.
                const int boxes = 48;
                for (int k = 0; k < boxes; k++)
                {
                    float a = RingAngle(k, boxes);
                    PhysicsScene.Box(w, "box" + k, new Vector3(MathF.Sin(a) * 8f, 1f, MathF.Cos(a) * 8f), new Vector3(0.8f, 4f, 0.8f))
                        .Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
                }
                var ball = PhysicsScene.Ball(w, "ball", new Vector3(0f, 1f, 0f), 0.5f, gravity: false);
                ball.AddComponent<Hits>();
                w.Create("thrower").AddComponent(new RingThrower { Ball = ball.Get<Rigidbody>(), Boxes = boxes });
                break;
            }
            case "sounds":
            case "sounds past the voice limit":
            {
                if (scene != "sounds") w.Audio.MaxVoices = 3; // every new sound drops one
                var src = w.Create("speaker");
                src.AddComponent(new AudioSource { Clip = Clip("hum", 3f), Loop = true, PlayOnStart = true, MaxOneShots = 3 });
                src.AddComponent(new Chatter { Shot = Clip("shot", 0.2f), Boom = Clip("boom", 0.4f) });
                break;
            }
            case "pooled projectiles":
            {
                Wall(w);
                PhysicsScene.Box(w, "gate", new Vector3(0f, 1f, 4f), new Vector3(10f, 10f, 0.5f), trigger: true).AddComponent<Hits>();
                w.Create("gun").AddComponent(new Gun { Bullet = BulletTemplate(Clip("hit", 0.3f)) });
                break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_steady_scene_allocates_nothing_per_frame_once_warm(string scene)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Build(w, scene);
        host.Step(400);
        int contacts = Hits.Contacts, entries = Hits.Entries;
        long fewest = Allocations.Fewest(4, () => host.Step(120));
        Assert.Equal(0, w.ExceptionCount);
        // The windows did the work they measure.
        if (!scene.StartsWith("sounds")) Assert.True(Hits.Contacts - contacts >= 8, $"{Hits.Contacts - contacts} contacts");
        if (scene == "pooled projectiles") Assert.True(Hits.Entries - entries >= 8, $"{Hits.Entries - entries} trigger entries");
        if (scene.StartsWith("sounds") || scene == "pooled projectiles") Assert.True(w.Audio.Playing.Count >= 2);
        Assert.True(w.Audio.Playing.Count <= w.Audio.MaxVoices);
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void The_first_volley_of_fast_bodies_allocates_nothing()
    {
        // A first world takes the runtime's own one-time work (first calls); the second world's physics is as new.
        Volley(out _);
        long bytes = Volley(out float travelled);
        Assert.True(travelled > 5f, $"the balls travelled {travelled} m");
        Assert.Equal(0, bytes);
    }

    /// <summary>Eight balls drifting slowly for a second (awake: a first wake-up is Jitter's own) are thrown at once, fast enough for continuous detection, into open air.</summary>
    static long Volley(out float travelled)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var balls = Enumerable.Range(0, 8).Select(k => PhysicsScene.Ball(w, "ball" + k, new Vector3(3f * k, 1f, 0f), 0.3f, gravity: false)).ToList();
        foreach (var b in balls) b.Get<Rigidbody>().Velocity = new Vector3(0f, 0f, 0.5f);
        host.Step(60);
        foreach (var b in balls) b.Get<Rigidbody>().Velocity = new Vector3(0f, 0f, 15f);
        long bytes = Allocations.Of(() => host.Step(30));
        travelled = balls[0].Transform.Position.Z;
        return bytes;
    }

    const int AheadCopies = 12;

    /// <summary>
    /// A level's build leaves the world's own lists as large as its scenery, and its bodies stay: so does a crowd of
    /// boxes far below (no body has left the world, so any spare body is one asked for).
    /// </summary>
    static void Scenery(HeadlessHost host)
    {
        host.World.Build(b => Enumerable.Range(0, 64).Select(k => PhysicsScene.Box(b, "crowd" + k, new Vector3(k * 3f, -50f, 0f), Vector3.One)).ToList());
        host.Step(2);
    }

    [Fact]
    public void Copies_made_ahead_fly_through_a_trigger_and_strike_without_allocating()
    {
        // The runtime's own one-time work (first calls, tiering) lands in some world; each world's physics is as new.
        int contacts = 0, entries = 0;
        long fewest = Allocations.Fewest(3, () => Burst(out contacts, out entries));
        Assert.True(contacts >= AheadCopies, $"{contacts} contacts");
        Assert.True(entries >= AheadCopies, $"{entries} trigger entries");
        Assert.Equal(0, fewest);
    }

    /// <summary>
    /// A dozen pooled shots made ahead under an inactive holder, then all fired at once through a trigger at a wall,
    /// the first time any of them is in the physics world.
    /// </summary>
    static long Burst(out int contacts, out int entries)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Wall(w);
        PhysicsScene.Box(w, "gate", new Vector3(0f, 1f, 4f), new Vector3(10f, 10f, 0.5f), trigger: true).AddComponent<Hits>();
        var shot = new Template("Shot", w =>
        {
            var go = w.Create("Shot");
            go.AddComponent(new SphereCollider { Radius = 0.05f });
            go.AddComponent(new Rigidbody { Mass = 0.1f, UseGravity = false });
            go.AddComponent(new Hits { DestroyOnHit = true });
            return go;
        }) { Poolable = true };
        Scenery(host);
        var holder = w.Create("ahead");
        holder.SetActive(false);
        for (int i = 0; i < AheadCopies; i++)
        {
            var copy = w.Spawn(shot, default, Quaternion.Identity, holder.Transform);
            w.Physics.Prepare(copy);
            w.Destroy(copy);
        }
        host.Step(30);
        int c0 = Hits.Contacts, e0 = Hits.Entries;
        long bytes = Allocations.Of(() =>
        {
            for (int i = 0; i < AheadCopies; i++)
                w.Spawn(shot, new Vector3(i * 0.6f - 3.3f, 1f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 60f);
            host.Step(60);
        });
        Assert.Equal(0, w.ExceptionCount);
        contacts = Hits.Contacts - c0;
        entries = Hits.Entries - e0;
        return bytes;
    }

    [Fact]
    public void A_group_kept_hidden_and_prepared_ahead_comes_out_without_allocating()
    {
        // The runtime's own one-time work lands in some world; each world's group is as new.
        float risen = 0f;
        long fewest = Allocations.Fewest(3, () => ComeOut(out risen));
        Assert.True(risen > 0.5f, $"the figure rose {risen}");
        Assert.Equal(0, fewest);
    }

    /// <summary>
    /// A group made hidden, as a level makes its later waves: a figure that plays a clip as it comes out, a body
    /// with a collider, and an emitter. It is prepared ahead, then shown, and plays a second.
    /// </summary>
    static long ComeOut(out float risen)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Wall(w);
        Scenery(host);
        var group = w.Build(b =>
        {
            var g = b.Create("Wave");
            g.SetActive(false);
            var figure = Rig.Soldier(b);
            figure.Transform.SetParent(g.Transform, false);
            figure.AddComponent(new Animation { PlayOnStart = true, Clip = Rig.Rise("rise", WrapMode.Once) });
            var ball = PhysicsScene.Ball(b, "ball", new Vector3(0f, 1f, 0f), 0.3f, gravity: false);
            ball.Transform.SetParent(g.Transform, false);
            var smoke = b.Create("smoke", g.Transform);
            smoke.AddComponent(new ParticleSystem { Rate = 30f, Lifetime = 1f, BurstCount = 10 });
            return g;
        });
        w.PrepareAhead(group);
        host.Step(30);
        var hips = Rig.Hips(group.Transform.GetChild(0).GameObject);
        long bytes = Allocations.Of(() =>
        {
            group.SetActive(true);
            host.Step(60);
        });
        Assert.Equal(0, w.ExceptionCount);
        risen = Rig.Y(hips);
        return bytes;
    }
}
