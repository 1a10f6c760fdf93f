namespace Vornhal.Engine;

/// <summary>How a canvas's reference resolution is fitted to the window.</summary>
public enum CanvasScaling
{
    /// <summary>
    /// Scale = min(width / reference width, height / reference height), so a reference layout always
    /// fits; the canvas then grows in the other direction to cover the whole window, so anything
    /// anchored to an edge or corner stays there. The default, meant for HUDs.
    /// </summary>
    Expand,
    /// <summary>Same scale as <see cref="Expand"/>, but the canvas is exactly the reference size, centred (bars at the sides).</summary>
    Letterbox,
    /// <summary>Scale = width / reference width; the canvas's height follows the window.</summary>
    MatchWidth,
    /// <summary>Scale = height / reference height; the canvas's width follows the window.</summary>
    MatchHeight,
}
