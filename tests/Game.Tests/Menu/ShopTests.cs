/*
 * Drives the menu's gun shop through a running menu fixture, by clicking buttons or calling the
 * menu's handlers, and checks what is shown, logged and stored afterwards. The tests start with
 * Shop, which seeds the preferences and opens the shop, and most then call ShowGun to step to the
 * gun they need. The gun on show is the static MainMenu.gunC, which counts from 1, while the guns
 * and GunPrices arrays count from 0, hence the g - 1 and gun - 1 in the checks. Handlers are
 * called directly where the matching button is hidden, so that the handler's own guard is tested.
 */
using Vornhal.Engine;
using Vornhal.Game.Menu;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Menu;

public class ShopTests
{
    static MenuFixture Shop(int coins, Action<Vornhal.Engine.Services.PreferencesStore>? more = null)
    {
        var f = MenuFixture.Start(p =>
        {
            // First-run setup goes before the test's own values, so nothing it writes can replace
            // them. The extra callback runs last and can override the coins as well.
            SavedState.InitialiseFirstRun(p);
            p.SetInt("TotCoin", coins);
            more?.Invoke(p);
        });
        f.Click("Shop Button");
        return f;
    }

    /// <summary>
    /// Only steps forward: a gun at or below the current one clicks nothing, and one above 5 can't
    /// be reached, because gunC stops there.
    /// </summary>
    static void ShowGun(MenuFixture f, int gun)
    {
        while (MainMenu.gunC < gun) f.Click("Next Gun Button");
    }

