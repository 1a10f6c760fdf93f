namespace Vornhal.Engine;

/// <summary>How a path joins its points.</summary>
public enum PathType
{
    /// <summary>Straight segments from point to point.</summary>
    Linear = 0,
    /// <summary>A smooth (centripetal Catmull-Rom) curve through every point.</summary>
    Curved = 1,
}
