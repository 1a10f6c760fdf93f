using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.State;

namespace Vornhal.Game.Level;

/// <summary>
/// One barrel of a player weapon: spawns projectiles at its muzzles, counts rounds, reloads, and keeps
/// the ammunition bar and text current. The weapon object's name gives the capacity, the barrel
/// object's own name the firing style ("Gun": every muzzle and a spinning barrel; "Launcher").
/// </summary>
public class Controller : Component
{
    public GameObject[] firePnt = Array.Empty<GameObject>();
    public Template? spawn;
    public Template? sparkEffect;
    public GameObject? reloadingBar;
    public AudioClip? reloadSnd;
    public bool haveWeapon;
    /// <summary>Rounds left in the magazine (the scene value is the starting load).</summary>
    public int maxAmmo;
    public float timer;
    public GameObject? inst;

    GameManager? manager;
    readonly TextCache ammoText = new();

    /// <summary>The push this barrel gives its projectile: its gun's (the minigun's "Gun" 6000, the "Launcher" 5000, the rest 7000).</summary>
    public float Push => Gun.Push;

    // The weapon object a barrel sits on never changes once the weapons are built: its gun is found once.
    GunData? ownGun;
    bool ownGunFound;
    GunData? OwnGun
    {
        get
        {
            if (!ownGunFound)
            {
                ownGun = GunData.ByObject(Transform.Parent?.GameObject.Name ?? "");
                ownGunFound = true;
            }
            return ownGun;
        }
    }

    // Magazine size of the barrel's gun, or null for a barrel outside the five weapons.
    int? Capacity => OwnGun?.Rounds;

    // A barrel outside the five weapons reloads as the rifle does.
    GunData Gun => OwnGun ?? GunData.Rifle;

    GameManager? Manager => manager != null && !manager.IsDestroyed ? manager : (manager = GameManager.Of(World));

    protected override void OnCreate() => PrepareInvoke(nameof(DelayInReload), nameof(ReloadingAmmo), nameof(PlayReloadSnd));

    protected override void OnStart()
    {
        timer = 0f;
    }

    protected override void OnUpdate()
    {
        if (Name == "Gun" && maxAmmo >= 1 && Transform.ChildCount > 1)
        {
            if (GameManager.isPressed)
            {
                if (timer < 2f) timer += Time.DeltaTime;
                Transform.GetChild(1).Rotate(new Vector3(0f, 0f, timer * 10f));
            }
            else if (timer > 0f)
            {
                timer -= Time.DeltaTime;
                Transform.GetChild(1).Rotate(new Vector3(0f, 0f, timer * 10f));
            }
        }
        var gm = Manager;
        if (gm == null) return;
        if (Capacity is int cap && gm.ammoAmount != null) gm.ammoAmount.MaxValue = cap;
        if (gm.Ammo != null) gm.Ammo.Value = ammoText.Number(maxAmmo);
    }

    /// <summary>True from the start of a reload until the rounds are back.</summary>
    public bool Reloading => IsInvoking(nameof(ReloadingAmmo)) || IsInvoking(nameof(DelayInReload));

    /// <summary>True when the magazine holds its whole capacity (or the weapon has none).</summary>
    public bool Full => Capacity is not int cap || maxAmmo >= cap;

    /// <summary>One shot, if a round is left and no reload is under way.</summary>
    public void Fire()
    {
        if (maxAmmo < 1 || Reloading) return;
        var root = Transform.Root;
        if (Name == "Gun")
        {
            foreach (var muzzle in firePnt)
            {
                inst = SpawnProjectile(muzzle.Transform.Position, Quaternion.Identity);
                PushOff(inst, root.Forward * Push);
            }
        }
        else
        {
            Transform.Parent?.GameObject.GetComponent<Animation>()?.CrossFade("Shoot", 0.05f);
            if (firePnt.Length > 0)
            {
                inst = SpawnProjectile(firePnt[0].Transform.Position, root.Rotation);
                PushOff(inst, (Name == "Launcher" ? Transform.Forward : root.Forward) * Push);
            }
        }
        if (sparkEffect != null && firePnt.Length > 0) Spawn(sparkEffect, firePnt[0].Transform.Position, root.Rotation);
        // Each shot its own voice, so the last one's tail rings on under it.
        if (SavedState.IsOn(World.Prefs, PrefKeys.SoundOn) && GetComponent<AudioSource>() is { } gunSound)
            SoundVariety.PlayOn(gunSound, gunSound.Clip);
        maxAmmo--;
        if (maxAmmo <= 0) StartReload();
        var gm = Manager;
        if (gm?.ammoAmount != null) gm.ammoAmount.Value = maxAmmo;
    }

    /// <summary>
    /// The player's reload: a magazine that is not full starts the same reload an empty one does.
    /// False (and nothing happens) when it is full or already reloading.
    /// </summary>
    public bool Reload()
    {
        if (Full || Reloading) return false;
        StartReload();
        return true;
    }

    void StartReload()
    {
        var gun = Gun;
        if (Name == "Launcher") Invoke(nameof(DelayInReload), gun.ReloadDelay);
        else
        {
            reloadingBar?.SetActive(true);
            Invoke(nameof(ReloadingAmmo), gun.ReloadSeconds);
        }
        Invoke(nameof(PlayReloadSnd), 2f);
    }

    GameObject? SpawnProjectile(Vector3 position, Quaternion rotation) =>
        spawn == null ? null : Spawn(spawn, position, rotation);

    static void PushOff(GameObject? projectile, Vector3 force) => projectile?.GetComponent<Rigidbody>()?.AddForce(force);

    /// <summary>The launcher's first reload stage: the bar shows, the round is back 2 s later.</summary>
    public void DelayInReload()
    {
        reloadingBar?.SetActive(true);
        Invoke(nameof(ReloadingAmmo), Gun.ReloadSeconds);
    }

    public void PlayReloadSnd()
    {
        if (SavedState.IsOn(World.Prefs, PrefKeys.SoundOn) && reloadSnd != null)
        {
            var cam = World.FindWithTag(Tags.MainCamera);
            World.Audio.PlayClipAtPoint(reloadSnd, cam?.Transform.Position ?? Transform.Position, 1f);
        }
    }

    public void ReloadingAmmo()
    {
        if (Capacity is int cap)
        {
            maxAmmo = cap;
            var gm = Manager;
            if (gm?.ammoAmount != null) gm.ammoAmount.Value = cap;
        }
        reloadingBar?.SetActive(false);
    }
}
