/*
 * Builds the player's bullet, bomb, rocket and muzzle flash, each as a poolable template whose
 * delegate assembles a new object in the world it is given. For the three projectiles, Make puts
 * together the common parts and Armed then fills in what its Grenade leaves behind on a hit.
 * Meshes are built on first use and then shared, as are the materials, so copies differ only in
 * their objects and components. PoolWarmup reckons its copies from these templates, so their
 * lifetime and the number of effects per hit must agree with its counts.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Effects;
using Vornhal.Game.Enemies;

namespace Vornhal.Game.Scenes;

/// <summary>The player's projectile templates and the muzzle flash.</summary>
public static class Projectiles
{
    public const string ShotLayer = "PlayerShot";
    /// <summary>Mass of every projectile here, in kilograms: a push of F newtons sends it at F / mass × 0.02 m/s.</summary>
    public const float Mass = 1f;

    /// <summary>
    /// Null until the matching property is first read. Go through the properties: they hold
    /// ContentLock.Gate, so two threads cannot both find null and build the mesh twice.
    /// </summary>
    static Mesh? tracer, shell, rocket, flash;

    /// <summary>
    /// The long side lies on z, the axis along which the rocket and the flash also point.
    /// </summary>
    static Mesh TracerMesh { get { lock (ContentLock.Gate) return tracer ??= new MeshKit().Box(Vector3.Zero, new Vector3(0.06f, 0.06f, 1.6f), Color.White).ToMesh("tracer"); } }
    internal static Mesh ShellMesh { get { lock (ContentLock.Gate) return shell ??= new MeshKit()
        .Cylinder(new Vector3(0, 0, -0.25f), 0.11f, 0.11f, 0.4f, 8, Color.Rgb(70, 72, 60)).ToMesh("shell"); } }
    static Mesh RocketMesh { get { lock (ContentLock.Gate) return rocket ??= BuildRocket(); } }
    static Mesh FlashMesh { get { lock (ContentLock.Gate) return flash ??= BuildFlash(); } }

    static readonly Material tracerMat = new("tracer", Color.Rgb(255, 226, 120)) { Unlit = true, Emission = Color.Rgb(255, 200, 90) };
    /// <summary>
    /// Shell and rocket carry their colours in their meshes, so one white material serves both.
    /// </summary>
    static readonly Material bodyMat = new("projectile", Color.White);
    internal static Material BodyMaterial => bodyMat;
    /// <summary>
    /// Double-sided because the blades are single flat triangles, which would otherwise vanish when
    /// seen from behind.
    /// </summary>
    static readonly Material flashMat = new("flash", Color.Rgb(255, 210, 120, 230)) { Unlit = true, Transparent = true, DoubleSided = true };

    // Bullets kick up dust and thud; bombs and rockets blow up whatever they strike.
    public static readonly Template Bullet = new("Bullet", w =>
        Armed(Make(w, "Bullet", TracerMesh, tracerMat, 0.1f), EffectTemplates.Spark, Sounds.BulletHit, EffectTemplates.Impact)) { Poolable = true };
    /// <summary>
    /// Both effect slots hold the blast, while a bullet has sparks in one and dust in the other.
    /// PoolWarmup counts one explosion per bomb.
    /// </summary>
    public static readonly Template Bomb = new("Bomb", w =>
        Armed(Make(w, "Bomb", ShellMesh, bodyMat, 0.15f), EffectTemplates.Explosion, Sounds.Explosion, EffectTemplates.Explosion)) { Poolable = true };
    public static readonly Template Rocket01 = new("Rocket01", w =>
        Armed(Make(w, "Rocket01", RocketMesh, bodyMat, 0.15f), EffectTemplates.Explosion, Sounds.Explosion, EffectTemplates.Explosion)) { Poolable = true };

    /// <summary>
    /// PoolWarmup counts one flash per barrel and shot, however many projectiles leave the muzzles.
    /// </summary>
    public static readonly Template MuzzleFlash = new("MuzzleFlash", w =>
    {
        var go = w.Create("MuzzleFlash");
        go.Layer = ShotLayer;
        go.AddComponent(new MeshFilter { Mesh = FlashMesh });
        go.AddComponent(new MeshRenderer { Material = flashMat });
        // A child of the flash, so it moves and goes with it.
        var lamp = w.Create("Flash Light", go.Transform);
        lamp.AddComponent(new Light { Kind = LightKind.Point, Color = Color.Rgb(255, 200, 120), Intensity = 1.2f, Range = 6f });
        go.AddComponent<FlashFade>();
        go.AddComponent<destroyme>();
        return go;
    }) { Poolable = true };

    /// <summary>
    /// Needs an object from Make: without a Grenade on its root this throws. It returns the same
    /// object so the calls can nest inside a template.
    /// </summary>
    static GameObject Armed(GameObject go, Template explosion, AudioClip sound, Template impact)
    {
        var g = go.GetComponent<Grenade>()!;
        g.explosion = new[] { explosion };
        g.expSOund = sound;
        g.impact = impact;
        return go;
    }

    /// <summary>A projectile: a small solid sphere on a body without gravity, its model, and what resolves its hits.</summary>
    internal static GameObject Make(World w, string name, Mesh mesh, Material mat, float radius)
    {
        var go = w.Create(name);
        go.Layer = ShotLayer;
        // The model is a child with its own layer setting, while collider, body and Grenade sit
        // together on the root.
        var visual = w.Create(name + " Model", go.Transform);
        visual.Layer = ShotLayer;
        visual.AddComponent(new MeshFilter { Mesh = mesh });
        visual.AddComponent(new MeshRenderer { Material = mat });
        go.AddComponent(new SphereCollider { Radius = radius });
        go.AddComponent(new Rigidbody { Mass = Mass, UseGravity = false });
        go.AddComponent<AlignToVelocity>();
        // Blood is the same for every projectile; the other effects and the sound stay unset until
        // Armed fills them.
        go.AddComponent(new Grenade { blood = EffectTemplates.Blood });
        // Nothing struck: gone after two seconds, well past the beach.
        go.AddComponent<destroyme>();
        return go;
    }

    static Mesh BuildRocket()
    {
        var k = new MeshKit();
        // The quarter turn lays the cylinder along z. It runs from -0.5 for 0.8, ending at 0.3
        // where the nose cone starts, so a new length means moving the nose too.
        k.At(new Vector3(0, 0, -0.5f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.09f, 0.09f, 0.8f, 8, Color.Rgb(90, 100, 70));
        k.At(new Vector3(0, 0, 0.3f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.09f, 0f, 0.25f, 8, Color.Rgb(200, 60, 40));
        k.Reset();
        // Four fins at 0, 90, 180 and 270 degrees about z; the sideways offset turns with each,
        // keeping it on the outside of the body.
        for (int i = 0; i < 4; i++)
            k.At(new Vector3(0, 0, -0.45f), Quat.Euler(0, 0, i * 90)).Box(new Vector3(0.12f, 0, 0), new Vector3(0.12f, 0.02f, 0.18f), Color.Rgb(60, 64, 50));
        return k.ToMesh("rocket");
    }

    static Mesh BuildFlash()
    {
        var k = new MeshKit();
        var c = Color.White;
        // A star of crossed blades pointing forward: reads as a flash from behind the gun.
        for (int i = 0; i < 3; i++)
        {
            // Turns of 0, 60 and 120 degrees, with two blades at right angles in each, give six
            // blades spaced 30 degrees apart.
            k.At(Vector3.Zero, Quat.Euler(0, 0, i * 60));
            k.Triangle(new Vector3(-0.12f, 0, 0), new Vector3(0.12f, 0, 0), new Vector3(0, 0, 0.55f), Vector3.UnitY, c);
            k.Triangle(new Vector3(0, -0.12f, 0), new Vector3(0, 0.12f, 0), new Vector3(0, 0, 0.55f), Vector3.UnitX, c);
        }
        // Every blade contains the z axis and is edge-on when viewed along it; the ball gives that
        // view something to show.
        k.Reset().Sphere(Vector3.Zero, 0.09f, 6, c);
        return k.ToMesh("flash");
    }
}
