namespace Vornhal.Engine;

/// <summary>How a 3D sound fades with the listener's distance.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear,
    /// <summary>Volume = minimum distance / distance, held from the maximum distance on (never silent).</summary>
    Inverse,
}
