using Vornhal.Engine;

namespace Vornhal.Game.Effects;

/// <summary>Removes its own object two seconds of game time after it starts (muzzle flashes, sparks, puffs).</summary>
public class destroyme : Component
{
    protected override void OnStart() => Destroy(GameObject, 2f);
}
