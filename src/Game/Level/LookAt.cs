using Vornhal.Engine;

namespace Vornhal.Game.Level;

/// <summary>A marker the scenes may carry; it has no behaviour of its own.</summary>
public class LookAt : Component
{
}
