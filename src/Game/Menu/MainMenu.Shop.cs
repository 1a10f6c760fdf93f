using System.Globalization;
using Vornhal.Engine;
using Vornhal.Game.State;

namespace Vornhal.Game.Menu;

public partial class MainMenu
{
    /// <summary>Prices of guns 2 to 5 (index 0 is gun 1, never sold).</summary>
    public static readonly int[] GunPrices = GunData.All.Select(g => g.Price).ToArray();
    // Beside the coin icon, which is the currency's only sign.
    static readonly string[] PriceLabels = GunData.All.Select(g => g.Price == 0 ? "" : g.Price.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The question asked before a purchase; its text is <see cref="buyConfirmText"/>.</summary>
    public GameObject? buyConfirmPanl;
    public Text? buyConfirmText;
    public Text? buyConfirmDetail;

    /// <summary>Next gun.</summary>
    public void GRight()
    {
        PlayEffect(impacttwo);
        if (gunC <= GunData.Count - 1)
        {
            gunC++;
            for (int i = 0; i < guns.Length; i++) ShowIfOnShow(i);
            World.Log.Info("index Right..." + gunC.ToString(CultureInfo.InvariantCulture));
        }
        if (gunC == GunData.Count)
        {
            World.Log.Info("Right greter..");
            rightbtngo.SetActive(false);
        }
        else rightbtngo.SetActive(true);
        leftbtngo.SetActive(true);
    }

    /// <summary>Previous gun.</summary>
    public void GLeft()
    {
        PlayEffect(impacttwo);
        if (gunC >= 2)
        {
            gunC--;
            for (int i = 4; i >= 0; i--) ShowIfOnShow(i);
            World.Log.Info("index LEFT..." + gunC.ToString(CultureInfo.InvariantCulture));
        }
        if (gunC == 1)
        {
            World.Log.Info("Right greter..");
            leftbtngo.SetActive(false);
        }
        else leftbtngo.SetActive(true);
        rightbtngo.SetActive(true);
    }

    void ShowIfOnShow(int i)
    {
        var gun = guns[i];
        if (i + 1 == gunC)
        {
            gun.SetActive(true);
            gun.Transform.Parent?.GameObject.GetComponent<Animator>()?.SetTrigger("move");
            CheckGunStatus();
        }
        else gun.SetActive(false);
    }

    /// <summary>Shows the gun on show as owned (play) or for sale (buy, price, lock).</summary>
    public void CheckGunStatus()
    {
        int n = gunC;
        string owned = World.Prefs.GetString(PrefKeys.GunOwned(n));
        var tag = gunPrice.GameObject.Transform.Parent!.GameObject;
        if (owned == PrefKeys.False)
        {
            buyBtn.SetActive(true);
            playBtn.SetActive(false);
            if (n == 1) tag.SetActive(false);
            else
            {
                tag.SetActive(true);
                gunPrice.Value = PriceLabels[n - 1];
            }
            guns[n - 1].Child(0).SetActive(true);
        }
        else if (owned == PrefKeys.True)
        {
            buyBtn.SetActive(false);
            playBtn.SetActive(true);
            tag.SetActive(false);
            guns[n - 1].Child(0).SetActive(false);
        }
    }

    /// <summary>Buys the gun on show if it is for sale and the balance reaches its price.</summary>
    public void BuyGun()
    {
        int n = gunC;
        if (n < 2 || n > GunData.Count) return;
        var prefs = World.Prefs;
        string key = PrefKeys.GunOwned(n);
        int price = GunPrices[n - 1];
        bool canBuy = n == 5
            ? prefs.GetInt(PrefKeys.TotCoin) >= price && prefs.GetString(key) == PrefKeys.False
            : prefs.GetString(key) == PrefKeys.False && prefs.GetInt(PrefKeys.TotCoin) >= price;
        if (!canBuy)
        {
            NoCoinAlert();
            return;
        }
        prefs.SetInt(PrefKeys.TotCoin, prefs.GetInt(PrefKeys.TotCoin) - price);
        prefs.SetString(key, PrefKeys.True);
        SwitchBtns();
        guns[n - 1].Child(0).SetActive(false);
    }

    /// <summary>
    /// The buy button: asks "BUY gun FOR price?" when the gun on show can be bought; otherwise goes
    /// straight to <see cref="BuyGun"/>, which refuses it as before (the no-coins panel).
    /// </summary>
    public void AskToBuy()
    {
        int n = gunC;
        if (n < 2 || n > GunData.Count) return;
        var prefs = World.Prefs;
        var gun = GunData.Of(n)!;
        int coins = prefs.GetInt(PrefKeys.TotCoin);
        bool forSale = prefs.GetString(PrefKeys.GunOwned(n)) == PrefKeys.False;
        if (buyConfirmPanl == null || !forSale || coins < gun.Price)
        {
            BuyGun();
            return;
        }
        if (buyConfirmText != null) buyConfirmText.Value = BuyQuestion(gun);
        if (buyConfirmDetail != null)
            buyConfirmDetail.Value = "You have " + coins.ToString(CultureInfo.InvariantCulture) + ", "
                + (coins - gun.Price).ToString(CultureInfo.InvariantCulture) + " left after.";
        buyConfirmPanl.SetActive(true);
        GunDisplay.SetActive(false);
    }

    /// <summary>"BUY TWIN TURRET FOR 3000?"</summary>
    public static string BuyQuestion(GunData gun) => "BUY " + gun.Title + " FOR " + gun.Price.ToString(CultureInfo.InvariantCulture) + "?";

    /// <summary>Yes to the question: the purchase goes through.</summary>
    public void ConfirmBuy()
    {
        CloseBuyQuestion();
        BuyGun();
    }

    /// <summary>No to the question (or Esc): nothing is paid.</summary>
    public void CloseBuyQuestion()
    {
        buyConfirmPanl?.SetActive(false);
        GunDisplay.SetActive(true);
    }

    GameObject GunDisplay => guns[0].Transform.Parent!.Parent!.GameObject;

    /// <summary>Stores the gun on show as the one last confirmed; the argument is not used.</summary>
    public void SelectGun(int g) => World.Prefs.SetInt(PrefKeys.Gun, gunC);

    public void SwitchBtns()
    {
        playBtn.SetActive(true);
        buyBtn.SetActive(false);
        gunPrice.GameObject.Transform.Parent!.GameObject.SetActive(false);
    }

    public void NoCoinAlert()
    {
        noCoinPanl.SetActive(true);
        guns[0].Transform.Parent!.Parent!.GameObject.SetActive(false);
    }
}
