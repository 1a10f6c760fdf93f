using Vornhal.Engine;
using Vornhal.Engine.Services;

namespace Vornhal.Game.State;

/// <summary>The saved-state layout's one operation of its own: the first-run initialisation.</summary>
public static class SavedState
{
    /// <summary>
    /// Writes the first-run values unless "FirstTime" already holds something. A non-zero "level" is
    /// kept, so a store that lost only its marker keeps the player's progress.
    /// </summary>
    /// <returns>True when the initialisation ran.</returns>
    public static bool InitialiseFirstRun(PreferencesStore prefs)
    {
        if (prefs.GetString(PrefKeys.FirstTime) != "") return false;
        if (prefs.GetInt(PrefKeys.Level) == 0) prefs.SetInt(PrefKeys.Level, 1);
        // Gun 1 is the player's from the start; every other gun is for sale.
        foreach (var gun in GunData.All) prefs.SetString(PrefKeys.GunOwned(gun.Number), gun.Number == 1 ? PrefKeys.True : PrefKeys.False);
        prefs.SetString(PrefKeys.MusicOn, PrefKeys.True);
        prefs.SetString(PrefKeys.SoundOn, PrefKeys.True);
        prefs.SetInt(PrefKeys.Gun, 1);
        prefs.SetFloat(PrefKeys.Sensitivity, 2.0f);
        prefs.SetInt(PrefKeys.TotCoin, 0);
        prefs.SetString(PrefKeys.FirstTime, PrefKeys.False);
        return true;
    }

    /// <summary>The stored sensitivity at which the aim feels as built; the look scale is the stored value over this.</summary>
    public const float DefaultSensitivity = 2.0f;

    /// <summary>
    /// Sets the input layer's look scale from the stored "Sensitivity" (2.0 is scale 1). A store without
    /// the key, or with a value that is not positive, keeps the default feel.
    /// </summary>
    public static void ApplySensitivity(World world)
    {
        var prefs = world.Prefs;
        float stored = prefs.HasKey(PrefKeys.Sensitivity) ? prefs.GetFloat(PrefKeys.Sensitivity) : DefaultSensitivity;
        world.Input.LookSensitivity = stored > 0f ? stored / DefaultSensitivity : 1f;
    }

    /// <summary>True when the stored switch reads exactly "true".</summary>
    public static bool IsOn(PreferencesStore prefs, string key) => prefs.GetString(key) == PrefKeys.True;
}
