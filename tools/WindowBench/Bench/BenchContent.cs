/*
 * Supplies the benchmark's terrain, props, sea, smoke positions, colours and camera path as
 * constants and pure functions of position or time. Height is the base of it: the terrain is
 * sampled from it, and the props on land, the smoke and the camera are stood on it, so a change of
 * shape moves them together. Props draws from a fixed seed, and the moving parts depend on time
 * alone, so separate runs get the same layout.
 */
using System.Numerics;
using Vornhal.WindowBench.Scenes;
using Vornhal.Engine;

namespace Vornhal.WindowBench;

/// <summary>
/// What the renderer benchmark draws, as plain data so the engine run and the raylib-only run draw
/// the same: a 1000 × 1000 m coast (plateau, cliff near x = 230, beach, sea towards +x), 300 props,
/// four smoke columns, and a camera on the cliff turning slowly.
/// </summary>
static class BenchContent
{
    public const float Size = 1000f;
    public const int Resolution = 512;
    public const int ChunkCells = 16;
    public const float LodFactor = 1.7f;
    public const int PropCount = 300;
    /// <summary>
    /// Counted within PropCount, not on top of it: 250 static props and 50 boats.
    /// </summary>
    public const int DynamicProps = 50;
    public const float FieldOfView = 60f;
    public const float Near = 0.3f;
    public const float Far = 2000f;

    /// <summary>
    /// Materials are in sub-mesh order. For a moving prop, Position is the start that
    /// DynamicPosition drifts from.
    /// </summary>
    public sealed record Prop(Engine.Mesh Mesh, Engine.Material[] Materials, Vector3 Position, Quaternion Rotation, float Scale, bool Static);

    public static readonly Engine.Color FogColor = new(0.70f, 0.78f, 0.86f);
    /// <summary>
    /// Also sets how far the raylib-only run draws, so changing it changes the amount of work as
    /// well as the look.
    /// </summary>
    public const float FogDensity = 0.0035f;
    public static readonly Engine.Color Ambient = new(0.40f, 0.43f, 0.50f);

    public static SkyMaterial Sky() => new("bench sky", new Engine.Color(0.18f, 0.40f, 0.80f), new Engine.Color(0.72f, 0.81f, 0.92f), new Engine.Color(0.42f, 0.40f, 0.36f))
    {
        SunColor = new Engine.Color(1f, 0.95f, 0.82f, 1f),
        SunSize = 0.035f,
    };

    /// <summary>The sun's pose: shining down towards +x and +z.</summary>
    public static readonly Quaternion SunRotation = Quat.Euler(42, 60, 0);

