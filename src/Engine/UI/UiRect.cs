using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// Where a widget object sits inside its parent's rectangle, in reference pixels with y downwards
/// ((0,0) is the parent's top-left corner, (1,1) its bottom-right). The anchors mark a point or a box
/// in the parent; <see cref="SizeDelta"/> is added to the anchor box's size and the pivot is placed
/// <see cref="AnchoredPosition"/> away from the matching point of the anchor box. An object without
/// one fills its parent's rectangle. The object's local scale (x, y) scales it about its pivot.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Top-left anchor, 0..1 of the parent rectangle (default its centre).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    /// <summary>Bottom-right anchor, 0..1 of the parent rectangle (default its centre).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of the rectangle (0..1) that <see cref="AnchoredPosition"/> places and scaling keeps fixed.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from its anchor point, in reference pixels (positive y is down).</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size added to the anchor box; with point anchors this is the size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The rectangle's top-left corner relative to the anchor box's top-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>The rectangle's bottom-right corner relative to the anchor box's bottom-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>The window rectangle, as of the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Fills the parent, inset by the given reference pixels.</summary>
    public static UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0) => new()
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = Vector2.One,
        Pivot = new Vector2(0.5f, 0.5f),
        SizeDelta = new Vector2(-(left + right), -(top + bottom)),
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f),
    };

    /// <summary>A fixed-size box whose pivot sits <paramref name="position"/> away from the anchor point; the pivot defaults to the anchor.</summary>
    public static UiRect At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) => new()
    {
        AnchorMin = anchor,
        AnchorMax = anchor,
        Pivot = pivot ?? anchor,
        AnchoredPosition = position,
        SizeDelta = size,
    };

    /// <summary>This rectangle inside <paramref name="parent"/>, both in the same units.</summary>
    public Rect Place(Rect parent)
    {
        Vector2 aMin = parent.PointAt(AnchorMin), aMax = parent.PointAt(AnchorMax);
        Vector2 box = aMax - aMin;
        Vector2 size = Vector2.Max(box + SizeDelta, Vector2.Zero);
        Vector2 pivotAt = aMin + box * Pivot + AnchoredPosition;
        return new Rect(pivotAt - size * Pivot, size);
    }
}
