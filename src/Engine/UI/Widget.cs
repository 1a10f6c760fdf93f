using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// A visible or pointer-taking part of a canvas. Its rectangle is the one of its object (see
/// <see cref="UiRect"/>); it is laid out, drawn and hit only while enabled and active in a canvas's tree.
/// </summary>
public abstract class Widget : Component
{
    internal Rect screenRect;
    internal Vector2 pixelScale = Vector2.One;
    internal Selectable? handler;
    internal Canvas? canvas;

    /// <summary>Window rectangle as of the last layout.</summary>
    public Rect ScreenRect => screenRect;

    /// <summary>Window pixels per reference pixel (canvas scale times the objects' scales), as of the last layout.</summary>
    public Vector2 PixelScale => pixelScale;

    /// <summary>The canvas the widget was last laid out in.</summary>
    public Canvas? Canvas => canvas;

    /// <summary>Whether a pointer over it stops there (instead of reaching what lies below).</summary>
    internal abstract bool TakesPointer { get; }
}
