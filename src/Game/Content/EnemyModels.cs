using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Content;

/// <summary>
/// The enemies' object trees: meshes, renderers, animation and the visual effects that belong to
/// them, and nothing of their behaviour (the behaviour components are added by whoever places
/// them). Meshes, materials and clips are built once per run and shared.
/// </summary>
public static partial class EnemyModels
{
    static Mesh[]? soldierParts;
    static Mesh? muzzleFlash;
    static Texture2D[]? skins;

    static readonly Material flashMat = new("enemy flash", Color.Rgb(255, 214, 120, 235)) { Unlit = true, Transparent = true, DoubleSided = true };

    /// <summary>The five camouflage skins, one of which goes on child 6's first material of each soldier.</summary>
    public static Texture2D[] Skins { get { lock (ContentLock.Gate) return skins ??= new[] { Camouflage.Make(0), Camouflage.Make(1), Camouflage.Make(2), Camouflage.Make(3), Camouflage.Make(4) }; } }

    /// <summary>Names of the soldier's jointed parts, in child order (child 6, "Body", takes the skin).</summary>
    public static IReadOnlyList<string> SoldierParts => SoldierRig.Names;

    /// <summary>
    /// A soldier figure about 2.45 m tall, feet at the root's origin, facing +Z. The root carries
    /// only an <see cref="Animation"/> holding <see cref="EnemyClips.All"/> (idle by default, for
    /// riding a carrier). Its children, in order: 0 "Hips", 1 "Chest", 2 "Head", 3 "Arm L",
    /// 4 "Arm R", 5 "Rifle" (with the muzzle flash "Flash" under it), 6 "Body", 7 "Forearm L",
    /// 8 "Forearm R", 9 "Leg L", 10 "Leg R", 11 "Shin L", 12 "Shin R". Every part draws with one
    /// material of the soldier's own, the one on child 6, so setting its main texture re-skins the
    /// whole uniform.
    /// </summary>
    public static GameObject Soldier(World w, string name)
    {
        var root = w.Create(name);
        var uniform = new Material(name + " uniform", Color.White) { MainTexture = Skins[0] };
        var meshes = SoldierPartMeshes;
        var pose = EnemyClips.RestPose;
        for (int i = 0; i < SoldierRig.PartCount; i++)
        {
            var part = w.Create(SoldierRig.Names[i], root.Transform);
            part.Transform.LocalPosition = pose[i].P;
            part.Transform.LocalRotation = pose[i].R;
            part.AddComponent(new MeshFilter { Mesh = meshes[i] });
            part.AddComponent(new MeshRenderer { Material = uniform });
            if (i == SoldierRig.Rifle)
            {
                var flash = w.Create("Flash", part.Transform);
                flash.Transform.LocalPosition = SoldierRig.Muzzle;
                flash.Transform.LocalScale = new Vector3(EnemyClips.FlashOff);
                flash.AddComponent(new MeshFilter { Mesh = MuzzleFlashMesh });
                flash.AddComponent(new MeshRenderer { Material = flashMat });
            }
        }
        var anim = root.AddComponent(new Animation());
        anim.AddClips(EnemyClips.All);
        anim.Clip = EnemyClips.Idle;
        return root;
    }

    /// <summary>
    /// The head hit volume, parented to a soldier by its head-volume component: a solid sphere
    /// with a kinematic body of its own, so a hit on it is a hit on this object and never on the
    /// soldier's body. On the "Head" layer, so a soldier's own body can be told to ignore it.
    /// </summary>
    public static readonly Template HeadVolume = new("Head Volume", w =>
    {
        var go = w.Create("Head Volume");
        go.Layer = "Head";
        go.AddComponent(new SphereCollider { Radius = 0.35f });
        go.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        return go;
    });

    internal static Mesh[] SoldierPartMeshes { get { lock (ContentLock.Gate) return soldierParts ??= BuildSoldierParts(); } }

    static Mesh MuzzleFlashMesh { get { lock (ContentLock.Gate) return muzzleFlash ??= BuildMuzzleFlash(); } }

    // Uniform and kit colours. The uniform's cloth is white so the skin shows as it is.
    static readonly Color Cloth = Color.White, Skin = Color.Rgb(196, 148, 110), Helmet = Color.Rgb(64, 72, 44),
        Boot = Color.Rgb(34, 29, 24), Webbing = Color.Rgb(70, 66, 44), Pouch = Color.Rgb(84, 80, 52), Pack = Color.Rgb(90, 84, 56),
        Gunmetal = Color.Rgb(34, 34, 36), Stock = Color.Rgb(102, 68, 40);

