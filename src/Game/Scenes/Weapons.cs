using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Scenes;

/// <summary>
/// The player's five weapons, children of the player's object so the aim turns them. Each weapon
/// object holds its barrel object(s) with a <see cref="Controller"/> first, then its model; its
/// animation player has the "Shoot" recoil clip.
/// </summary>
public static class Weapons
{
    /// <summary>The weapon objects' names, gun 1 first.</summary>
    public static readonly string[] Names = GunData.All.Select(g => g.Object).ToArray();

    /// <summary>
    /// How a gun looks and where its shots leave: the weapon's place under the view, its held and shop
    /// models (and how large the shop shows it), and the barrels it builds. One row a gun, gun 1 first;
    /// its figures are in <see cref="GunData"/>.
    /// </summary>
    sealed record Look(Vector3 Offset, Func<Mesh?> Held, Func<Mesh> Shop, float ShopScale, Action<World, GameObject, GunData, GameObject> Barrels);

    static readonly Look[] Looks =
    {
        new(new Vector3(0.28f, -0.3f, 0.62f), Rifle, Rifle, 0.9f,
            (w, weapon, gun, bar) => AddBarrel(w, weapon, "Barrel", gun, Sounds.Rifle, bar, true, new Vector3(0, 0.02f, 0.62f))),
        new(new Vector3(0f, -0.42f, 0.95f), TwinGun, TwinGun, 0.8f, (w, weapon, gun, bar) =>
        {
            AddBarrel(w, weapon, "Left Barrel", gun, Sounds.Turret, bar, false, new Vector3(-0.16f, 0.05f, 0.95f));
            AddBarrel(w, weapon, "Right Barrel", gun, Sounds.TurretRight, bar, false, new Vector3(0.16f, 0.05f, 0.95f));
        }),
        // The minigun's model is its spinning barrel object's own.
        new(new Vector3(0.3f, -0.36f, 0.7f), () => null, MinigunModel, 0.85f, (w, weapon, gun, bar) => BuildMinigunBarrel(w, weapon, bar)),
        new(new Vector3(0.3f, -0.36f, 0.75f), Cannon, Cannon, 0.75f,
            (w, weapon, gun, bar) => AddBarrel(w, weapon, "Barrel", gun, Sounds.Cannon, bar, false, new Vector3(0, 0.04f, 0.95f))),
        new(new Vector3(0.3f, -0.25f, 0.55f), LauncherTube, LauncherTube, 0.8f,
            (w, weapon, gun, bar) => AddBarrel(w, weapon, "Launcher", gun, Sounds.Launcher, bar, false, new Vector3(0, 0.05f, 0.75f))),
    };

    static Look LookOf(GunData gun) => Looks[gun.Number - 1];

    /// <summary>How large the shop shows gun <paramref name="gun"/> (1 based), so long guns fit the same space.</summary>
    public static float ShopScale(int gun) => Looks[Math.Clamp(gun, 1, Looks.Length) - 1].ShopScale;

    /// <summary>Most shots of one barrel ringing at once: a held trigger's tails overlap, yet leave room for the fight.</summary>
    public const int ShotVoices = 4;

    static readonly Material gunMat = new("weapon", Color.White);
    static readonly Color Steel = Color.Rgb(104, 110, 116), Dark = Color.Rgb(62, 64, 68), Wood = Color.Rgb(120, 82, 50),
        Olive = Color.Rgb(86, 96, 62), Brass = Color.Rgb(190, 150, 70);

    /// <summary>Builds every gun's weapon object under <paramref name="player"/> (inactive), in slot order.</summary>
    public static GameObject[] Build(World w, Transform player, GameObject reloadingBar)
    {
        var slots = new GameObject[GunData.Count];
        // Loads, barrels and muzzles come from the guns' figures, the same the shop shows.
        foreach (var gun in GunData.All)
        {
            var look = LookOf(gun);
            var weapon = slots[gun.Number - 1] = Weapon(w, player, gun, look.Offset, look.Held());
            look.Barrels(w, weapon, gun, reloadingBar);
        }

        // The model goes last, after the barrel objects, so children 0 and 1 stay the barrels.
        foreach (var s in slots)
        {
            var model = s.Transform.Find("Model");
            model?.SetSiblingIndex(s.Transform.ChildCount - 1);
            s.SetActive(false);
        }
        return slots;
    }

