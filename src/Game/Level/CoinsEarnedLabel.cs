using System.Globalization;
using Vornhal.Engine;

namespace Vornhal.Game.Level;

/// <summary>Shows the coins a cleared level paid, each time the clear panel appears.</summary>
public class CoinsEarnedLabel : Component
{
    public Text? label;

    protected override void OnEnable()
    {
        if (label != null) label.Value = "+" + GameManager.score.ToString(CultureInfo.InvariantCulture) + " COINS";
    }
}
