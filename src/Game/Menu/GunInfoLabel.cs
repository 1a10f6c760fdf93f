using Vornhal.Engine;
using Vornhal.Game.State;

namespace Vornhal.Game.Menu;

/// <summary>Names the gun on show in the shop, says what it is for, and shows its figures.</summary>
public class GunInfoLabel : Component
{
    public Text title = null!;
    public Text role = null!;
    /// <summary>The figures' values: rounds, fire rate, damage, reload time (any may be missing).</summary>
    public Text? rounds, fireRate, damage, reload;
    int shown = -1;

    protected override void OnUpdate()
    {
        int g = Math.Clamp(MainMenu.gunC, 1, GunData.Count);
        if (g == shown) return;
        shown = g;
        var gun = GunData.Of(g)!;
        title.Value = gun.Title;
        role.Value = gun.Role;
        if (rounds != null) rounds.Value = gun.RoundsText;
        if (fireRate != null) fireRate.Value = gun.FireRateText;
        if (damage != null) damage.Value = gun.DamageText;
        if (reload != null) reload.Value = gun.ReloadText;
    }
}
