using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Enemies;

/// <summary>
/// The messages a path mover sends at one waypoint: seven parallel lists, entry i describing the i-th
/// message (operation name, argument kind, and the argument of each kind).
/// </summary>
public class MessageOptions
{
    /// <summary>Which argument a message carries.</summary>
    public enum ValueType { None = 0, Object = 1, Text = 2, Numeric = 3, Vector2 = 4, Vector3 = 5 }

    public List<string> message = new();
    public List<ValueType> type = new();
    public List<GameObject?> obj = new();
    public List<string?> text = new();
    public List<float> num = new();
    public List<Vector2> vect2 = new();
    public List<Vector3> vect3 = new();
}
