using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Level;

/// <summary>Sweeps its object along z between 0 and 1000 at 500 m/s, at x 400 and height 70.</summary>
public class LightMove : Component
{
    protected override void OnUpdate()
    {
        double m = (500.0 * Time.GameTimeExact) % 2000.0;
        float z = (float)(1000.0 - Math.Abs(1000.0 - m));
        Transform.Position = new Vector3(400f, 70f, z);
    }
}
