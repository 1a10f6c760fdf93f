using System.Numerics;

namespace Vornhal.Engine;

/// <summary>How a <see cref="NavMap"/> is laid over the ground: its area, cell size and what counts as walkable.</summary>
public sealed class NavMapSettings
{
    /// <summary>Lowest x, z corner of the rectangle the map covers.</summary>
    public Vector2 AreaMin;
    /// <summary>Highest x, z corner of the rectangle the map covers.</summary>
    public Vector2 AreaMax;
    /// <summary>Metres per grid cell.</summary>
    public float CellSize = 2f;
    /// <summary>Degrees; cells with a steeper part are not walkable.</summary>
    public float MaxSlope = 40f;
    /// <summary>Cells with any ground below this height are not walkable.</summary>
    public float WaterLine = float.NegativeInfinity;
    /// <summary>Obstacles grow by this in x and z (the agents' radius) when they block cells.</summary>
    public float ObstaclePadding = 0.6f;
    /// <summary>Head room: an obstacle whose bottom is higher than this above a cell's ground leaves it walkable.</summary>
    public float Clearance = 2f;
}
