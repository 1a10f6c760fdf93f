/*
 * Fills a World supplied by the caller with one fixed scene whose positions, colours and shape
 * arguments are constants or follow from loop counters. Build works in one pass: render settings,
 * camera and sun, then the terrain data, whose heights the local function Ground reads to stand
 * the later objects on the surface. Place makes the mesh objects, and BuildPanel adds the UI tree
 * last. BuildPanel takes the label's place and text from LabelRect and LabelText, so a test that
 * reads them looks for what is really drawn.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.WindowBench.Scenes;

/// <summary>
/// The backend's own scene, for looking at the renderer and for the window smoke test: a terrain
/// patch, lit and textured meshes, fog, a gradient sky, fire and smoke, a point light, and a panel
/// with a label, a button and a slider. Looking along +Z, the red pillar stands on the right (+X),
/// the yellow one on the left and the blue one straight ahead.
/// </summary>
public static class TestScene
{
    /// <summary>Where the scene is registered when the game's own scenes take the low numbers.</summary>
    public const int Number = 900;

    /// <summary>The label's rectangle in reference pixels (1280 × 720 canvas, y down), for the smoke test.</summary>
    public static readonly (int X, int Y, int Width, int Height) LabelRect = (36, 30, 268, 40);

    public const string LabelText = "Vornhal test scene";

    public static void Build(World world)
    {
        var s = world.Graphics.Settings;
        s.Fog = true;
        s.FogColor = new Engine.Color(0.72f, 0.80f, 0.88f);
        s.FogDensity = 0.012f;
        s.AmbientColor = new Engine.Color(0.38f, 0.42f, 0.50f);
        s.Sky = new SkyMaterial("test sky", new Engine.Color(0.16f, 0.36f, 0.78f), new Engine.Color(0.74f, 0.83f, 0.93f), new Engine.Color(0.40f, 0.38f, 0.34f))
        {
            SunColor = new Engine.Color(1f, 0.95f, 0.8f, 1f),
            SunSize = 0.04f,
        };

        var cam = world.Create("Main Camera");
        cam.Transform.Position = new Vector3(0, 5, -12);
        cam.Transform.LookAt(new Vector3(0, 1.5f, 8));
        cam.AddComponent(new Engine.Camera { FieldOfView = 60f, Near = 0.3f, Far = 500f });

        var sun = world.Create("Sun");
        sun.Transform.Rotation = Quat.Euler(40, 30, 0);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Engine.Color(1f, 0.96f, 0.88f), Intensity = 1.0f });

        // The ripple gives at most 1.2 either way, the ramp adds 0 to 6 as z goes from 45 to 75,
        // and 0.6 is taken off, so heights stay between -1.8 and 6.6.
        var data = TerrainData.FromFunction(64, 64, new Vector2(80, 80), (x, z) =>
            1.2f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.12f) + 6f * Mathx.SmoothStep(0f, 1f, (z - 45f) / 30f) - 0.6f);
        data.Paint(new TerrainPaint(
            new TerrainBand(-0.5f, new Engine.Color(0.86f, 0.78f, 0.55f)),
            new TerrainBand(0.6f, new Engine.Color(0.40f, 0.62f, 0.32f)),
            new TerrainBand(4f, new Engine.Color(0.28f, 0.46f, 0.25f))));
        var terrainObject = world.Create("Terrain");
        terrainObject.Transform.Position = new Vector3(-40, 0, -20);
        terrainObject.AddComponent(new Terrain { Data = data, Material = new Engine.Material("ground", Engine.Color.White), ChunkCells = 16 });
        // Turns world coordinates into the terrain's own by undoing the offset above: world (7, 6)
        // samples (47, 26). The 40 and 20 must follow the terrain's position, or objects will
        // float or sink. The terrain sits at y = 0, so the sample is already a world height.
        float Ground(float x, float z) => data.SampleHeight(x + 40f, z + 20f);

        var checker = Shapes.Checker(64, 8, new Engine.Color(0.85f, 0.2f, 0.2f), Engine.Color.White);
        // Box and ball meshes are centred on their origin, so each is lifted by half its height: 1
        // for this box of 2, 2 for the pillars of 4, 1.2 for the ball. The ground is sampled under
        // the centre only.
        Place(world, "Checker Box", Shapes.Box(new Vector3(2, 2, 2)), new Vector3(-2.5f, Ground(-2.5f, 4f) + 1f, 4f), Quat.Euler(0, 25, 0),
            new Engine.Material("checker", Engine.Color.White) { MainTexture = checker });
        Place(world, "Ball", Shapes.Sphere(1.2f), new Vector3(2.5f, Ground(2.5f, 5f) + 1.2f, 5f), Quaternion.Identity,
            new Engine.Material("ball", new Engine.Color(0.25f, 0.55f, 0.9f)));
        Place(world, "Right Pillar", Shapes.Box(new Vector3(0.8f, 4, 0.8f)), new Vector3(7f, Ground(7f, 6f) + 2f, 6f), Quaternion.Identity,
            new Engine.Material("red", new Engine.Color(0.9f, 0.15f, 0.1f)));
        Place(world, "Left Pillar", Shapes.Box(new Vector3(0.8f, 4, 0.8f)), new Vector3(-7f, Ground(-7f, 6f) + 2f, 6f), Quaternion.Identity,
            new Engine.Material("yellow", new Engine.Color(0.95f, 0.85f, 0.1f)));
        Place(world, "Far Pillar", Shapes.Box(new Vector3(0.8f, 6, 0.8f)), new Vector3(0f, Ground(0f, 16f) + 3f, 16f), Quaternion.Identity,
            new Engine.Material("blue", new Engine.Color(0.15f, 0.3f, 0.95f)));
        Place(world, "Glass", Shapes.Box(new Vector3(1.5f, 1.5f, 1.5f)), new Vector3(0.6f, Ground(0.6f, 0.5f) + 0.75f, 0.5f), Quat.Euler(0, 40, 0),
            new Engine.Material("glass", new Engine.Color(0.4f, 0.75f, 1f, 0.45f)) { Transparent = true });

        var rockMaterial = new Engine.Material("rock", new Engine.Color(0.55f, 0.52f, 0.48f));
        for (int i = 0; i < 6; i++)
        {
            // Six rocks, 4 apart from x = -10 to 10, in two rows at z = 11 and 14: i = 3 gives x =
            // 2, z = 14 and a turn of 141 degrees. The material is shared, while i + 1 gives each
            // rock a different shape argument.
            float x = -10f + i * 4f, z = 11f + (i % 2) * 3f;
            Place(world, "Rock", Shapes.Rock(0.6f + 0.15f * i, i + 1, Color32.White), new Vector3(x, Ground(x, z) + 0.2f, z), Quat.Euler(0, i * 47, 0), rockMaterial, isStatic: true);
        }
        var trunk = new Engine.Material("trunk", Engine.Color.White);
        var fronds = new Engine.Material("fronds", Engine.Color.White) { DoubleSided = true };
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -12f : 11f, z = i == 0 ? 18f : 20f;
            var palm = Place(world, "Palm", Shapes.Palm(5.5f, i + 3), new Vector3(x, Ground(x, z), z), Quat.Euler(0, 60 + i * 130, 0), trunk, isStatic: true);
            // Place sets a single material but the palm uses two, so this list replaces it; its
            // order, trunk then fronds, has to match the parts of the mesh. GetComponent cannot
            // return null here because Place has just added the renderer.
            palm.GetComponent<MeshRenderer>()!.Materials = [trunk, fronds];
        }

        // Ember, flames, smoke and light all stand over this one point at x = 0, raised 0.3, 0.4,
        // 1.6 and 1.2 from the ground; changing fz moves them together.
        float fz = 9f, fy = Ground(0f, fz);
        Place(world, "Ember", Shapes.Sphere(0.35f, 6, 8), new Vector3(0, fy + 0.3f, fz), Quaternion.Identity,
            new Engine.Material("ember", new Engine.Color(1f, 0.5f, 0.1f)) { Unlit = true, Emission = new Engine.Color(0.6f, 0.25f, 0.05f) });
        var fire = world.Create("Fire");
        fire.Transform.Position = new Vector3(0, fy + 0.4f, fz);
        // A quarter turn about X tips the emitter's Z axis to the vertical.
        fire.Transform.Rotation = Quat.Euler(-90, 0, 0);
        // At a steady rate about 54 particles are alive (60 × 0.9), besides the burst. EndColor
        // has alpha 0, so they fade out instead of vanishing at the end of their life.
        fire.AddComponent(new ParticleSystem
        {
            Rate = 60f, Lifetime = 0.9f, Speed = 2.2f, Spread = 18f, StartSize = 0.9f, EndSize = 0.3f, EmitRadius = 0.3f,
            StartColor = new Engine.Color(1f, 0.75f, 0.25f, 1f), EndColor = new Engine.Color(1f, 0.2f, 0.05f, 0f), Additive = true, BurstCount = 40,
        });
        var smoke = world.Create("Smoke");
        smoke.Transform.Position = new Vector3(0, fy + 1.6f, fz);
        smoke.Transform.Rotation = Quat.Euler(-90, 0, 0);
        smoke.AddComponent(new ParticleSystem
        {
            Rate = 25f, Lifetime = 3.5f, Speed = 1.4f, Spread = 12f, StartSize = 1.0f, EndSize = 3.2f, Gravity = -0.2f, Damping = 0.3f,
            StartColor = new Engine.Color(0.35f, 0.33f, 0.32f, 0.75f), EndColor = new Engine.Color(0.6f, 0.6f, 0.62f, 0f), BurstCount = 30,
        });
        var lamp = world.Create("Fire Light");
        lamp.Transform.Position = new Vector3(0, fy + 1.2f, fz);
        // A range of 9 takes in the two side pillars, about 7.6 away on the ground plan, but not
        // the palms, which are 15 or more away.
        lamp.AddComponent(new Light { Kind = LightKind.Point, Color = new Engine.Color(1f, 0.6f, 0.25f), Intensity = 2.5f, Range = 9f });

        BuildPanel(world);
    }

    static GameObject Place(World world, string name, Engine.Mesh mesh, Vector3 position, Quaternion rotation, Engine.Material material, bool isStatic = false)
    {
        var go = world.Create(name);
        go.Transform.SetPositionAndRotation(position, rotation);
        go.AddComponent(new MeshFilter { Mesh = mesh });
        go.AddComponent(new MeshRenderer { Material = material, Static = isStatic });
        return go;
    }

    /// <summary>
    /// Works from parent to child, because each child is created with its parent's Transform and
    /// its rectangle counts from the parent's.
    /// </summary>
    static void BuildPanel(World world)
    {
        var canvas = world.Create("Canvas");
        canvas.AddComponent(new Canvas());
        var panel = world.Create("Panel", canvas.Transform);
        panel.AddComponent(UiRect.At(Vector2.Zero, new Vector2(20, 20), new Vector2(300, 175)));
        panel.AddComponent(new Engine.Image { Color = new Engine.Color(0.08f, 0.1f, 0.14f, 0.85f), CornerRadius = 8f });

        var label = world.Create("Label", panel.Transform);
        // LabelRect is in canvas coordinates, while this rectangle counts from the panel, which
        // starts at (20, 20): (36, 30) becomes (16, 10). Moving the panel means changing both 20s,
        // or LabelRect no longer tells where the label is.
        label.AddComponent(UiRect.At(Vector2.Zero, new Vector2(LabelRect.X - 20, LabelRect.Y - 20), new Vector2(LabelRect.Width, LabelRect.Height)));
        label.AddComponent(new Text { Value = LabelText, Size = 26f, Color = Engine.Color.White, VerticalAlign = VerticalAlign.Middle });

        var button = world.Create("Button", panel.Transform);
        button.AddComponent(UiRect.At(Vector2.Zero, new Vector2(16, 66), new Vector2(140, 42)));
        button.AddComponent(new Engine.Image { Color = new Engine.Color(0.9f, 0.55f, 0.2f), CornerRadius = 6f });
        button.AddComponent(new Button());
        var caption = world.Create("Caption", button.Transform);
        caption.AddComponent(UiRect.Stretch());
        caption.AddComponent(new Text { Value = "Press", Size = 22f, Color = Engine.Color.Black, Align = HorizontalAlign.Center, VerticalAlign = VerticalAlign.Middle });

        var slider = world.Create("Slider", panel.Transform);
        slider.AddComponent(UiRect.At(Vector2.Zero, new Vector2(16, 128), new Vector2(268, 18)));
        slider.AddComponent(new Engine.Image { Color = new Engine.Color(0.25f, 0.27f, 0.3f), CornerRadius = 4f });
        var fill = world.Create("Fill", slider.Transform);
        fill.AddComponent(UiRect.Stretch());
        var fillImage = fill.AddComponent(new Engine.Image { Color = new Engine.Color(0.3f, 0.75f, 0.4f), CornerRadius = 4f });
        var handle = world.Create("Handle", slider.Transform);
        handle.AddComponent(UiRect.At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(22, 28), new Vector2(0.5f, 0.5f)));
        var handleImage = handle.AddComponent(new Engine.Image { Color = Engine.Color.White, CornerRadius = 5f });
        // Comes after the children because it takes their images. A value of 0.65 on a bar 268
        // wide corresponds to about 174 pixels.
        slider.AddComponent(new Slider { MinValue = 0f, MaxValue = 1f, Value = 0.65f, Fill = fillImage, Handle = handleImage });
    }
}
