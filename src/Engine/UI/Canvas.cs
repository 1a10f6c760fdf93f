using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// Root of a tree of widgets laid out in reference pixels (1280 x 720 unless set) and scaled to the
/// window by <see cref="Scaling"/>. Canvases draw in ascending <see cref="SortOrder"/> (ties: the one
/// enabled first below); inside a canvas later siblings draw over earlier ones and children over
/// their parent. A canvas placed inside another canvas's tree is laid out and sorted on its own, over
/// the whole window.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReference = new(1280, 720);

    Vector2 reference = DefaultReference;

    /// <summary>The size the layout is written for, in reference pixels (each side at least 1).</summary>
    public Vector2 ReferenceResolution
    {
        get => reference;
        set => reference = Vector2.Max(value, Vector2.One);
    }

    public CanvasScaling Scaling { get; set; } = CanvasScaling.Expand;

    /// <summary>Higher orders draw on top and take the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per reference pixel, as of the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Window position of the canvas's top-left corner, as of the last layout.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>The canvas's own size in reference pixels, as of the last layout.</summary>
    public Vector2 Size { get; private set; } = DefaultReference;

    /// <summary>The window area the canvas covers, as of the last layout.</summary>
    public Rect ScreenRect => new(Origin, Size * Scale);

    /// <summary>Fits the canvas to a window of <paramref name="screen"/> pixels.</summary>
    public void Fit(Vector2 screen)
    {
        screen = Vector2.Max(screen, Vector2.One);
        float sx = screen.X / reference.X, sy = screen.Y / reference.Y;
        switch (Scaling)
        {
            case CanvasScaling.Letterbox:
                Scale = MathF.Min(sx, sy);
                Size = reference;
                Origin = (screen - reference * Scale) * 0.5f;
                return;
            case CanvasScaling.MatchWidth:
                Scale = sx;
                break;
            case CanvasScaling.MatchHeight:
                Scale = sy;
                break;
            default:
                Scale = MathF.Min(sx, sy);
                break;
        }
        Size = screen / Scale;
        Origin = Vector2.Zero;
    }

    /// <summary>A window point in this canvas's reference pixels.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Origin) / Scale;

    /// <summary>A point in reference pixels as a window point.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => Origin + canvas * Scale;

    internal int enableOrder;

    protected internal override void OnEnable() => World.UI.AddCanvas(this);
    protected internal override void OnDisable() => World.UI.RemoveCanvas(this);
}