    /// <summary>
    /// Ground height in metres, blended from plateau to beach across a 28 m cliff. Halfway, 14 m
    /// past the coast line, the blend is 0.5 and the height about (43 + 4.5) / 2 = 23.75 before the
    /// ripples.
    /// </summary>
    public static float Height(float x, float z)
    {
        // The two waves move the cliff's edge by at most 25 m, so it stays between x = 205 and
        // 255.
        float coast = 230f + 18f * MathF.Sin(z * 0.011f) + 7f * MathF.Sin(z * 0.037f + 1.3f);
        float plateau = 43f + 2.5f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f) + 1.2f * MathF.Sin(x * 0.09f + z * 0.05f);
        // Level at 4.5 until 30 m past the coast line, then falling to 0 at 200 m past it, with
        // ripples of up to 0.6 m.
        float beach = 4.5f - 4.5f * Mathx.Clamp01((x - coast - 30f) / 170f) + 0.6f * MathF.Sin(x * 0.08f) * MathF.Sin(z * 0.06f);
        float cliff = Mathx.SmoothStep(0f, 1f, (x - coast) / 28f);
        float h = plateau + (beach - plateau) * cliff;
        float sea = coast + 190f;
        // Without this the seabed would level out around the water's height. It sinks 6 cm per
        // metre, so 100 m further out it is 6 m lower.
        if (x > sea) h -= (x - sea) * 0.06f;
        return h;
    }

    public static TerrainData Terrain()
    {
        var data = TerrainData.FromFunction(Resolution, Resolution, new Vector2(Size, Size), Height);
        data.Paint(new TerrainPaint(
            new TerrainBand(-2f, new Engine.Color(0.55f, 0.52f, 0.42f)),
            new TerrainBand(0.6f, new Engine.Color(0.88f, 0.80f, 0.58f)),
            new TerrainBand(4f, new Engine.Color(0.84f, 0.76f, 0.54f)),
            new TerrainBand(9f, new Engine.Color(0.46f, 0.58f, 0.30f)),
            new TerrainBand(44f, new Engine.Color(0.36f, 0.52f, 0.26f)))
        { Steep = new Engine.Color(0.50f, 0.45f, 0.40f), SteepFrom = 30f, SteepTo = 45f });
        return data;
    }

    /// <summary>A flat sea at height 0 over the outer part of the map.</summary>
    public static Engine.Mesh Sea() => Shapes.Plane(700f, Size, 16, 20f, "sea");
    /// <summary>
    /// Centred here, the 700 m plane spans x = 300 to 1000. Its inner edge is hidden under the
    /// beach, which is still more than 2 m high there.
    /// </summary>
    public static readonly Vector3 SeaCenter = new(650f, 0f, Size * 0.5f);
    public static Engine.Material SeaMaterial() => new("sea", new Engine.Color(0.10f, 0.35f, 0.55f));

    /// <summary>Rocks, palms and crates on the dunes and beach (static), boats on the sea (moving).</summary>
    public static List<Prop> Props()
    {
        // The fixed seed makes the layout repeatable. Values are taken in sequence, so adding,
        // removing or reordering a call to rnd changes the props after it.
        var rnd = new Random(7);
        var rock = new Engine.Material("rock", new Engine.Color(0.55f, 0.52f, 0.48f));
        var trunk = new Engine.Material("trunk", Engine.Color.White);
        var fronds = new Engine.Material("fronds", Engine.Color.White) { DoubleSided = true };
        var crate = new Engine.Material("crate", new Engine.Color(0.55f, 0.40f, 0.22f));
        var steel = new Engine.Material("steel", new Engine.Color(0.30f, 0.30f, 0.32f));
        var boat = new Engine.Material("boat", new Engine.Color(0.35f, 0.40f, 0.30f));
        var rocks = new Engine.Mesh[6];
        for (int i = 0; i < rocks.Length; i++) rocks[i] = Shapes.Rock(1f, 100 + i, Color32.White);
        var palms = new Engine.Mesh[3];
        for (int i = 0; i < palms.Length; i++) palms[i] = Shapes.Palm(7f, 200 + i);
        var box = Shapes.Box(Vector3.One);
        var hedgehog = Shapes.Box(new Vector3(0.3f, 1.6f, 0.3f), "obstacle beam");
        var hull = Shapes.Box(new Vector3(4f, 1.6f, 9f), "landing craft");

        var props = new List<Prop>(PropCount);
        float Z() => 250f + (float)rnd.NextDouble() * 500f;
        for (int i = 0; i < PropCount - DynamicProps; i++)
        {
            // Each run of ten gives 4 rocks, 3 palms, 2 crates and 1 beam, so the 250 static props
            // are 100, 75, 50 and 25 of them.
            int kind = i % 10;
            float z = Z();
            if (kind < 4)
            {
                float x = 255f + (float)rnd.NextDouble() * 170f;
                float s = 0.6f + (float)rnd.NextDouble() * 1.8f;
                // The lift grows with the scale, so large and small rocks sit equally deep in the
                // ground.
                props.Add(new Prop(rocks[i % rocks.Length], [rock], new Vector3(x, Height(x, z) + 0.2f * s, z), Quat.Euler(0, rnd.Next(360), 0), s, true));
            }
            else if (kind < 7)
            {
                float x = 260f + (float)rnd.NextDouble() * 70f;
                props.Add(new Prop(palms[i % palms.Length], [trunk, fronds], new Vector3(x, Height(x, z), z), Quat.Euler(0, rnd.Next(360), 0), 0.8f + (float)rnd.NextDouble() * 0.5f, true));
            }
            else if (kind < 9)
            {
                float x = 330f + (float)rnd.NextDouble() * 90f;
                // Half the height of the one-metre box, which rests it on the ground.
                props.Add(new Prop(box, [crate], new Vector3(x, Height(x, z) + 0.5f, z), Quat.Euler(0, rnd.Next(360), 0), 1f, true));
            }
            else
            {
                float x = 350f + (float)rnd.NextDouble() * 70f;
                props.Add(new Prop(hedgehog, [steel], new Vector3(x, Height(x, z) + 0.6f, z), Quat.Euler(35, rnd.Next(360), 20), 1f, true));
            }
        }
        // Boats come last, at indices 250 to 299. Yaw 270 points them towards -x, the way
        // DynamicPosition moves them.
        for (int i = 0; i < DynamicProps; i++)
        {
            float x = 450f + (float)rnd.NextDouble() * 250f, z = Z();
            props.Add(new Prop(hull, [boat], new Vector3(x, 0.5f, z), Quat.Euler(0, 270, 0), 1f, false));
        }
        return props;
    }

    /// <summary>Where the moving props are at a time: drifting slowly towards the beach, bobbing.</summary>
    public static Vector3 DynamicPosition(Vector3 start, float time, int index) =>
        start + new Vector3(-1.5f * time, 0.25f * MathF.Sin(time * 1.3f + index), 0f);

    /// <summary>
    /// Heights are left at 0; users add Height at the same x and z to get the ground point.
    /// </summary>
    public static readonly Vector3[] Emitters = [new(300f, 0f, 420f), new(340f, 0f, 520f), new(290f, 0f, 600f), new(380f, 0f, 470f)];

    /// <summary>The camera on the cliff top, looking out to sea and turning 9° a second.</summary>
    public static void CameraPose(float time, out Vector3 position, out Quaternion rotation)
    {
        // The position is fixed, about 11 m inland of the cliff edge and 4 m above the ground.
        // Only the yaw changes, so a full turn takes 40 seconds.
        position = new Vector3(212f, Height(212f, 500f) + 4f, 500f);
        rotation = Quat.Euler(8f, 90f + 9f * time, 0f);
    }
}
