using Vornhal.Engine.Services;

namespace Vornhal.Game.State;

/// <summary>The coin balance's one rule: it saturates instead of wrapping.</summary>
public static class Coins
{
    /// <summary><paramref name="balance"/> plus <paramref name="amount"/>, held within the 32-bit range.</summary>
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    /// <summary>Adds <paramref name="amount"/> to the stored balance ("TotCoin"), saturating.</summary>
    public static void Credit(PreferencesStore prefs, int amount) => prefs.SetInt(PrefKeys.TotCoin, Add(prefs.GetInt(PrefKeys.TotCoin), amount));
}
