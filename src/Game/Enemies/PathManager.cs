using Vornhal.Engine;

namespace Vornhal.Game.Enemies;

/// <summary>A waypoint path laid out in the scene: its waypoint objects, in path order.</summary>
public class PathManager : Component
{
    public Transform[] waypoints = Array.Empty<Transform>();
}
