using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Effects;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;
using Vornhal.Game.State;

namespace Vornhal.Game.Scenes;

/// <summary>
/// Scene 2, shared by all 30 levels. The player's object ("Main Camera", tagged "MainCamera") carries
/// the level controller, the view shake, the music, the aim and the trigger volume enemy fire meets.
/// Its children (see <see cref="PlayerSlots"/>): every gun's weapon, then the player's camera, the night flare, the opening camera.
/// </summary>
public static class LevelScene
{
    public const int Number = SceneNumbers.Level;

    /// <summary>The level's mix before the limiter (about 7 dB of headroom for a full fight).</summary>
    public const float LevelMixLevel = 0.45f;

    public static void Build(World w)
    {
        ConfigureLayers(w);
        var sun = Environment.Build(w);

        var player = w.Create("Main Camera");
        player.Tag = Tags.MainCamera;
        player.Layer = "Player";
        player.Transform.Position = Environment.BandPositions[0];
        // Level, facing the sea: the aim turns about the start's own up axis, so a tilted start would roll the
        // horizon as the view turns. The look down onto the beach is the aim's own starting angle instead.
        player.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        var gm = new GameManager();
        var hud = LevelHud.Build(w, gm);

        var weapons = Weapons.Build(w, player.Transform, hud.Reloading);

        var view = w.Create("Player View", player.Transform);
        var playerCam = view.AddComponent(new Camera { FieldOfView = 60f, Near = 0.05f, Far = 2500f });
        view.AddComponent(new AudioListener());

        var flare = w.Create("Night Flare", player.Transform);
        flare.AddComponent(new Light { Kind = LightKind.Point, Color = Color.Rgb(255, 232, 200), Intensity = 1.6f, Range = 170f });
        flare.AddComponent<FlareLight>();
        var flareGlow = w.Create("Flare Glow", flare.Transform);
        flareGlow.AddComponent(new ParticleSystem
        {
            Rate = 30, Lifetime = 1.2f, Speed = 0.6f, Spread = 180, StartSize = 1.6f, EndSize = 0.4f,
            StartColor = Color.Rgb(255, 240, 210), EndColor = Color.Rgb(255, 160, 80, 0), Additive = true, Gravity = -0.4f,
        });
        flare.SetActive(false);

        var opening = w.Create("Opening View", player.Transform);
        var openingCam = opening.AddComponent(new Camera { FieldOfView = 140f, Near = 0.05f, Far = 2500f, Priority = 10 });

        // Each environment band has its own loop.
        player.AddComponent(new AudioSource { Clip = Music.ForBand(LevelTable.Band(MainMenu.currentLevel)), Loop = true, PlayOnStart = true, Volume = 1f, IsMusic = true });
        // A full fight's shots, blasts and cries together stay under the limiter with this much headroom.
        w.Audio.MixLevel = LevelMixLevel;
        player.AddComponent<MusicDucking>();
        player.AddComponent(new SphereCollider { Radius = 1.4f, IsTrigger = true });
        player.AddComponent(new MouseLook1 { rotationY = -11f });
        player.AddComponent(new CameraShake()).Enabled = false;
        var controls = player.AddComponent<DesktopControls>();
        controls.pausePanel = hud.PausePanel;
        hud.BindBackKey(w, gm, controls);
        controls.notice = hud.Notice;
        DamageHud.Build(w, hud, player, playerCam);

        var headShot = w.Create("Head Shot Sound");
        headShot.Tag = Tags.HeadShot;
        headShot.AddComponent(new AudioSource { Clip = Sounds.HeadShot, Volume = 1f });

        // The grid is built once; the searches and their route cache are this world's own, so a run never depends on the last.
        w.Navigation.Map = Environment.WalkableMap.WithOwnSearch();

        var click = w.Create("Audio");
        click.AddComponent(new AudioSource { Clip = Sounds.Click, Volume = 1f });

        var director = w.Create("Opening Director");
        director.Tag = Tags.SecondCamera;
        director.AddComponent(new camerafieldofviewww
        {
            maincamerago = view,
            camerastartgo = opening,
            panelimage = hud.Opening,
            zoomCamera = openingCam,
        });

        var positions = LevelScenery.BuildPositionGroups(w);
        var sweeper = w.Create("Searchlight", positions[1].Transform);
        sweeper.AddComponent(new Light { Kind = LightKind.Point, Color = Color.Rgb(200, 220, 255), Intensity = 0.9f, Range = 110f });
        sweeper.AddComponent<LightMove>();

        gm.Ammo = hud.Ammo;
        gm.scoreTxt = hud.Score;
        gm.timerTxt = hud.Timer;
        gm.enemyLeftTxt = hud.EnemiesLeft;
        gm.ammoAmount = hud.AmmoBar;
        gm.playerHealth = hud.Health;
        gm.enemyCount = hud.EnemyCount;
        gm.canvas = hud.Canvas;
        gm.lvlFailPanl = hud.FailPanel;
        gm.lvlFailPanltwo = hud.FailPanelTwo;
        gm.lvlClearPanl = hud.ClearPanel;
        gm.light = sun;
        gm.weapnChangebtn = hud.ChangeButton;
        gm.myWeapon = weapons;
        gm.levels = LevelScenery.BuildLevels(w, MainMenu.currentLevel);
        gm.enemyPos = positions;
        gm.skybox = Environment.Skies();
        Sounds.PrepareForLevel();
        // The run's dice for sounds, made now rather than at the first shot.
        SoundVariety.RandomOf(w);
        gm.deathSOund = Sounds.Death;
        gm.winSting = Sounds.WinSting;
        gm.lossSting = Sounds.LossSting;
        gm.onlevelcomplteobjecttwo = hud.ClearExtras;
        gm.scopeCamera = playerCam;
        gm.gunScope = hud.Scope;
        gm.myTimer = 180f;
        player.AddComponent(gm);
        HitHud.Build(w, hud, player, playerCam);
        if (LevelTable.Level(MainMenu.currentLevel) is { } row) PoolWarmup.Fill(w, PoolWarmup.Counts(row, PoolWarmup.GunsOf(w.Prefs)));

        w.Graphics.Settings.Sky = gm.skybox[0];
        w.Graphics.Settings.FogColor = Color.Rgb(64, 70, 88);
        w.Graphics.Settings.FogDensity = 0.0022f;
    }

    /// <summary>The player's shots pass through the player's own things (bunker, weapons, its trigger).</summary>
    static void ConfigureLayers(World w)
    {
        var p = w.Physics;
        p.SetLayerCollision(Projectiles.ShotLayer, "Player", false);
        p.SetLayerCollision(Projectiles.ShotLayer, Projectiles.ShotLayer, false);
        p.SetLayerCollision(EnemyTemplates.EnemyShotLayer, EnemyTemplates.EnemyShotLayer, false);
        // Shatter fragments tumble on the ground only; shots and the player's things pass through them.
        foreach (var layer in new[] { "Particle", Projectiles.ShotLayer, EnemyTemplates.EnemyShotLayer, "Player", EnemyTemplates.EnemyLayer })
            p.SetLayerCollision("Particle", layer, false);
    }
}
