using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Level;
using Vornhal.Game.Scenes;

namespace Vornhal.WindowBench.Scenes;

/// <summary>
/// The enemy content laid out on the level's own beach, in the level's own light, for looking at
/// it: soldiers in every skin and clip, the carriers, the tank, the aircraft, the rocket, the
/// supply drop and the effects going off in turn. Scenes 901 to 905 are the same layout seen
/// from different places: an overview, the soldiers close up, the vehicles close up, and the
/// player's firing position by day and by night.
/// </summary>
public static class ContentGallery
{
    public const int First = 901, Last = 905;

    /// <summary>Where each gallery scene looks from and at, its field of view and whether it is night.</summary>
    static readonly (Vector3 From, Vector3 At, float Fov, bool Night)[] Views =
    {
        (new Vector3(338, 13, 452), new Vector3(392, 3, 478), 60f, false),
        (new Vector3(353f, 3.4f, 464f), new Vector3(361.5f, 1.1f, 475f), 50f, false),
        (new Vector3(352, 16, 515), new Vector3(395, 4, 478), 60f, false),
        (LevelTable.Bands[0].Position, new Vector3(370, 5, 472), 60f, false),
        (LevelTable.Bands[0].Position, new Vector3(370, 5, 472), 60f, true),
    };

    public static void Register(World world)
    {
        for (int n = First; n <= Last; n++)
        {
            var view = Views[n - First];
            world.RegisterScene(n, w => Build(w, view.From, view.At, view.Fov, view.Night));
        }
    }

    static float Ground(float x, float z) => Coast.Height(x, z);
    static Vector3 OnGround(float x, float z) => new(x, Ground(x, z), z);

    static void Build(World w, Vector3 from, Vector3 at, float fov, bool night)
    {
        var sun = Game.Scenes.Environment.Build(w);
        var skies = Game.Scenes.Environment.Skies();
        var s = w.Graphics.Settings;
        s.Sky = skies[night ? 1 : 0];
        s.Fog = night;
        s.FogColor = Color.Rgb(64, 70, 88);
        s.FogDensity = 0.0022f;
        sun.GetComponent<Light>()!.Intensity = LevelTable.Bands[night ? 1 : 0].LightIntensity;

        var cam = w.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = from;
        cam.Transform.LookAt(at);
        cam.AddComponent(new Camera { FieldOfView = fov, Near = 0.1f, Far = 2500f });
        if (night)
        {
            // The player's flare, as the night band has it.
            var flare = w.Create("Night Flare");
            flare.Transform.Position = from + new Vector3(110f, 28f, 0f);
            flare.AddComponent(new Light { Kind = LightKind.Point, Color = Color.Rgb(255, 232, 200), Intensity = 1.6f, Range = 170f });
        }

        // Soldiers: one per clip, the five skins in turn, a second row to see them in a group.
        string[] clips = { "Idle", "Walk", "Attack1", "Attack2", "Death1", "Death2" };
        float[] offsets = { 0f, 0.2f, 0.1f, 0.2f, 2f, 2f };
        for (int i = 0; i < clips.Length; i++)
        {
            float z = 467f + i * 3f;
            var soldier = EnemyModels.Soldier(w, "Soldier " + clips[i]);
            soldier.Transform.Position = OnGround(361.5f, z);
            soldier.Transform.Rotation = Quat.Euler(0, -90f, 0);
            soldier.Child(6).GetComponent<MeshRenderer>()!.Material!.MainTexture = EnemyModels.Skins[i % 5];
            soldier.AddComponent(new GalleryClip { clip = clips[i], startAt = offsets[i] });
        }
        for (int i = 0; i < 10; i++)
        {
            float z = 462f + i * 2.2f, x = 372f + (i % 3) * 1.5f;
            var soldier = EnemyModels.Soldier(w, "Squad " + i);
            soldier.Transform.Position = OnGround(x, z);
            soldier.Transform.Rotation = Quat.Euler(0, -90f + (i % 4) * 6f, 0);
            soldier.Child(6).GetComponent<MeshRenderer>()!.Material!.MainTexture = EnemyModels.Skins[i % 5];
            soldier.AddComponent(new GalleryClip { clip = i % 2 == 0 ? "Walk" : "Attack1", startAt = i * 0.13f });
        }

        // A landing craft beached with its ramp down and a squad aboard, another coming in.
        var craft = EnemyModels.LandingCraft(w, "Landing Craft");
        craft.Transform.Position = new Vector3(428f, 0.2f, 470f);
        craft.Transform.Rotation = Quat.Euler(0, 180f, 0);
        craft.GetComponent<Animator>()!.Enabled = true;
        var incoming = EnemyModels.LandingCraft(w, "Landing Craft Incoming");
        incoming.Transform.Position = new Vector3(560f, 0.2f, 455f);
        incoming.Transform.Rotation = Quat.Euler(0, 185f, 0);
        incoming.AddComponent<Move>();
        for (int i = 0; i < EnemyModels.CraftDeckSlots.Length; i++)
        {
            var rider = EnemyModels.Soldier(w, "Rider " + i);
            rider.Transform.SetParent(incoming.Transform, false);
            rider.Transform.LocalPosition = EnemyModels.CraftDeckSlots[i];
            rider.Transform.LocalRotation = EnemyModels.CraftDeckRotation;
            rider.Child(6).GetComponent<MeshRenderer>()!.Material!.MainTexture = EnemyModels.Skins[i % 5];
        }

        // A ship with its tank aboard, and a tank ashore.
        var ship = EnemyModels.Ship(w, "Ship");
        ship.Transform.Position = new Vector3(470f, 0f, 505f);
        ship.Transform.Rotation = Quat.Euler(0, 200f, 0);
        var sensor = ship.Transform.Find("ship")!;
        var carried = EnemyModels.Tank(w, "tank");
        carried.Transform.SetParent(sensor, false);
        carried.Transform.LocalPosition = EnemyModels.ShipTankSlot;
        carried.Transform.LocalRotation = EnemyModels.ShipTankRotation;
        var tank = EnemyModels.Tank(w, "tank");
        tank.Transform.Position = OnGround(392f, 492f);
        tank.Transform.Rotation = Quat.Euler(0, -120f, 0);

        // Aircraft and a rocket on their way in.
        var heli = EnemyModels.Helicopter(w, "Helicopter");
        heli.Transform.Position = new Vector3(405f, 16f, 462f);
        heli.Transform.Rotation = Quat.Euler(4, -100f, 0);
        var jet = EnemyModels.Jet(w, "Jet");
        jet.Transform.Position = new Vector3(430f, 26f, 488f);
        jet.Transform.Rotation = Quat.Euler(8, -70f, -25f);
        var rocket = EnemyModels.EnemyRocket(w, "Rocket");
        rocket.Transform.Position = new Vector3(398f, 12f, 470f);
        rocket.AddComponent(new GalleryOrbit { centre = new Vector3(392f, 11f, 470f), radius = 6f, speed = 30f });

        // Supply drops: one coming down, one landed, one shot free of its parachute.
        var drop = EnemyModels.SupplyDrop(w, "Supply Drop", Ground(368f, 455f));
        drop.Transform.Position = OnGround(368f, 455f) + new Vector3(0, 9f, 0);
        var landed = EnemyModels.SupplyDrop(w, "Supply Drop Landed", Ground(372f, 448f));
        landed.Transform.Position = OnGround(372f, 448f) + new Vector3(0, 0.5f, 0);
        var cut = EnemyModels.SupplyDrop(w, "Supply Drop Cut", Ground(376f, 456f));
        cut.Transform.Position = OnGround(376f, 456f) + new Vector3(0, 14f, 0);
        cut.Child(1).SetActive(false);

        // The effects, going off in turn.
        var fx = w.Create("Effects");
        fx.AddComponent(new GalleryEffects
        {
            templates = new[] { EffectTemplates.Explosion, EffectTemplates.Impact, EffectTemplates.Blood, EffectTemplates.Spark },
            places = new[] { OnGround(384f, 478f), OnGround(366f, 470f) + new Vector3(0, 0.1f, 0), OnGround(366f, 474f) + new Vector3(0, 1.6f, 0), tank.Transform.Position + new Vector3(0, 1.6f, 0) },
        });
    }
}

