/*
 * Builds the game's hit and blast effects in code: each template's delegate creates a root object,
 * hangs lights, meshes and particle systems on it and returns it. The particle parts go through
 * one helper, which gives every system its own child object, so several can burst from the same
 * root. The fireball and debris meshes and their materials are static and shared by every blast,
 * so a change to one of them shows in all. The root gets its self-removal component last, and
 * every duration set here has to fit within that component's two seconds.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Effects;

namespace Vornhal.Game.Scenes;

/// <summary>
/// Hit and blast effects, each a template that removes itself two seconds after it starts
/// (<see cref="destroyme"/>). Particles live shorter than that, so nothing is cut off.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// Both stay null until a blast first asks for them; read them through Ball and Chunk, which
    /// build them on demand.
    /// </summary>
    static Mesh? ball, chunk;
    static readonly Material fireMat = new("fireball", Color.Rgb(255, 220, 150, 210)) { Unlit = true, Transparent = true };
    static readonly Material chunkMat = new("debris", Color.White);

    /// <summary>
    /// The lock covers both the null check and the build, so two threads asking at once still get
    /// one mesh. The sphere is white with radius 1, which leaves the tint to fireMat and the size
    /// to the object's scale.
    /// </summary>
    static Mesh Ball { get { lock (ContentLock.Gate) return ball ??= new MeshKit().Sphere(Vector3.Zero, 1f, 10, Color.White).ToMesh("fireball"); } }
    /// <summary>
    /// Here the dark colour is in the mesh itself, so chunkMat stays white.
    /// </summary>
    static Mesh Chunk { get { lock (ContentLock.Gate) return chunk ??= new MeshKit().Rock(Vector3.Zero, 0.35f, 3, Color.Rgb(58, 52, 44)).ToMesh("debris"); } }

    /// <summary>A blast for bombs, rockets and shells: a flash of light, a fireball, smoke and flying debris; about 10 m across.</summary>
    public static readonly Template Explosion = new("Explosion", w =>
    {
        var root = w.Create("Explosion");
        root.AddComponent(new Light { Kind = LightKind.Point, Color = Color.Rgb(255, 176, 96), Intensity = 7f, Range = 45f });
        // hideAtEnd is off because this root also carries the smoke and debris, which last well
        // beyond 0.7 s.
        root.AddComponent(new BurstFade { seconds = 0.7f, hideAtEnd = false });

        // The flash has its own object, so its scale and its shorter fade leave the light and
        // particles on the root alone.
        var flash = w.Create("Flash", root.Transform);
        flash.Transform.LocalScale = new Vector3(3.2f);
        flash.AddComponent(new MeshFilter { Mesh = Ball });
        flash.AddComponent(new MeshRenderer { Material = fireMat });
        flash.AddComponent(new BurstFade { seconds = 0.32f, from = 0.35f, peakAt = 0.3f, to = 0.1f });

        Particles(w, root, "Fireball", false, new ParticleSystem
        {
            BurstCount = 40, Spread = 180f, Speed = 7f, SpeedJitter = 0.5f, Lifetime = 0.7f, StartSize = 3f, EndSize = 6.5f, EmitRadius = 1f,
            StartColor = Color.Rgb(255, 214, 120), EndColor = Color.Rgb(210, 60, 20, 0), Additive = true, Damping = 2.5f, Gravity = -3f,
        });
        // The longest-lived part of the blast: 1.6 s with 0.15 jitter stays under two seconds,
        // even if the jitter is a share (1.84 s). Negative gravity lets the smoke drift upwards,
        // where the debris below has 16 and falls.
        Particles(w, root, "Smoke", false, new ParticleSystem
        {
            BurstCount = 28, Spread = 180f, Speed = 4.5f, SpeedJitter = 0.5f, Lifetime = 1.6f, LifetimeJitter = 0.15f, StartSize = 3f, EndSize = 9f,
            EmitRadius = 1.5f, StartColor = Color.Rgb(58, 54, 50, 230), EndColor = Color.Rgb(120, 116, 110, 0), Damping = 1.5f, Gravity = -2.5f,
        });
        Particles(w, root, "Debris", true, new ParticleSystem
        {
            BurstCount = 34, Spread = 55f, Speed = 17f, SpeedJitter = 0.45f, Lifetime = 1.5f, LifetimeJitter = 0.2f, StartSize = 0.5f, EndSize = 0.35f,
            StartColor = Color.Rgb(38, 34, 30), EndColor = Color.Rgb(38, 34, 30, 0), Gravity = 16f,
        });
        for (int i = 0; i < 6; i++)
        {
            var c = w.Create("Chunk", root.Transform);
            // The scale cycles through 0.7, 0.85 and 1.0 over the six chunks, while the launch
            // speed climbs from 13 to 18, so no two chunks share both.
            c.Transform.LocalScale = new Vector3(0.7f + 0.15f * (i % 3));
            c.AddComponent(new MeshFilter { Mesh = Chunk });
            c.AddComponent(new MeshRenderer { Material = chunkMat });
            c.AddComponent(new Debris { speed = 13f + i, spread = 50f });
            // Emits over time rather than in a burst. At 40 a second living 0.55 s, about 22 are
            // alive at once, below the cap of 40; the last puff fades at about 1.2 + 0.55 = 1.75
            // s, still before removal.
            Particles(w, c, "Smoke Trail", false, new ParticleSystem
            {
                Rate = 40f, Duration = 1.2f, Lifetime = 0.55f, Speed = 0.3f, Spread = 180f, StartSize = 0.5f, EndSize = 1.4f,
                StartColor = Color.Rgb(70, 66, 60, 190), EndColor = Color.Rgb(110, 106, 100, 0), MaxParticles = 40,
            });
        }
        root.AddComponent<ViewSafeBurst>();
        root.AddComponent<destroyme>();
        return root;
    }) { Poolable = true };

    /// <summary>A ground hit: a puff of sand and a spray of clods.</summary>
    public static readonly Template Impact = new("Impact", w =>
    {
        var root = w.Create("Impact");
        Particles(w, root, "Dust", true, new ParticleSystem
        {
            BurstCount = 16, Spread = 38f, Speed = 5f, SpeedJitter = 0.5f, Lifetime = 1.1f, StartSize = 0.9f, EndSize = 3f, EmitRadius = 0.2f,
            StartColor = Color.Rgb(170, 148, 108, 235), EndColor = Color.Rgb(196, 180, 142, 0), Damping = 2.5f, Gravity = 2f,
        });
        // Heavier than the dust: stronger gravity and no damping set, so the clods arc and drop
        // while the dust slows and spreads.
        Particles(w, root, "Clods", true, new ParticleSystem
        {
            BurstCount = 12, Spread = 35f, Speed = 9f, SpeedJitter = 0.4f, Lifetime = 0.8f, StartSize = 0.32f, EndSize = 0.25f,
            StartColor = Color.Rgb(112, 94, 64), EndColor = Color.Rgb(112, 94, 64, 0), Gravity = 16f,
        });
        root.AddComponent<destroyme>();
        return root;
    }) { Poolable = true };

    /// <summary>A hit on a soldier: a dark red mist and droplets.</summary>
    public static readonly Template Blood = new("Blood", w =>
    {
        var root = w.Create("Blood");
        Particles(w, root, "Mist", false, new ParticleSystem
        {
            BurstCount = 18, Spread = 180f, Speed = 2.5f, SpeedJitter = 0.5f, Lifetime = 0.6f, StartSize = 0.6f, EndSize = 1.7f, EmitRadius = 0.15f,
            StartColor = Color.Rgb(128, 12, 10, 235), EndColor = Color.Rgb(84, 6, 6, 0), Damping = 3f, Gravity = 1.5f,
        });
        // The end colour keeps a red tone but has zero alpha, so drops fade out instead of
        // vanishing at full strength.
        Particles(w, root, "Drops", false, new ParticleSystem
        {
            BurstCount = 14, Spread = 180f, Speed = 5f, SpeedJitter = 0.5f, Lifetime = 0.7f, StartSize = 0.22f, EndSize = 0.14f,
            StartColor = Color.Rgb(150, 12, 10), EndColor = Color.Rgb(110, 8, 8, 0), Gravity = 12f,
        });
        root.AddComponent<destroyme>();
        return root;
    }) { Poolable = true };

    /// <summary>A bullet on metal: hot sparks (blended, not added, so they show on bright sand too), a brief light and a wisp of smoke.</summary>
    public static readonly Template Spark = new("Spark", w =>
    {
        var root = w.Create("Spark");
        root.AddComponent(new Light { Kind = LightKind.Point, Color = Color.Rgb(255, 220, 150), Intensity = 2.5f, Range = 6f });
        // The light is gone after 0.12 s, but the wisp lives 0.8 s under the same root, so the
        // root must not be hidden with it.
        root.AddComponent(new BurstFade { seconds = 0.12f, hideAtEnd = false });
        Particles(w, root, "Sparks", false, new ParticleSystem
        {
            BurstCount = 24, Spread = 180f, Speed = 12f, SpeedJitter = 0.5f, Lifetime = 0.35f, StartSize = 0.32f, EndSize = 0.06f,
            StartColor = Color.Rgb(255, 226, 120), EndColor = Color.Rgb(255, 110, 20, 0), Gravity = 12f, Damping = 1f,
        });
        Particles(w, root, "Wisp", false, new ParticleSystem
        {
            BurstCount = 4, Spread = 180f, Speed = 0.8f, Lifetime = 0.8f, StartSize = 0.3f, EndSize = 1.1f,
            StartColor = Color.Rgb(96, 96, 96, 170), EndColor = Color.Rgb(140, 140, 140, 0), Gravity = -1f,
        });
        root.AddComponent<destroyme>();
        return root;
    }) { Poolable = true };

    /// <summary>
    /// Pass rising for a directed cone (the spreads of 35 to 55 here), which needs FaceUp on its
    /// object; the 180 degree bursts have no main direction and pass false.
    /// </summary>
    static void Particles(World w, GameObject parent, string name, bool rising, ParticleSystem system)
    {
        var go = w.Create(name, parent.Transform);
        if (rising) go.AddComponent<FaceUp>();
        go.AddComponent(system);
    }
}
