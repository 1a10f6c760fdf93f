using Vornhal.Engine;
using Vornhal.Game.State;

namespace Vornhal.Game.Effects;

/// <summary>
/// Removes a homing rocket once it has reached the player's view: a burst where it struck, then gone, so
/// struck rockets do not pile up on the player. Goes after the rocket's own component on the object, so
/// the hit is dealt first.
/// </summary>
public class RemoveOnStrike : Component
{
    /// <summary>Shown where the rocket struck.</summary>
    public Template? effect;

    bool struck;

    protected override void OnTrigger(Collider other)
    {
        if (struck || !other.GameObject.CompareTag(Tags.MainCamera)) return;
        struck = true;
        if (effect != null) World.Spawn(effect, Transform.Position, Transform.Rotation);
        World.Destroy(GameObject, 0.05f);
    }
}
