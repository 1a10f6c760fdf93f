using System.Globalization;

namespace Vornhal.Game.State;

/// <summary>What a gun's shots are and what they break.</summary>
public enum ShotKind
{
    /// <summary>Kills the soldier it strikes (body or head); armour shrugs it off.</summary>
    Bullet,
    /// <summary>Kills the soldier it strikes and breaks the vehicle it strikes.</summary>
    Shell,
    /// <summary>Breaks the vehicle it strikes and kills every soldier within the blast.</summary>
    Rocket,
}

/// <summary>
/// One gun's figures, the one place they are written: the weapons are built and reload from them,
/// the trigger keeps their cadence, and the shop shows and sells them.
/// </summary>
/// <param name="Number">The gun's number in the shop and the preferences (1 to 5).</param>
/// <param name="Object">The weapon object's name under the player.</param>
/// <param name="Title">The name the shop shows.</param>
/// <param name="Role">One line on what it is for.</param>
/// <param name="Price">Coins it costs (0: never sold).</param>
/// <param name="Rounds">Rounds a barrel holds.</param>
/// <param name="Barrels">Barrels that fire together, each with its own rounds.</param>
/// <param name="Muzzles">Projectiles a barrel sends out for each round.</param>
/// <param name="ShotInterval">Seconds between shots while the trigger is held.</param>
/// <param name="ReloadDelay">Seconds after the last round before the reload starts.</param>
/// <param name="ReloadSeconds">Seconds the reload itself takes.</param>
/// <param name="Kind">What its shots do.</param>
/// <param name="BlastRadius">Metres a shot's blast reaches (0: none).</param>
/// <param name="Push">The force that sends a projectile off.</param>
/// <param name="Recoil">How far the model kicks back on a shot, metres.</param>
public sealed record GunData(int Number, string Object, string Title, string Role, int Price, int Rounds, int Barrels, int Muzzles,
    float ShotInterval, float ReloadDelay, float ReloadSeconds, ShotKind Kind, float BlastRadius, float Push, float Recoil)
{
    /// <summary>Metres within which a rocket's blast kills soldiers.</summary>
    public const float RocketBlastRadius = 30f;

    public static readonly GunData Rifle = new(1, "HandGun", "M4 RIFLE", "Steady starter.", 0, 40, 1, 1, 0.2f, 0f, 2f, ShotKind.Bullet, 0f, 7000f, 0.06f);
    public static readonly GunData Turret = new(2, "Turret", "TWIN TURRET", "Two barrels, twice the lead.", 3000, 30, 2, 1, 0.2f, 0f, 2f, ShotKind.Bullet, 0f, 7000f, 0.06f);
    public static readonly GunData Minigun = new(3, "Minigun", "MINIGUN", "Spins up a storm.", 4500, 50, 1, 3, 0.2f, 0f, 2f, ShotKind.Bullet, 0f, 6000f, 0.06f);
    public static readonly GunData Cannon = new(4, "Cannon", "FIELD CANNON", "Shells that stop vehicles.", 7000, 30, 1, 1, 0.2f, 0f, 2f, ShotKind.Shell, 0f, 7000f, 0.14f);
    public static readonly GunData Launcher = new(5, "Launcher", "ROCKET LAUNCHER", "One rocket, wide ruin.", 10000, 1, 1, 1, 0.2f, 2f, 2f, ShotKind.Rocket, RocketBlastRadius, 5000f, 0.14f);

    /// <summary>Every gun, gun 1 at index 0. A gun added here (with its look in the weapons' builder) is in the shop, the level, the keys and the options.</summary>
    public static readonly IReadOnlyList<GunData> All = new[] { Rifle, Turret, Minigun, Cannon, Launcher };

    /// <summary>How many guns there are: the shop's pages, the gun keys and the option parsers follow it.</summary>
    public static int Count => All.Count;

    /// <summary>Gun <paramref name="number"/> (1 to <see cref="Count"/>), or null.</summary>
    public static GunData? Of(int number) => number >= 1 && number <= All.Count ? All[number - 1] : null;

    /// <summary>The gun whose weapon object is named <paramref name="weaponObject"/>, or null.</summary>
    public static GunData? ByObject(string weaponObject)
    {
        // Asked every frame by each barrel: no enumerator.
        for (int i = 0; i < All.Count; i++) if (All[i].Object == weaponObject) return All[i];
        return null;
    }

    /// <summary>Seconds from the last round to a full load.</summary>
    public float ReloadTotal => ReloadDelay + ReloadSeconds;

    /// <summary>Shots a second with the trigger held.</summary>
    public float ShotsPerSecond => 1f / ShotInterval;

    // The shop's figures -------------------------------------------------------------------------

    public string RoundsText => Barrels > 1
        ? string.Join(" + ", Enumerable.Repeat(Whole(Rounds), Barrels))
        : Whole(Rounds);

    public string FireRateText
    {
        get
        {
            string rate = ShotsPerSecond.ToString("0.#", CultureInfo.InvariantCulture) + " / s";
            int perShot = Barrels * Muzzles;
            return perShot > 1 ? rate + "  x" + Whole(perShot) : rate;
        }
    }

    public string DamageText => Kind switch
    {
        ShotKind.Bullet => "1 soldier a hit",
        ShotKind.Shell => "soldier or vehicle",
        _ => Whole((int)BlastRadius) + " m blast",
    };

    public string ReloadText => ReloadTotal.ToString("0.#", CultureInfo.InvariantCulture) + " s";

    static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);
}
