/*
 * Checks the shop from two sides: the purchase dialogs with the coins they move, and the figures
 * printed for each gun. PurchaseTests opens the shop through ShopAt with a chosen gun and balance,
 * clicks through the dialogs and reads both the texts and the stored preferences. ShopFiguresTests
 * reads a gun's figures in the menu, then starts a level with that gun and measures the weapon
 * itself. Both page through the guns until the static MainMenu.gunC reaches the wanted number.
 */
using System.Globalization;
using Vornhal.Engine;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;
using Vornhal.Game.State;
using Vornhal.Game.Tests.Level;

namespace Vornhal.Game.Tests.Menu;

/// <summary>The shop asks before it takes coins, and says plainly why a gun cannot be bought.</summary>
public class PurchaseTests
{
    /// <summary>
    /// Coins are written after the first-run values, so the given balance is the one that stands.
    /// The paging loop ends only if each click brings gunC closer to the wanted gun, and it clicks
    /// nothing when gunC is already there.
    /// </summary>
    static MenuFixture ShopAt(int gun, int coins)
    {
        var f = MenuFixture.Start(p =>
        {
            SavedState.InitialiseFirstRun(p);
            p.SetInt(PrefKeys.TotCoin, coins);
        });
        f.Click("Shop Button");
        while (MainMenu.gunC < gun) f.Click("Next Gun Button");
        return f;
    }

    static string Text(MenuFixture f, string name) => f.Object(name).GetComponent<Text>()!.Value;

    [Theory]
    // gun, how the question is left
    [InlineData(2, "Buy No Button")]
    [InlineData(5, "Escape")]
    public void BuyAsksFirstAndBackingOutPaysNothing(int gun, string how)
    {
        using var f = ShopAt(gun, 20000);
        f.Click("Buy Button");
        var data = GunData.Of(gun)!;
        Assert.True(f.Shown("Buy Confirm Panel"));
        // The price is written with the invariant culture, so the expected text does not change
        // with the machine's language settings.
        Assert.Equal("BUY " + data.Title + " FOR " + data.Price.ToString(CultureInfo.InvariantCulture) + "?", Text(f, "Buy Confirm Text"));
        // Nothing is paid while the question is up.
        Assert.Equal(20000, f.Prefs.GetInt(PrefKeys.TotCoin));
        Assert.Equal(PrefKeys.False, f.Prefs.GetString(PrefKeys.GunOwned(gun)));

        if (how == "Escape")
        {
            // The key is held for one frame so the menu can see it, then released for another so
            // that it is no longer down during the clicks that follow.
            f.World.Input.SetKey(Key.Escape, true);
            f.Step(1);
            f.World.Input.SetKey(Key.Escape, false);
            f.Step(1);
        }
        else f.Click(how);
        Assert.False(f.Shown("Buy Confirm Panel"));
        // Escape may close the question only; the shop beneath must still be open on the same gun,
        // with its buy button.
        Assert.True(f.Shown("Shop Panel") && f.Shown("Gun Display") && f.Shown("Buy Button"));
        Assert.Equal(20000, f.Prefs.GetInt(PrefKeys.TotCoin));
        Assert.Equal(PrefKeys.False, f.Prefs.GetString(PrefKeys.GunOwned(gun)));

        // Asked again, yes buys it.
        f.Click("Buy Button");
        f.Click("Buy Yes Button");
        // The price is taken once: gun 2 at 3000 leaves 17000 of the 20000, and gun 5 at 10000
        // leaves 10000.
        Assert.Equal(20000 - data.Price, f.Prefs.GetInt(PrefKeys.TotCoin));
        Assert.Equal(PrefKeys.True, f.Prefs.GetString(PrefKeys.GunOwned(gun)));
        Assert.True(f.Shown("Shop Play Button") && f.Shown("Gun Display"));
        Assert.False(f.Shown("Buy Confirm Panel"));
    }