    static GameObject Weapon(World w, Transform player, GunData gun, Vector3 local, Mesh? model)
    {
        var go = w.Create(gun.Object, player);
        go.Layer = "Player";
        go.Transform.LocalPosition = local;
        // Held a little smaller than life: at a 60 degree view a full-size gun fills a quarter of the screen.
        go.Transform.LocalScale = new Vector3(0.8f);
        var m = w.Create("Model", go.Transform);
        m.Layer = "Player";
        if (model != null)
        {
            m.AddComponent(new MeshFilter { Mesh = model });
            m.AddComponent(new MeshRenderer { Material = gunMat });
        }
        var anim = go.AddComponent(new Animation { PlayOnStart = false });
        anim.AddClip(Recoil(gun.Recoil));
        return go;
    }

    static AnimationClip Recoil(float kick) => new AnimationClip("Shoot", WrapMode.Once)
        .Position("Model", (0f, Vector3.Zero), (0.04f, new Vector3(0, kick * 0.3f, -kick)), (0.16f, Vector3.Zero))
        .Euler("Model", (0f, Vector3.Zero), (0.04f, new Vector3(-kick * 40f, 0, 0)), (0.16f, Vector3.Zero));

    /// <summary>The projectile a gun's shots are.</summary>
    public static Template ProjectileOf(GunData gun) => gun.Kind switch
    {
        ShotKind.Shell => Projectiles.Bomb,
        ShotKind.Rocket => Projectiles.Rocket01,
        _ => Projectiles.Bullet,
    };

    static Controller AddBarrel(World w, GameObject weapon, string name, GunData gun, AudioClip shot, GameObject reloadingBar,
        bool owned, Vector3 muzzleLocal)
    {
        var b = w.Create(name, weapon.Transform);
        b.Layer = "Player";
        var muzzle = w.Create("Muzzle", b.Transform);
        muzzle.Transform.LocalPosition = muzzleLocal;
        b.AddComponent(new AudioSource { Clip = shot, Volume = 1f, MaxOneShots = ShotVoices, Reverb = 0.35f });
        return b.AddComponent(new Controller
        {
            firePnt = new[] { muzzle },
            spawn = ProjectileOf(gun),
            sparkEffect = Projectiles.MuzzleFlash,
            reloadingBar = reloadingBar,
            reloadSnd = Sounds.Reload,
            haveWeapon = owned,
            maxAmmo = gun.Rounds,
        });
    }

    static void BuildMinigunBarrel(World w, GameObject weapon, GameObject reloadingBar)
    {
        var gun = w.Create("Gun", weapon.Transform);
        gun.Layer = "Player";
        var housing = w.Create("Housing", gun.Transform);
        housing.Layer = "Player";
        var hk = new MeshKit();
        MinigunHousing(hk);
        housing.AddComponent(new MeshFilter { Mesh = hk.ToMesh("minigun-housing") });
        housing.AddComponent(new MeshRenderer { Material = gunMat });

        var barrels = w.Create("Barrels", gun.Transform);
        barrels.Layer = "Player";
        var bk = new MeshKit();
        var muzzles = new List<GameObject>();
        // The gun's muzzles spread evenly over the six barrels.
        var gunData = GunData.Minigun;
        for (int j = 0; j < gunData.Muzzles; j++)
        {
            float a = j * 6 / gunData.Muzzles * MathF.Tau / 6f;
            var off = new Vector3(MathF.Cos(a) * 0.06f, MathF.Sin(a) * 0.06f, 0);
            var m = w.Create("Muzzle " + muzzles.Count, barrels.Transform);
            m.Transform.LocalPosition = off + new Vector3(0, 0, 0.78f);
            muzzles.Add(m);
        }
        MinigunBarrels(bk);
        barrels.AddComponent(new MeshFilter { Mesh = bk.ToMesh("minigun-barrels") });
        barrels.AddComponent(new MeshRenderer { Material = gunMat });

        gun.AddComponent(new AudioSource { Clip = Sounds.Minigun, Volume = 1f, MaxOneShots = ShotVoices, Reverb = 0.35f });
        gun.AddComponent(new Controller
        {
            firePnt = muzzles.ToArray(),
            spawn = ProjectileOf(gunData),
            sparkEffect = Projectiles.MuzzleFlash,
            reloadingBar = reloadingBar,
            reloadSnd = Sounds.Reload,
            maxAmmo = gunData.Rounds,
        });
    }