    [Fact]
    public void BrowsingShowsOneGunAtATimeWithItsPriceAndLockAndLogsEachStep()
    {
        using var f = Shop(0);
        Assert.False(f.Shown("Previous Gun Button"));
        for (int g = 2; g <= 5; g++)
        {
            f.Click("Next Gun Button");
            Assert.Equal(g, MainMenu.gunC);
            // Gun g sits at index g - 1, so with g = 3 only guns[2] may be active.
            for (int i = 0; i < 5; i++) Assert.Equal(i == g - 1, f.Menu.guns[i].ActiveSelf);
            Assert.True(f.Menu.guns[g - 1].Child(0).ActiveSelf);
            Assert.Equal(MainMenu.GunPrices[g - 1].ToString(System.Globalization.CultureInfo.InvariantCulture), f.Menu.gunPrice.Value);
            Assert.True(f.Shown("Price Tag") && f.Shown("Buy Button"));
            Assert.False(f.Shown("Shop Play Button"));
            Assert.True(f.Host.Log.Contains("index Right..." + g));
        }
        Assert.False(f.Shown("Next Gun Button"));
        Assert.True(f.Shown("Previous Gun Button"));
        Assert.True(f.Host.Log.Contains("Right greter.."));
        Assert.True(f.World.FindFirst<Animator>()!.IsInState("Move"));

        for (int g = 4; g >= 1; g--)
        {
            // Presses the button component directly, and the test steps no frame inside this loop.
            // The single step after it comes before visibility is checked.
            f.Object("Previous Gun Button").GetComponent<Button>()!.PerformClick();
            Assert.Equal(g, MainMenu.gunC);
            Assert.True(f.Host.Log.Contains("index LEFT..." + g));
        }
        f.Step(1);
        Assert.False(f.Shown("Previous Gun Button"));
        Assert.True(f.Shown("Next Gun Button"));
        Assert.True(f.Shown("Shop Play Button"));
        Assert.False(f.Shown("Price Tag") || f.Shown("Buy Button"));
        Assert.False(f.Menu.guns[0].Child(0).ActiveSelf);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void BrowsingToAnOwnedGunOffersPlayAndHidesOnlyItsLock(int gun)
    {
        using var f = Shop(0, p => { for (int g = 2; g <= 5; g++) p.SetString("BGun" + g, "true"); });
        // Locks up on every gun for sale in the scene, so a lock left or hidden wrongly shows.
        for (int i = 1; i < 5; i++) f.Menu.guns[i].Child(0).SetActive(true);
        // For gun 3 the steps pass guns 2 and 3, so the locks at indexes 1 and 2 must go while
        // those at 3 and 4 stay up.
        ShowGun(f, gun);
        Assert.True(f.Shown("Shop Play Button"));
        Assert.False(f.Shown("Buy Button") || f.Shown("Price Tag"));
        // Every gun passed on the way lost its own lock; those ahead keep theirs.
        for (int i = 0; i < 5; i++) Assert.Equal(i >= gun, f.Menu.guns[i].Child(0).ActiveSelf);
        Assert.Equal(0, f.World.ExceptionCount);

        f.Click("Previous Gun Button");
        Assert.Equal(gun - 1, MainMenu.gunC);
        Assert.True(f.Shown("Shop Play Button"));
        Assert.Equal(0, f.World.ExceptionCount);
    }

    [Fact]
    public void StepsPastEitherEndChangeNoGunButStillPlayTheBrowseSound()
    {
        using var f = Shop(0);
        // Counted beforehand so that the check sees just the one voice GLeft adds, whatever is
        // already playing.
        int before = f.World.Audio.Playing.Count(v => v.Clip == f.Menu.impacttwo);
        f.Menu.GLeft();
        Assert.Equal(1, MainMenu.gunC);
        Assert.Equal(before + 1, f.World.Audio.Playing.Count(v => v.Clip == f.Menu.impacttwo));
        Assert.True(f.Host.Log.Contains("Right greter.."));
        Assert.False(f.Menu.leftbtngo.ActiveSelf);
        Assert.True(f.Menu.rightbtngo.ActiveSelf);

        ShowGun(f, 5);
        f.Menu.GRight();
        Assert.Equal(5, MainMenu.gunC);
        Assert.False(f.Menu.rightbtngo.ActiveSelf);
        Assert.True(f.Menu.leftbtngo.ActiveSelf);
    }

    [Theory]
    [InlineData(2, 3000)]
    [InlineData(3, 4500)]
    [InlineData(4, 7000)]
    [InlineData(5, 10000)]
    public void ABalanceOfExactlyThePriceBuysTheGunAndLeavesNothing(int gun, int price)
    {
        // The lowest balance that may buy: the test below tries 2999 for gun 2 and 9999 for gun 5,
        // one coin short, and must be refused.
        using var f = Shop(price);
        ShowGun(f, gun);
        f.Click("Buy Button");
        f.Click("Buy Yes Button");
        Assert.Equal(0, f.Prefs.GetInt("TotCoin"));
        Assert.Equal("true", f.Prefs.GetString("BGun" + gun));
        Assert.True(f.Shown("Shop Play Button"));
        Assert.False(f.Shown("Buy Button") || f.Shown("Price Tag"));
        Assert.False(f.Menu.guns[gun - 1].Child(0).ActiveSelf);
        Assert.False(f.Shown("No Coins Panel"));
        Assert.Equal("0", f.Menu.totlCoinTxt.Value);
    }

    [Theory]
    [InlineData(2, 2999, "false")]
    [InlineData(5, 9999, "false")]
    [InlineData(3, 50000, "true")]
    [InlineData(4, 50000, "maybe")]
    public void APurchaseThatCannotBeMadeShowsTheNoCoinsPanelAndChangesNothing(int gun, int coins, string owned)
    {
        // Two cases are a coin short. The other two have 50000 coins, more than enough, and are
        // refused for the ownership value alone: already "true", or "maybe", which is neither
        // "true" nor "false".
        using var f = Shop(coins, p => p.SetString("BGun" + gun, owned));
        ShowGun(f, gun);
        // Called directly because an owned gun has no Buy Button on show to click.
        f.Menu.BuyGun();
        f.Step(1);
        Assert.True(f.Shown("No Coins Panel"));
        Assert.False(f.Shown("Gun Display"));
        Assert.Equal(coins, f.Prefs.GetInt("TotCoin"));
        Assert.Equal(owned, f.Prefs.GetString("BGun" + gun));
    }

    [Fact]
    public void BuyingWithGunOneOnShowDoesNothing()
    {
        // 5000 would pay for gun 2 at 3000, so a balance left whole can't be put down to too few
        // coins.
        using var f = Shop(5000);
        f.Menu.BuyGun();
        f.Step(1);
        Assert.Equal(5000, f.Prefs.GetInt("TotCoin"));
        Assert.False(f.Shown("No Coins Panel"));
    }

    [Fact]
    public void TheGunOnShowGoesIntoTheLevelAndPlayWithItRecordsIt()
    {
        using var f = Shop(0);
        ShowGun(f, 3);
        f.Click("Shop Back Button");
        Assert.Equal(3, MainMenu.gunC);
        // Browsing moves gunC to 3, but the stored choice stays at 1 until Play is pressed.
        Assert.Equal(1, f.Prefs.GetInt("Gun"));

        // Relies on a fresh menu bringing the static gunC back below 2: were it still 3 from the
        // first half, ShowGun would click nothing and the wrong gun would be on show.
        using var g = Shop(3000);
        ShowGun(g, 2);
        g.Click("Buy Button");
        g.Click("Buy Yes Button");
        g.Click("Shop Play Button");
        Assert.Equal(2, g.Prefs.GetInt("Gun"));
        Assert.True(g.Shown("Level Panel"));
        Assert.False(g.Shown("Gun Display"));
    }
}