    [Theory]
    // gun, balance, the gun line, the missing line
    [InlineData(2, 0, "TWIN TURRET COSTS 3000", "3000 MORE NEEDED")]
    [InlineData(3, 120, "MINIGUN COSTS 4500", "4380 MORE NEEDED")]
    [InlineData(5, 9999, "ROCKET LAUNCHER COSTS 10000", "1 MORE NEEDED")]
    public void WithoutEnoughCoinsTheDialogNamesTheGunItsPriceAndTheShortfall(int gun, int coins, string gunLine, string missing)
    {
        using var f = ShopAt(gun, coins);
        f.Click("Buy Button");
        f.Step(1);
        // No question for a purchase that cannot be made.
        Assert.False(f.Shown("Buy Confirm Panel"));
        Assert.True(f.Shown("No Coins Panel"));
        Assert.Equal(gunLine, Text(f, "No Coins Gun"));
        // The shortfall is price less balance: 4500 - 120 = 4380 for gun 3, and 10000 - 9999 = 1
        // for gun 5, the closest miss.
        Assert.Equal(missing, Text(f, "No Coins Missing"));
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), Text(f, "No Coins Balance"));
        Assert.Equal(coins, f.Prefs.GetInt(PrefKeys.TotCoin));

        // The count stands beside "YOU HAVE", never over it, and every line keeps to the card.
        var label = f.Object("No Coins Balance Label").GetComponent<Text>()!.ScreenRect;
        var count = f.Object("No Coins Balance").GetComponent<Text>()!.ScreenRect;
        Assert.True(label.Max.X <= count.X, $"balance label {label} runs into the count {count}");
        // The rows may differ by up to one unit in height, since 1f is a tolerance here.
        Assert.Equal(label.Center.Y, count.Center.Y, 1f);
        var card = f.Object("No Coins Card").GetComponent<Image>()!.ScreenRect;
        foreach (var name in new[] { "No Coins Title", "No Coins Gun", "No Coins Text", "No Coins Balance Label", "No Coins Balance", "No Coins Missing" })
        {
            var r = f.Object(name).GetComponent<Text>()!.ScreenRect;
            Assert.True(r.X >= card.X && r.Max.X <= card.Max.X && r.Y >= card.Y && r.Max.Y <= card.Max.Y, $"{name} {r} leaves the card {card}");
        }
        var ok = f.Object("No Coins Ok Button").GetComponent<Button>()!.ScreenRect;
        Assert.True(f.Object("No Coins Missing").GetComponent<Text>()!.ScreenRect.Max.Y <= ok.Y, "the shortfall runs into the buttons");
    }

    [Fact]
    public void NoPriceIsWrittenWithADollarSign()
    {
        using var f = ShopAt(1, 0);
        // The shop opens on gun 1, so the first click shows gun 2 and g stays in step with the
        // page.
        for (int g = 2; g <= 5; g++)
        {
            f.Click("Next Gun Button");
            Assert.DoesNotContain("$", f.Menu.gunPrice.Value);
            Assert.Equal(GunData.Of(g)!.Price.ToString(CultureInfo.InvariantCulture), f.Menu.gunPrice.Value);
        }
    }
}

/// <summary>The shop's figures are what the guns do in the level.</summary>
public class ShopFiguresTests
{
    static string Figure(MenuFixture f, string name) => f.Object(name).GetComponent<Text>()!.Value;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheShopShowsTheRoundsCadenceAndReloadTheWeaponHas(int gun)
    {
        string rounds, rate, damage, reload;
        // The figures are copied into strings because the menu fixture is disposed before the
        // level starts.
        using (var m = MenuFixture.Start())
        {
            m.Click("Shop Button");
            while (MainMenu.gunC < gun) m.Click("Next Gun Button");
            m.Step(1);
            rounds = Figure(m, "Gun Rounds");
            rate = Figure(m, "Gun Fire Rate");
            damage = Figure(m, "Gun Damage");
            reload = Figure(m, "Gun Reload");
        }
        Assert.All(new[] { rounds, rate, damage, reload }, s => Assert.False(string.IsNullOrEmpty(s)));

        // Guns 2 to 5 are marked as owned so that the level starts with a profile that has the gun
        // under test.
        using var f = LevelFixture.Start(1, gun, p => { for (int g = 2; g <= 5; g++) p.SetString(PrefKeys.GunOwned(g), PrefKeys.True); });
        f.Step(1);
        var weapon = f.Gm.myWeapon[0];
        // Children without a Controller give null and OfType drops them. The rest count only with
        // haveWeapon set, except for gun 1, where every controller found counts.
        var barrels = Enumerable.Range(0, weapon.Transform.ChildCount)
            .Select(i => weapon.Child(i).GetComponent<Controller>()).OfType<Controller>().Where(c => c.haveWeapon || gun == 1).ToList();
        // Rounds: each barrel's load, as the level builds it.
        Assert.Equal(string.Join(" + ", barrels.Select(b => b.maxAmmo.ToString(CultureInfo.InvariantCulture))), rounds);
        // Fire rate: the held trigger's cadence, and the projectiles every shot sends.
        int perShot = barrels.Sum(b => b.firePnt.Length);
        // fireRate is the time between shots, so the figure is its inverse: 0.2 would read "5 /
        // s", and with two firing points "5 / s  x2".
        string cadence = (1f / f.Gm.fireRate).ToString("0.#", CultureInfo.InvariantCulture) + " / s";
        Assert.Equal(perShot > 1 ? cadence + "  x" + perShot : cadence, rate);

        // Reload: empty the first barrel and time it until it is full again.
        var barrel = barrels[0];
        // maxAmmo falls as the barrel fires, so the full load has to be noted before the barrel is
        // emptied.
        int full = barrel.maxAmmo;
        while (barrel.maxAmmo > 0) barrel.Fire();
        float t = 0f;
        // Time is counted in frames of a sixtieth of a second. The ten second limit lets a barrel
        // that never refills fail the comparison below instead of hanging the test.
        while (barrel.maxAmmo < full && t < 10f) { f.Step(1); t += 1f / 60f; }
        float shown = float.Parse(reload.Replace(" s", ""), CultureInfo.InvariantCulture);
        // The tolerance of 0.05 s is three frames, room for a reload that ends between two of
        // them.
        Assert.Equal(shown, t, 0.05f);

        // Damage: what the barrel's projectile is.
        string projectile = barrel.spawn!.Name;
        // Any projectile other than "Bullet" or "Bomb" is expected to read as a 30 m blast, so a
        // new kind needs its own case here.
        Assert.Equal(projectile switch { "Bullet" => "1 soldier a hit", "Bomb" => "soldier or vehicle", _ => "30 m blast" }, damage);
    }
}