    static void MinigunHousing(MeshKit hk)
    {
        hk.Box(new Vector3(0, 0, -0.15f), new Vector3(0.2f, 0.2f, 0.35f), Dark);
        hk.Box(new Vector3(0, 0.14f, -0.2f), new Vector3(0.05f, 0.08f, 0.25f), Steel);
        hk.Box(new Vector3(0.12f, -0.06f, -0.22f), new Vector3(0.06f, 0.12f, 0.2f), Olive);
    }

    static void MinigunBarrels(MeshKit bk)
    {
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var off = new Vector3(MathF.Cos(a) * 0.06f, MathF.Sin(a) * 0.06f, 0);
            bk.At(off, Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.022f, 0.022f, 0.75f, 6, Steel);
        }
        bk.At(new Vector3(0, 0, 0.55f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.1f, 0.1f, 0.05f, 10, Dark);
    }

    /// <summary>One mesh of gun <paramref name="gun"/> (1 based) as the shop shows it, muzzle towards +Z.</summary>
    public static Mesh ShopModel(int gun) => Looks[Math.Clamp(gun, 1, Looks.Length) - 1].Shop();

    static Mesh MinigunModel()
    {
        var k = new MeshKit();
        MinigunHousing(k);
        MinigunBarrels(k);
        return k.ToMesh("minigun");
    }

    /// <summary>The material the guns are drawn with.</summary>
    public static Material Material => gunMat;

    static Mesh Rifle()
    {
        var k = new MeshKit();
        k.Box(new Vector3(0, 0, 0.05f), new Vector3(0.07f, 0.11f, 0.5f), Steel);
        k.Box(new Vector3(0, -0.02f, -0.32f), new Vector3(0.06f, 0.12f, 0.3f), Wood);
        k.Box(new Vector3(0, -0.12f, 0.05f), new Vector3(0.05f, 0.14f, 0.07f), Dark);
        k.Box(new Vector3(0, -0.1f, -0.12f), new Vector3(0.045f, 0.1f, 0.05f), Wood);
        k.Box(new Vector3(0, 0.08f, 0.0f), new Vector3(0.03f, 0.04f, 0.16f), Dark);
        k.At(new Vector3(0, 0.02f, 0.28f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.018f, 0.018f, 0.34f, 6, Dark);
        return k.ToMesh("rifle");
    }

    static Mesh TwinGun()
    {
        var k = new MeshKit();
        k.Box(new Vector3(0, -0.05f, 0.1f), new Vector3(0.44f, 0.16f, 0.4f), Olive);
        k.Box(new Vector3(0, -0.2f, 0.0f), new Vector3(0.1f, 0.2f, 0.1f), Dark);
        foreach (float x in new[] { -0.16f, 0.16f })
        {
            k.At(new Vector3(x, 0.05f, 0.2f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.035f, 0.03f, 0.75f, 8, Steel);
            k.At(new Vector3(x, 0.05f, 0.3f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.05f, 0.05f, 0.2f, 8, Dark);
            k.Reset();
        }
        k.Box(new Vector3(0, 0.1f, -0.05f), new Vector3(0.5f, 0.06f, 0.1f), Dark);
        k.Box(new Vector3(-0.3f, -0.05f, 0.12f), new Vector3(0.12f, 0.12f, 0.18f), Brass);
        return k.ToMesh("twin");
    }

    static Mesh Cannon()
    {
        var k = new MeshKit();
        k.Box(new Vector3(0, -0.03f, -0.1f), new Vector3(0.22f, 0.2f, 0.45f), Olive);
        k.At(new Vector3(0, 0.04f, 0.05f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.09f, 0.075f, 0.9f, 10, Steel);
        k.At(new Vector3(0, 0.04f, 0.85f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.11f, 0.11f, 0.12f, 10, Dark);
        k.Reset().Box(new Vector3(0, -0.18f, -0.1f), new Vector3(0.07f, 0.15f, 0.08f), Dark);
        return k.ToMesh("cannon");
    }

    static Mesh LauncherTube()
    {
        var k = new MeshKit();
        k.At(new Vector3(0, 0.05f, -0.55f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.1f, 0.1f, 1.3f, 10, Olive);
        k.At(new Vector3(0, 0.05f, 0.7f), Quat.Euler(90, 0, 0)).Cylinder(Vector3.Zero, 0.12f, 0.12f, 0.08f, 10, Dark);
        k.Reset().Box(new Vector3(0, -0.1f, 0.05f), new Vector3(0.05f, 0.16f, 0.07f), Dark);
        k.Box(new Vector3(-0.12f, 0.1f, 0.1f), new Vector3(0.07f, 0.09f, 0.18f), Dark);
        return k.ToMesh("launcher");
    }
}
