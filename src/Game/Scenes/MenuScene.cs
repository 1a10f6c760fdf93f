using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Effects;
using Vornhal.Game.Menu;
using Vornhal.Game.State;

namespace Vornhal.Game.Scenes;

/// <summary>
/// Scene 1, the menu: the beach at dusk from the bunker with smoke over the shore, the gun turntable
/// in front of the view, and the menu canvas (<see cref="MenuCanvas"/>). The main camera's object
/// carries the music; "Audio" plays the button clicks; "Menu" carries <see cref="MainMenu"/>.
/// </summary>
public static class MenuScene
{
    public const int Number = SceneNumbers.Menu;

    /// <summary>Range of the sensitivity slider; the stored 2.0 is the default feel.</summary>
    public const float SensitivityMin = 0.5f, SensitivityMax = 4f;

    public static void Build(World w)
    {
        // The menu's beach is a backdrop: nothing strikes or walks on it, so it needs no colliders (the
        // ground's thousands of triangles took a fifth of the start).
        var sun = Environment.Build(w, solid: false);
        var sky = Environment.Skies()[2];
        w.Graphics.Settings.Sky = sky;
        w.Graphics.Settings.FogColor = sky.Fog ?? Color.Rgb(176, 112, 92);
        w.Graphics.Settings.FogDensity = 0.0016f;
        sun.GetComponent<Light>()!.Intensity = 1.25f;

        var cam = w.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = Environment.BandPositions[0] + new Vector3(-2f, 2.5f, 0f);
        cam.Transform.Rotation = Quat.Euler(7f, 90f, 0f);
        cam.AddComponent(new Camera { FieldOfView = 55f, Near = 0.05f, Far = 2500f });
        cam.AddComponent(new AudioListener());
        cam.AddComponent(new AudioSource { Clip = Music.Menu, Loop = true, PlayOnStart = true, Volume = 0.8f, IsMusic = true });
        // The menu has no fight to leave room for.
        w.Audio.MixLevel = 1f;
        cam.AddComponent(new Drift());

        var smoke = BuildSmoke(w);
        var display = BuildGunDisplay(w, cam.Transform, out var guns);
        // Both bursts rise just below the coin balance, top right.
        var freeBurst = Burst(w, cam.Transform, "Free Coins Burst", new Vector3(0.8f, 0.5f, 1.6f));
        var videoBurst = Burst(w, cam.Transform, "Video Burst", new Vector3(0.8f, 0.5f, 1.6f));

        var click = w.Create("Audio");
        click.AddComponent(new AudioSource { Clip = Sounds.Click, Volume = 1f });

        var menuGo = w.Create("Menu");
        menuGo.AddComponent(new AudioSource { Volume = 1f });
        var menu = new MainMenu
        {
            smokemainmenugo = smoke,
            guns = guns,
            particlesfreego = freeBurst,
            particlesvelnogo = videoBurst,
            impact = Sounds.Coin,
            impacttwo = Sounds.Browse,
        };
        MenuCanvas.Build(w, menu, display);
        menuGo.AddComponent(menu);
        menu.slider.Value = w.Prefs.HasKey(PrefKeys.Sensitivity) ? w.Prefs.GetFloat(PrefKeys.Sensitivity) : SavedState.DefaultSensitivity;
    }

    /// <summary>Columns of smoke from wrecks along the shore and a haze low over the sand.</summary>
    static GameObject BuildSmoke(World w)
    {
        var root = w.Create("Menu Smoke");
        var at = Environment.BandPositions[0];
        Vector3[] spots = { new(125, 0, -55), new(160, 0, 30), new(110, 0, 80), new(190, 0, -25) };
        for (int i = 0; i < spots.Length; i++)
        {
            var p = at + spots[i];
            p.Y = Coast.Height(p.X, p.Z) + 1f;
            var s = w.Create("Smoke " + i, root.Transform);
            s.Transform.Position = p;
            s.Transform.Rotation = Quat.Euler(-90f, 0f, 0f);
            // Puffs with a full core, about 0.75 times as wide as soft dots showing the same smoke: half
            // the pixels to blend.
            s.AddComponent(new ParticleSystem
            {
                Rate = 12, Lifetime = 11.5f, Speed = 5f, Spread = 10, StartSize = 7.5f, EndSize = 32f, EmitRadius = 3f,
                StartColor = Color.Rgb(52, 48, 46, 220), EndColor = Color.Rgb(136, 125, 123, 0), Gravity = -0.2f, Damping = 0.05f,
                Texture = Textures.SmokePuff(), MaxParticles = 160,
            });
            var fire = w.Create("Fire " + i, s.Transform);
            fire.AddComponent(new ParticleSystem
            {
                Rate = 24, Lifetime = 1.1f, Speed = 3f, Spread = 20, StartSize = 5f, EndSize = 1f, EmitRadius = 2f,
                StartColor = Color.Rgb(255, 190, 90), EndColor = Color.Rgb(255, 70, 20, 0), Additive = true,
                Texture = Textures.SoftDot(), MaxParticles = 60,
            });
        }
        return root;
    }

