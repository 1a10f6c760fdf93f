namespace Vornhal.Engine;

/// <summary>Axes locked by a path tween (position axes, or Euler rotation axes while oriented).</summary>
[Flags]
public enum Axis
{
    None = 0,
    X = 2,
    Y = 4,
    Z = 8,
    /// <summary>The fourth component; positions and Euler angles have none, so it locks nothing there.</summary>
    W = 16,
}
