using System.Globalization;
using Vornhal.Engine;
using Vornhal.Game.State;

namespace Vornhal.Game.Menu;

/// <summary>
/// The no-coins dialog's own lines: which gun, what it costs, and how many coins the balance lacks,
/// kept to the balance while the dialog is up.
/// </summary>
public class NoCoinsText : Component
{
    public Text gun = null!;
    public Text missing = null!;
    int shownGun = -1, shownCoins = -1;

    /// <summary>"TWIN TURRET COSTS 3000".</summary>
    public static string GunLine(GunData g) => g.Title + " COSTS " + Whole(g.Price);

    /// <summary>"2880 MORE NEEDED", or nothing when the balance reaches the price.</summary>
    public static string MissingLine(GunData g, int coins) =>
        coins >= g.Price ? "" : Whole(g.Price - Math.Max(coins, 0)) + " MORE NEEDED";

    protected override void OnLateUpdate()
    {
        int n = Math.Clamp(MainMenu.gunC, 1, GunData.Count), coins = World.Prefs.GetInt(PrefKeys.TotCoin);
        if (n == shownGun && coins == shownCoins) return;
        shownGun = n;
        shownCoins = coins;
        var g = GunData.Of(n)!;
        gun.Value = GunLine(g);
        missing.Value = MissingLine(g, coins);
    }

    static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);
}
