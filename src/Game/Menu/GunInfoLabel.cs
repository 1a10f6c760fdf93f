using Vornhal.Engine;

namespace Vornhal.Game.Menu;

/// <summary>Names the gun on show in the shop and says what it is for.</summary>
public class GunInfoLabel : Component
{
    public Text title = null!;
    public Text role = null!;
    int shown = -1;

    static readonly string[] Titles = { "M4 RIFLE", "TWIN TURRET", "MINIGUN", "FIELD CANNON", "ROCKET LAUNCHER" };
    static readonly string[] Roles =
    {
        "Steady starter. 40 rounds.", "Two barrels, twice the lead. 30 + 30.", "Spins up a storm. 50 rounds.",
        "Shells that stop vehicles. 30 rounds.", "One rocket. 30 m of ruin.",
    };

    protected override void OnUpdate()
    {
        int g = Math.Clamp(MainMenu.gunC, 1, 5);
        if (g == shown) return;
        shown = g;
        title.Value = Titles[g - 1];
        role.Value = Roles[g - 1];
    }
}