    static Mesh[] BuildSoldierParts()
    {
        var parts = new Mesh[SoldierRig.PartCount];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = new PartKit();
            switch (i)
            {
                case SoldierRig.Hips:
                    p.Cloth.Box(new Vector3(0, -0.03f, 0), new Vector3(0.46f, 0.22f, 0.3f), Cloth);
                    p.Cloth.Box(new Vector3(0, -0.14f, 0), new Vector3(0.22f, 0.1f, 0.22f), Cloth);
                    p.Gear.Box(new Vector3(0, 0.07f, 0), new Vector3(0.49f, 0.07f, 0.33f), Webbing);
                    p.Gear.Box(new Vector3(0.17f, 0.02f, 0.16f), new Vector3(0.1f, 0.12f, 0.07f), Pouch);
                    break;
                case SoldierRig.Body:
                    p.Cloth.Box(new Vector3(0, 0.16f, 0), new Vector3(0.47f, 0.34f, 0.29f), Cloth);
                    p.Gear.Box(new Vector3(-0.13f, 0.08f, 0.16f), new Vector3(0.12f, 0.13f, 0.07f), Pouch);
                    p.Gear.Box(new Vector3(0.02f, 0.08f, 0.16f), new Vector3(0.12f, 0.13f, 0.07f), Pouch);
                    break;
                case SoldierRig.Chest:
                    p.Cloth.Box(new Vector3(0, 0.17f, 0), new Vector3(0.56f, 0.36f, 0.32f), Cloth);
                    p.Cloth.Box(new Vector3(-0.28f, 0.29f, 0), new Vector3(0.16f, 0.14f, 0.27f), Cloth);
                    p.Cloth.Box(new Vector3(0.28f, 0.29f, 0), new Vector3(0.16f, 0.14f, 0.27f), Cloth);
                    p.Cloth.Box(new Vector3(0, 0.36f, 0), new Vector3(0.24f, 0.06f, 0.22f), Cloth);
                    p.Gear.Box(new Vector3(0, 0.13f, 0.17f), new Vector3(0.44f, 0.28f, 0.05f), Webbing);
                    p.Gear.Box(new Vector3(-0.12f, 0.1f, 0.2f), new Vector3(0.12f, 0.14f, 0.06f), Pouch);
                    p.Gear.Box(new Vector3(0.1f, 0.1f, 0.2f), new Vector3(0.12f, 0.14f, 0.06f), Pouch);
                    p.Gear.Box(new Vector3(0, 0.13f, -0.27f), new Vector3(0.42f, 0.44f, 0.2f), Pack);
                    p.Gear.At(new Vector3(-0.24f, 0.38f, -0.25f), Quat.Euler(0, 0, -90)).Cylinder(Vector3.Zero, 0.075f, 0.075f, 0.48f, 6, Webbing);
                    p.Gear.Reset();
                    break;
                case SoldierRig.Head:
                    p.Gear.Cylinder(new Vector3(0, -0.02f, 0), 0.08f, 0.075f, 0.14f, 6, Skin);
                    p.Gear.Sphere(SoldierRig.HeadCentre, 0.14f, 8, Skin, new Vector3(0.95f, 1.1f, 1.05f));
                    Dome(p.Gear, SoldierRig.HeadCentre + new Vector3(0, 0.04f, -0.01f), 0.2f, 10, 3, Helmet, new Vector3(1f, 0.9f, 1.1f));
                    p.Gear.Cylinder(SoldierRig.HeadCentre + new Vector3(0, 0.02f, -0.01f), 0.235f, 0.2f, 0.045f, 10, Helmet);
                    break;
                case SoldierRig.ArmL:
                case SoldierRig.ArmR:
                    p.Cloth.Cylinder(new Vector3(0, -SoldierRig.UpperArm, 0), 0.068f, 0.085f, SoldierRig.UpperArm + 0.04f, 6, Cloth);
                    break;
                case SoldierRig.ForearmL:
                case SoldierRig.ForearmR:
                    p.Cloth.Cylinder(new Vector3(0, -0.32f, 0), 0.058f, 0.07f, 0.34f, 6, Cloth);
                    p.Gear.Box(new Vector3(0, -SoldierRig.Forearm + 0.02f, 0.01f), new Vector3(0.09f, 0.13f, 0.11f), Skin);
                    break;
                case SoldierRig.LegL:
                case SoldierRig.LegR:
                    p.Cloth.Cylinder(new Vector3(0, -SoldierRig.Thigh - 0.02f, 0), 0.09f, 0.12f, SoldierRig.Thigh + 0.06f, 7, Cloth);
                    break;
                case SoldierRig.ShinL:
                case SoldierRig.ShinR:
                    p.Cloth.Cylinder(new Vector3(0, -0.42f, 0), 0.075f, 0.092f, 0.44f, 7, Cloth);
                    p.Gear.Cylinder(new Vector3(0, -SoldierRig.Shin - 0.02f, 0), 0.085f, 0.082f, 0.16f, 7, Boot);
                    p.Gear.Box(new Vector3(0, -SoldierRig.Shin - SoldierRig.Ankle + 0.05f, 0.06f), new Vector3(0.15f, 0.1f, 0.31f), Boot);
                    break;
                case SoldierRig.Rifle:
                    BuildRifle(p.Gear);
                    break;
            }
            string partName = "soldier-" + SoldierRig.Names[i].ToLowerInvariant().Replace(' ', '-');
            parts[i] = p.ToMesh(partName);
            // Beyond a few dozen metres a soldier is a dozen pixels tall: one box per part reads the same.
            parts[i].Far = p.ToFarMesh(partName + "-far");
            parts[i].FarDistance = SoldierFarDistance;
        }
        return parts;
    }

    static void BuildRifle(MeshKit k)
    {
        k.Box(new Vector3(0, 0, 0.07f), new Vector3(0.075f, 0.12f, 0.5f), Gunmetal);
        k.Box(new Vector3(0, -0.005f, 0.46f), new Vector3(0.085f, 0.095f, 0.3f), Stock);
        k.Box(new Vector3(0, -0.035f, -0.3f), new Vector3(0.065f, 0.14f, 0.34f), Stock);
        k.Box(new Vector3(0, 0.075f, 0.42f), new Vector3(0.025f, 0.05f, 0.04f), Gunmetal);
        k.At(new Vector3(0, -0.1f, 0.0f), Quat.Euler(-18, 0, 0)).Box(Vector3.Zero, new Vector3(0.05f, 0.13f, 0.06f), Gunmetal);
        k.At(new Vector3(0, -0.15f, 0.17f), Quat.Euler(14, 0, 0)).Box(Vector3.Zero, new Vector3(0.05f, 0.19f, 0.09f), Gunmetal);
        k.At(new Vector3(0, 0.01f, 0.6f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.024f, 0.024f, 0.3f, 6, Gunmetal);
        k.Reset();
    }

    static Mesh BuildMuzzleFlash()
    {
        var k = new MeshKit();
        var c = Color.White;
        // Crossed blades along +Z with a ball at the root: a star from any side.
        for (int i = 0; i < 3; i++)
        {
            k.At(Vector3.Zero, Quat.Euler(0, 0, i * 60));
            k.Triangle(new Vector3(-0.16f, 0, 0), new Vector3(0.16f, 0, 0), new Vector3(0, 0, 0.75f), Vector3.UnitY, c);
            k.Triangle(new Vector3(0, -0.16f, 0), new Vector3(0, 0.16f, 0), new Vector3(0, 0, 0.75f), Vector3.UnitX, c);
        }
        k.Reset().Sphere(new Vector3(0, 0, 0.08f), 0.16f, 6, c);
        return k.ToMesh("enemy-muzzle-flash");
    }

    /// <summary>The upper half of a ball (open underneath), facing out.</summary>
    internal static void Dome(MeshKit k, Vector3 center, float radius, int segments, int rings, Color col, Vector3 scale)
    {
        Vector3 P(int r, int s)
        {
            float phi = MathF.PI * 0.5f * r / rings, th = MathF.Tau * s / segments;
            return center + new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)) * radius * scale;
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = P(r, s), b = P(r, s + 1), c = P(r + 1, s + 1), d = P(r + 1, s);
                Vector3 outward = (a + b + c + d) * 0.25f - center;
                if (r == 0) k.Triangle(a, c, d, outward, col);
                else k.Quad(a, b, c, d, outward, col);
            }
    }

    /// <summary>
    /// One soldier part: cloth that shows the camouflage band of the skin and gear that samples the
    /// skin's white quarters, so its vertex colour shows. Built as one sub-mesh.
    /// </summary>
    /// <summary>Metres beyond which a soldier's parts are drawn as single boxes.</summary>
    public const float SoldierFarDistance = 40f;

    sealed class PartKit
    {
        public readonly MeshKit Cloth = new(), Gear = new();

        /// <summary>The part as one box: its cloth in camouflage, or, for gear only, its gear's mean colour.</summary>
        public Mesh ToFarMesh(string name)
        {
            var c = Cloth.ToMesh(name);
            var g = Gear.ToMesh(name);
            var far = new PartKit();
            if (c.VertexCount > 0)
                far.Cloth.Box(c.Bounds.Center, c.Bounds.Size, EnemyModels.Cloth);
            else if (g.VertexCount > 0)
                far.Gear.Box(g.Bounds.Center, g.Bounds.Size, MeanColour(g));
            return far.ToMesh(name);
        }

        static Color MeanColour(Mesh m)
        {
            float r = 0, gr = 0, b = 0;
            var cols = m.Colors!;
            foreach (var k in cols) { r += k.R; gr += k.G; b += k.B; }
            float n = Math.Max(1, cols.Length) * 255f;
            return new Color(r / n, gr / n, b / n, 1f);
        }

        // Pattern texels per metre: the 64-pixel band is about 0.8 m of cloth.
        const float UvPerMetre = 0.6f, Margin = 0.03f;

        public Mesh ToMesh(string name)
        {
            var c = Cloth.ToMesh(name);
            var g = Gear.ToMesh(name);
            int nc = c.VertexCount, ng = g.VertexCount;
            var v = new Vector3[nc + ng];
            var n = new Vector3[nc + ng];
            var col = new Color32[nc + ng];
            var uv = new Vector2[nc + ng];
            c.Vertices.CopyTo(v, 0); g.Vertices.CopyTo(v, nc);
            c.Normals!.CopyTo(n, 0); g.Normals!.CopyTo(n, nc);
            c.Colors!.CopyTo(col, 0); g.Colors!.CopyTo(col, nc);
            ClothUv(v, n, uv, nc);
            for (int i = nc; i < uv.Length; i++) uv[i] = Camouflage.PlainUv;
            var tris = new int[c.GetTriangles(0).Length + g.GetTriangles(0).Length];
            c.GetTriangles(0).CopyTo(tris, 0);
            var gt = g.GetTriangles(0);
            for (int i = 0; i < gt.Length; i++) tris[c.GetTriangles(0).Length + i] = gt[i] + nc;
            var m = new Mesh(name) { Vertices = v, Normals = n, Colors = col, UV = uv };
            m.SetTriangles(tris);
            return m;
        }

        // Box projection per triangle (MeshKit gives every triangle its own three vertices), then
        // each triangle is moved into the pattern band: by whole band heights where that fits, so
        // neighbouring faces continue the pattern, else just inside the band.
        static void ClothUv(Vector3[] v, Vector3[] n, Vector2[] uv, int count)
        {
            const float lo = Camouflage.BandLow + Margin, hi = Camouflage.BandHigh - Margin, band = Camouflage.BandHigh - Camouflage.BandLow;
            for (int t = 0; t + 2 < count; t += 3)
            {
                Vector3 a = Vector3.Abs(n[t]);
                float vmin = float.MaxValue, vmax = float.MinValue;
                for (int k = 0; k < 3; k++)
                {
                    var p = v[t + k];
                    var q = a.Y >= a.X && a.Y >= a.Z ? new Vector2(p.X, p.Z) : a.X >= a.Z ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);
                    uv[t + k] = q * UvPerMetre;
                    vmin = MathF.Min(vmin, uv[t + k].Y);
                    vmax = MathF.Max(vmax, uv[t + k].Y);
                }
                float squeeze = vmax - vmin > hi - lo ? (hi - lo) / (vmax - vmin) : 1f;
                float top = vmin + (vmax - vmin) * squeeze;
                float shift = MathF.Floor((vmin - lo) / band) * band;
                if (top - shift > hi) shift = vmin - lo;
                for (int k = 0; k < 3; k++)
                {
                    var q = uv[t + k];
                    uv[t + k] = new Vector2(q.X, vmin + (q.Y - vmin) * squeeze - shift);
                }
            }
        }
    }

    /// <summary>Joins meshes as the sub-meshes of one mesh, in order (one material each).</summary>
    internal static Mesh Combine(string name, params Mesh[] subs)
    {
        int total = 0;
        foreach (var s in subs) total += s.VertexCount;
        var v = new Vector3[total];
        var n = new Vector3[total];
        var c = new Color32[total];
        var uv = new Vector2[total];
        int at = 0;
        var lists = new int[subs.Length][];
        for (int i = 0; i < subs.Length; i++)
        {
            var s = subs[i];
            s.Vertices.CopyTo(v, at);
            s.Normals!.CopyTo(n, at);
            s.Colors!.CopyTo(c, at);
            s.UV!.CopyTo(uv, at);
            var t = s.GetTriangles(0);
            lists[i] = new int[t.Length];
            for (int j = 0; j < t.Length; j++) lists[i][j] = t[j] + at;
            at += s.VertexCount;
        }
        var m = new Mesh(name) { Vertices = v, Normals = n, Colors = c, UV = uv };
        m.SetSubMeshCount(subs.Length);
        for (int i = 0; i < subs.Length; i++) m.SetTriangles(lists[i], i);
        return m;
    }
}
