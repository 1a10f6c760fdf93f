using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Effects;

/// <summary>
/// Points its object's +Z at the sky as soon as it is built, whatever the effect was spawned
/// with, so a particle cone about +Z (dust, debris) always rises from the ground.
/// </summary>
public class FaceUp : Component
{
    protected override void OnCreate() => Transform.Rotation = Quat.LookRotation(Vector3.UnitY, Vector3.UnitZ);
}
