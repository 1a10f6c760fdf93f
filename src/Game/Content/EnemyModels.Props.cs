using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Effects;
using Vornhal.Game.State;

namespace Vornhal.Game.Content;

public static partial class EnemyModels
{
    static Mesh? rocketMesh, crateMesh, canopyMesh;
    static readonly Material canopyMat = new("canopy", Color.White) { DoubleSided = true };

    // Rocket ------------------------------------------------------------------------------------

    /// <summary>
    /// An enemy rocket, nose along +Z: the rocket's mesh on the root, and children "Trail" (a
    /// smoke trail left in the world), "Flame" (the motor's glow) and "Glow" (a small orange
    /// light). No collider and no behaviour.
    /// </summary>
    public static GameObject EnemyRocket(World w, string name)
    {
        var root = w.Create(name);
        root.AddComponent(new MeshFilter { Mesh = RocketMesh });
        root.AddComponent(new MeshRenderer { Material = vehicleMat });

        var trail = w.Create("Trail", root.Transform);
        trail.Transform.LocalPosition = new Vector3(0, 0, -0.9f);
        trail.Transform.LocalRotation = Quat.Euler(0, 180f, 0);
        trail.AddComponent(new ParticleSystem
        {
            Rate = 110f, Lifetime = 1.7f, LifetimeJitter = 0.15f, Speed = 0.8f, Spread = 12f, StartSize = 0.45f, EndSize = 2.6f,
            Gravity = -0.35f, Damping = 0.8f, StartColor = Color.Rgb(236, 234, 228, 210), EndColor = Color.Rgb(170, 170, 168, 0), MaxParticles = 260,
        });

        var flame = w.Create("Flame", root.Transform);
        flame.Transform.LocalPosition = new Vector3(0, 0, -0.8f);
        flame.Transform.LocalRotation = Quat.Euler(0, 180f, 0);
        flame.AddComponent(new ParticleSystem
        {
            Rate = 70f, Lifetime = 0.12f, Speed = 5f, Spread = 8f, StartSize = 0.75f, EndSize = 0.2f, Additive = true,
            StartColor = Color.Rgb(255, 236, 170), EndColor = Color.Rgb(255, 120, 30, 0), MaxParticles = 40,
        });

        var glow = w.Create("Glow", root.Transform);
        glow.Transform.LocalPosition = new Vector3(0, 0, -1.1f);
        glow.AddComponent(new Light { Kind = LightKind.Point, Color = Color.Rgb(255, 160, 70), Intensity = 2.2f, Range = 9f });
        return root;
    }

    static Mesh RocketMesh { get { lock (ContentLock.Gate) return rocketMesh ??= BuildRocket(); } }

