using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Effects;

/// <summary>
/// Turns its object about a local axis at a steady rate (rotors, propellers). When
/// <see cref="hideWith"/> stops drawing (its vehicle was shattered), this object's own renderer
/// stops too, so a rotor never hangs in the air on its own.
/// </summary>
public class Spin : Component
{
    /// <summary>Degrees per second of game time.</summary>
    public float speed = 720f;
    public Vector3 axis = Vector3.UnitY;
    public MeshRenderer? hideWith;
    MeshRenderer? own;

    protected override void OnStart() => own = GetComponent<MeshRenderer>();

    protected override void OnUpdate()
    {
        Transform.LocalRotation *= Quat.AngleAxis(speed * Time.DeltaTime, axis);
        if (hideWith != null && own != null && own.Enabled && !hideWith.Enabled) own.Enabled = false;
    }
}