/// <summary>Flies its object round a circle, nose first.</summary>
public sealed class GalleryOrbit : Component
{
    public Vector3 centre;
    public float radius = 5f, speed = 20f;
    float angle;

    protected override void OnUpdate()
    {
        angle += speed / radius * Time.DeltaTime;
        var p = centre + new Vector3(MathF.Cos(angle), 0.15f * MathF.Sin(angle * 2f), MathF.Sin(angle)) * radius;
        var ahead = centre + new Vector3(MathF.Cos(angle + 0.05f), 0.15f * MathF.Sin((angle + 0.05f) * 2f), MathF.Sin(angle + 0.05f)) * radius;
        Transform.SetPositionAndRotation(p, Quat.LookRotation(ahead - p));
    }
}

/// <summary>Spawns each effect template at its place, one after another, over and over.</summary>
public sealed class GalleryEffects : Component
{
    public Template[] templates = Array.Empty<Template>();
    public Vector3[] places = Array.Empty<Vector3>();
    public float every = 0.35f;
    float clock;
    int next;

    protected override void OnUpdate()
    {
        clock += Time.DeltaTime;
        if (clock < every || templates.Length == 0) return;
        clock = 0f;
        Spawn(templates[next], places[next], Quat.Euler(30, 0, 0));
        next = (next + 1) % templates.Length;
    }
}

/// <summary>Plays one clip from a given time, so a screenshot catches it where it shows most.</summary>
public sealed class GalleryClip : Component
{
    public string clip = "Idle";
    public float startAt;

    protected override void OnStart()
    {
        var anim = GetComponent<Animation>();
        if (anim == null || !anim.Play(clip)) return;
        anim[clip]!.Time = startAt;
    }
}