    static Mesh BuildRocket()
    {
        var k = new MeshKit();
        Color body = Color.Rgb(84, 92, 66), band = Color.Rgb(200, 56, 40), dark = Color.Rgb(44, 46, 40);
        k.At(new Vector3(0, 0, -0.75f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.14f, 0.14f, 1.2f, 8, body);
        k.At(new Vector3(0, 0, 0.45f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.141f, 0.141f, 0.12f, 8, band);
        k.At(new Vector3(0, 0, 0.57f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.14f, 0f, 0.42f, 8, body);
        k.At(new Vector3(0, 0, -0.85f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.1f, 0.13f, 0.1f, 8, dark);
        for (int i = 0; i < 4; i++)
            k.At(new Vector3(0, 0, -0.62f), Quat.Euler(0, 0, 45 + i * 90)).Box(new Vector3(0.22f, 0, 0), new Vector3(0.2f, 0.025f, 0.32f), dark);
        k.Reset();
        return k.ToMesh("enemy-rocket");
    }

    // Supply drop -------------------------------------------------------------------------------

    /// <summary>Edge of the crate under the parachute, metres.</summary>
    const float CrateSize = 1.2f;

    /// <summary>
    /// A health crate under a parachute, its base at the root's origin. Root → child 0 "Crate" →
    /// child 0 "Crate Frame" (the crate's mesh) → child 0 "Health" (tagged "Health", a solid box the
    /// size of the crate); root → child 1 "Parachute" (tagged "parachaute", canopy and lines, a
    /// solid box around the canopy). The root's <see cref="ParachuteDrop"/> brings it down to
    /// <paramref name="groundHeight"/> at about 3 m/s; shot free of its parachute the crate drops.
    /// </summary>
    public static GameObject SupplyDrop(World w, string name, float groundHeight = 0f)
    {
        var root = w.Create(name);
        var crate = w.Create("Crate", root.Transform);
        var frame = w.Create("Crate Frame", crate.Transform);
        frame.Transform.LocalPosition = new Vector3(0, CrateSize * 0.5f, 0);
        frame.AddComponent(new MeshFilter { Mesh = CrateMesh });
        frame.AddComponent(new MeshRenderer { Material = vehicleMat });
        var health = w.Create("Health", frame.Transform);
        health.Tag = Tags.Health;
        health.AddComponent(new BoxCollider { Size = new Vector3(CrateSize) });

        var chute = w.Create("Parachute", root.Transform);
        chute.Tag = Tags.Parachute;
        chute.AddComponent(new MeshFilter { Mesh = CanopyMesh });
        chute.AddComponent(new MeshRenderer { Material = canopyMat });
        chute.AddComponent(new BoxCollider { Center = new Vector3(0, 6.4f, 0), Size = new Vector3(5.4f, 1.9f, 5.4f) });

        root.AddComponent(new ParachuteDrop { groundHeight = groundHeight, parachute = chute });
        return root;
    }

    static Mesh CrateMesh { get { lock (ContentLock.Gate) return crateMesh ??= BuildCrate(); } }
    static Mesh CanopyMesh { get { lock (ContentLock.Gate) return canopyMesh ??= BuildCanopy(); } }

    static Mesh BuildCrate()
    {
        var k = new MeshKit();
        const float s = CrateSize, h = CrateSize * 0.5f;
        Color wood = Color.Rgb(104, 108, 66), edge = Color.Rgb(70, 72, 44), white = Color.Rgb(240, 240, 232), red = Color.Rgb(210, 30, 30);
        k.Box(Vector3.Zero, new Vector3(s - 0.04f), wood);
        // Edge battens on the twelve edges.
        for (int a = 0; a < 3; a++)
            for (int i = 0; i < 4; i++)
            {
                float u = (i & 1) == 0 ? -h : h, v = (i & 2) == 0 ? -h : h;
                var c = a == 0 ? new Vector3(0, u, v) : a == 1 ? new Vector3(u, 0, v) : new Vector3(u, v, 0);
                var size = a == 0 ? new Vector3(s, 0.1f, 0.1f) : a == 1 ? new Vector3(0.1f, s, 0.1f) : new Vector3(0.1f, 0.1f, s);
                k.Box(c * 0.96f, size, edge);
            }
        // A red cross on a white square on the top and each side: "health" from any angle.
        var faces = new[] { Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in faces)
        {
            var rot = Quat.FromToRotation(Vector3.UnitY, n);
            k.At(n * (h - 0.005f), rot).Box(Vector3.Zero, new Vector3(0.78f, 0.04f, 0.78f), white);
            k.At(n * (h + 0.01f), rot).Box(Vector3.Zero, new Vector3(0.56f, 0.04f, 0.16f), red);
            k.At(n * (h + 0.01f), rot).Box(Vector3.Zero, new Vector3(0.16f, 0.04f, 0.56f), red);
        }
        k.Reset();
        return k.ToMesh("supply-crate");
    }

    static Mesh BuildCanopy()
    {
        var k = new MeshKit();
        Color orange = Color.Rgb(236, 112, 36), white = Color.Rgb(238, 236, 226), line = Color.Rgb(60, 58, 50);
        const int gores = 12;
        const float r = 2.7f, rimY = 5.8f, rise = 1.35f;
        // Alternating gores of a shallow dome, open underneath, seen from both sides.
        Vector3 P(int ring, int g)
        {
            float phi = MathF.PI * 0.5f * ring / 3f, th = MathF.Tau * g / gores;
            return new Vector3(MathF.Sin(phi) * MathF.Cos(th) * r, rimY + MathF.Cos(phi) * rise, MathF.Sin(phi) * MathF.Sin(th) * r);
        }
        var centre = new Vector3(0, rimY, 0);
        for (int g = 0; g < gores; g++)
        {
            var col = g % 2 == 0 ? orange : white;
            for (int ring = 0; ring < 3; ring++)
            {
                Vector3 a = P(ring, g), b = P(ring, g + 1), c = P(ring + 1, g + 1), d = P(ring + 1, g);
                var outward = (a + b + c + d) * 0.25f - centre;
                if (ring == 0) k.Triangle(a, c, d, outward, col);
                else k.Quad(a, b, c, d, outward, col);
            }
        }
        // Rigging lines from every other gore seam down to the crate's top corners.
        for (int g = 0; g < gores; g += 2)
        {
            var top = P(3, g);
            float th = MathF.Tau * g / gores;
            var bottom = new Vector3(MathF.Sign(MathF.Cos(th)) * 0.45f, CrateSize, MathF.Sign(MathF.Sin(th) + 1e-3f) * 0.45f);
            var d = top - bottom;
            k.At((top + bottom) * 0.5f, Quat.FromToRotation(Vector3.UnitY, d)).Box(Vector3.Zero, new Vector3(0.04f, d.Length(), 0.04f), line);
        }
        k.Reset();
        return k.ToMesh("canopy");
    }
}
