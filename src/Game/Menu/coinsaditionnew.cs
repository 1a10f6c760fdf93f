using Vornhal.Game.State;
using Vornhal.Engine;

namespace Vornhal.Game.Menu;

/// <summary>The coin animation shown with a reward; enabling its animation player plays it.</summary>
public class coinsaditionnew : Component
{
    /// <summary>The coin animation that started last.</summary>
    public static coinsaditionnew? instance { get => GameRun.Current.CoinAnimation; set => GameRun.Current.CoinAnimation = value; }
    public Animation? anim;

    protected override void OnStart()
    {
        anim = GetComponent<Animation>();
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void oncoinsanimationooonnnn()
    {
        if (anim != null) anim.Enabled = true;
    }

    public void oncoinsanimationofff()
    {
        if (anim != null) anim.Enabled = false;
    }
}