    /// <summary>
    /// The shop's turntable: "Gun Display" (hidden until the shop opens) holds "Turntable", whose
    /// animator pops it on the "move" trigger; its five children are the guns, each with its lock
    /// badge as child 0.
    /// </summary>
    static GameObject BuildGunDisplay(World w, Transform cam, out GameObject[] guns)
    {
        var display = w.Create("Gun Display", cam);
        display.Transform.LocalPosition = new Vector3(0f, -0.08f, 1.55f);
        var table = w.Create("Turntable", display.Transform);
        table.AddComponent(new Spin { speed = 38f, axis = Vector3.UnitY });
        var pop = new AnimationClip("Move", WrapMode.Once)
            .Scale("", (0f, new Vector3(0.6f)), (0.12f, new Vector3(1.12f)), (0.24f, Vector3.One));
        var ctrl = new AnimatorController("Turntable");
        ctrl.AddTrigger("move");
        ctrl.AddState("Idle");
        ctrl.AddState("Move", pop);
        ctrl.DefaultState = ctrl.State("Idle");
        ctrl.AddAnyStateTransition("Move").OnTrigger("move").AllowingSelf();
        ctrl.AddTransition("Move", "Idle").AfterExitTime(1f);
        table.AddComponent(new Animator { Controller = ctrl });

        guns = new GameObject[GunData.Count];
        for (int i = 0; i < guns.Length; i++)
        {
            var g = w.Create(Weapons.Names[i], table.Transform);
            var lockBadge = w.Create("Lock", g.Transform);
            lockBadge.Layer = "UI";
            lockBadge.AddComponent(new Canvas { SortOrder = 5 });
            var badge = UiKit.Box(w, lockBadge.Transform, "Lock Badge", UiKit.At(0.5f, 0.5f, 0, -150, 170, 44), new Color(0.05f, 0.06f, 0.08f, 0.85f), 22f);
            badge.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
            UiKit.Label(w, badge.Transform, "Lock Text", UiRect.Stretch(), "LOCKED", 22, UiKit.Danger);
            lockBadge.SetActive(false);

            var model = w.Create("Model", g.Transform);
            model.AddComponent(new MeshFilter { Mesh = Weapons.ShopModel(i + 1) });
            model.AddComponent(new MeshRenderer { Material = Weapons.Material });
            // Long guns shown smaller so each fits the same space on the table.
            float s = Weapons.ShopScale(i + 1);
            model.Transform.LocalScale = new Vector3(s);
            model.Transform.LocalPosition = new Vector3(0, 0, -0.3f * s);
            g.Transform.LocalRotation = Quat.Euler(0f, 90f, 0f);
            g.SetActive(i == 0);
            guns[i] = g;
        }
        display.SetActive(false);
        return display;
    }

    /// <summary>Gold sparks in front of the view, shown for a reward.</summary>
    static GameObject Burst(World w, Transform cam, string name, Vector3 local)
    {
        var go = w.Create(name, cam);
        go.Transform.LocalPosition = local;
        go.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        go.AddComponent(new ParticleSystem
        {
            Rate = 90, Lifetime = 0.9f, Speed = 1.1f, Spread = 70, StartSize = 0.05f, EndSize = 0.01f, Gravity = 1.2f,
            StartColor = Color.Rgb(255, 220, 90), EndColor = Color.Rgb(255, 150, 30, 0), Additive = true,
            Texture = Textures.SoftDot(), MaxParticles = 200,
        });
        go.SetActive(false);
        return go;
    }

    /// <summary>A slow sway of the view, so the backdrop is alive.</summary>
    sealed class Drift : Component
    {
        Quaternion rest;

        protected override void OnStart() => rest = Transform.Rotation;

        protected override void OnUpdate()
        {
            float t = Time.RealTime;
            Transform.Rotation = rest * Quat.Euler(MathF.Sin(t * 0.21f) * 0.6f, MathF.Sin(t * 0.13f) * 2.2f, 0f);
        }
    }
}
