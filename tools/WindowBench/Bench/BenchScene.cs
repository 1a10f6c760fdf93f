/*
 * Builds the benchmark as engine objects from the values in BenchContent. Build sets the fog and
 * sky, then creates the camera, sun, terrain, sea, props and smoke, and ends with BuildHud. It
 * runs once; afterwards BenchCamera moves the camera and BenchDrift the boats, both from game
 * time.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.WindowBench;

/// <summary>The benchmark as a scene: <see cref="BenchContent"/> built from components, with a HUD of 40 widgets.</summary>
public static class BenchScene
{
    public const int Number = 910;

    public static void Build(World world)
    {
        var s = world.Graphics.Settings;
        s.Fog = true;
        s.FogColor = BenchContent.FogColor;
        s.FogDensity = BenchContent.FogDensity;
        s.AmbientColor = BenchContent.Ambient;
        s.Sky = BenchContent.Sky();

        var cam = world.Create("Main Camera");
        // Sets the pose for time 0 at once, so the camera is in place before BenchCamera's first
        // update.
        BenchContent.CameraPose(0f, out var p, out var r);
        cam.Transform.SetPositionAndRotation(p, r);
        cam.AddComponent(new Engine.Camera { FieldOfView = BenchContent.FieldOfView, Near = BenchContent.Near, Far = BenchContent.Far });
        cam.AddComponent(new BenchCamera());

        var sun = world.Create("Sun");
        sun.Transform.Rotation = BenchContent.SunRotation;
        // BareBench passes this same colour to its shader as a literal, so change both together to
        // keep the lighting equal.
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Engine.Color(1f, 0.96f, 0.88f), Intensity = 1f });

        var terrain = world.Create("Terrain");
        terrain.AddComponent(new Terrain
        {
            Data = BenchContent.Terrain(),
            Material = new Engine.Material("ground", Engine.Color.White),
            ChunkCells = BenchContent.ChunkCells,
            LodFactor = BenchContent.LodFactor,
        });

        var sea = world.Create("Sea");
        sea.Transform.Position = BenchContent.SeaCenter;
        sea.AddComponent(new MeshFilter { Mesh = BenchContent.Sea() });
        sea.AddComponent(new MeshRenderer { Material = BenchContent.SeaMaterial(), Static = true });

        var props = BenchContent.Props();
        for (int i = 0; i < props.Count; i++)
        {
            var prop = props[i];
            var go = world.Create(prop.Mesh.Name);
            go.Transform.SetPositionAndRotation(prop.Position, prop.Rotation);
            go.Transform.LocalScale = new Vector3(prop.Scale);
            go.AddComponent(new MeshFilter { Mesh = prop.Mesh });
            go.AddComponent(new MeshRenderer { Materials = prop.Materials, Static = prop.Static });
            // Index is the place in the props list and shifts the bobbing phase, so neighbouring
            // boats do not rise together. Static props get no component and cost no update.
            if (!prop.Static) go.AddComponent(new BenchDrift { Start = prop.Position, Index = i });
        }

        foreach (var at in BenchContent.Emitters)
        {
            var smoke = world.Create("Smoke");
            smoke.Transform.Position = at + new Vector3(0, BenchContent.Height(at.X, at.Z), 0);
            // Pitching by -90° turns the forward axis straight up, so the smoke rises.
            smoke.Transform.Rotation = Quat.Euler(-90, 0, 0);
            // 25 puffs a second living 2 seconds keep about 50 alive, and the burst of 50 supplies
            // that number from the start. The negative gravity speeds the puffs upwards.
            // BareBench's WriteSmoke imitates these numbers by formula.
            smoke.AddComponent(new ParticleSystem
            {
                Rate = 25f, Lifetime = 2f, LifetimeJitter = 0f, Speed = 3f, Spread = 15f, StartSize = 2f, EndSize = 6f, Gravity = -0.5f,
                StartColor = new Engine.Color(0.30f, 0.30f, 0.30f, 0.8f), EndColor = new Engine.Color(0.55f, 0.55f, 0.57f, 0f), BurstCount = 50,
            });
        }

        BuildHud(world);
    }

    // 40 widgets: 4 images and 6 labels along the top, a 6 × 5 grid of buttons (each an image and a
    // button on one object) on the right.
    static void BuildHud(World world)
    {
        var canvas = world.Create("Canvas");
        canvas.AddComponent(new Canvas());
        for (int i = 0; i < 4; i++)
        {
            var bar = world.Create("Bar", canvas.Transform);
            // Bars are 200 wide at steps of 220, which leaves gaps of 20; the fill goes from 0.4
            // to 0.85.
            bar.AddComponent(UiRect.At(Vector2.Zero, new Vector2(20 + i * 220, 16), new Vector2(200, 18)));
            bar.AddComponent(new Engine.Image { Color = new Engine.Color(0.2f + 0.2f * i, 0.7f, 0.3f, 0.9f), FillAmount = 0.4f + 0.15f * i });
        }
        for (int i = 0; i < 6; i++)
        {
            var label = world.Create("Label", canvas.Transform);
            label.AddComponent(UiRect.At(Vector2.Zero, new Vector2(20 + i * 150, 44), new Vector2(140, 28)));
            // The text is set once and does not change, so the labels add drawing but no new
            // strings per frame.
            label.AddComponent(new Text { Value = $"Score {i * 1250}", Size = 20f, Color = Engine.Color.White });
        }
        for (int i = 0; i < 30; i++)
        {
            var b = world.Create("Button", canvas.Transform);
            // Anchored to the right edge, with columns running leftwards and rows downwards at
            // steps of 52, which leaves gaps of 6. Button 13 is in column 1, row 2, at (-72, 204).
            b.AddComponent(UiRect.At(new Vector2(1, 0), new Vector2(-20 - (i % 6) * 52, 100 + (i / 6) * 52), new Vector2(46, 46), new Vector2(1, 0)));
            b.AddComponent(new Engine.Image { Color = new Engine.Color(0.9f, 0.6f, 0.2f, 0.85f), CornerRadius = 6f });
            b.AddComponent(new Button());
        }
    }
}
