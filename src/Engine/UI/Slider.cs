using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, always kept within them, shown
/// by a fill image and an optional handle and, when interactable, set by pressing and dragging along it.
/// </summary>
public sealed class Slider : Selectable
{
    float min, max = 1f, value;
    bool whole;
    float grabOffset;

    /// <summary>Raised with the new value whenever it changes (by code, by a range change or by dragging).</summary>
    public event Action<float>? OnValueChanged;

    public float MinValue
    {
        get => min;
        set { min = value; Set(this.value, true); }
    }

    public float MaxValue
    {
        get => max;
        set { max = value; Set(this.value, true); }
    }

    /// <summary>Rounded to whole numbers when <see cref="WholeNumbers"/>, then kept within the range (a maximum below the minimum counts as the minimum).</summary>
    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public bool WholeNumbers
    {
        get => whole;
        set { whole = value; Set(this.value, true); }
    }

    /// <summary>The value as 0..1 of the range (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get
        {
            float span = max - min;
            return span > 0f ? Mathx.Clamp01((value - min) / span) : 0f;
        }
        set => Value = min + (max - min) * Mathx.Clamp01(value);
    }

    /// <summary>Which way the value grows on screen; the fill grows the same way.</summary>
    public FillDirection Direction { get; set; } = FillDirection.LeftToRight;

    /// <summary>The bar: its <see cref="Image.FillAmount"/> and direction follow the value.</summary>
    public Image? Fill { get; set; }

    /// <summary>The knob: its anchors along the slider follow the value (inside its parent's rectangle).</summary>
    public Image? Handle { get; set; }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        if (whole) v = MathF.Round(v);
        float hi = max < min ? min : max;
        if (v < min) v = min;
        else if (v > hi) v = hi;
        if (v == value) return;
        value = v;
        if (notify && OnValueChanged != null)
        {
            try { OnValueChanged(v); }
            catch (Exception e) { if (gameObject != null) World.ReportException(this, e); else throw; }
        }
    }

    internal override Image? DefaultTarget => Handle;

    bool Vertical => Direction is FillDirection.TopToBottom or FillDirection.BottomToTop;
    bool Reversed => Direction is FillDirection.RightToLeft or FillDirection.BottomToTop;

    /// <summary>Puts the fill and handle where the value says; run by the layout before the children are placed.</summary>
    internal void ApplyVisuals()
    {
        float t = NormalizedValue;
        if (Fill != null)
        {
            Fill.FillDirection = Direction;
            Fill.FillAmount = t;
        }
        var hr = Handle?.GetComponent<UiRect>();
        if (hr == null) return;
        float a = Reversed ? 1f - t : t;
        if (Vertical)
        {
            hr.AnchorMin = new Vector2(hr.AnchorMin.X, a);
            hr.AnchorMax = new Vector2(hr.AnchorMax.X, a);
        }
        else
        {
            hr.AnchorMin = new Vector2(a, hr.AnchorMin.Y);
            hr.AnchorMax = new Vector2(a, hr.AnchorMax.Y);
        }
    }

    // Where along the slider a window point falls, 0..1 in the direction of growth.
    float Along(Vector2 p, float offset)
    {
        var r = screenRect;
        float t = Vertical
            ? (r.Height > 0f ? (p.Y - offset - r.Y) / r.Height : 0f)
            : (r.Width > 0f ? (p.X - offset - r.X) / r.Width : 0f);
        t = Mathx.Clamp01(t);
        return Reversed ? 1f - t : t;
    }

    internal override void PointerDown(Vector2 screen)
    {
        grabOffset = 0f;
        // Pressing on the knob keeps it under the pointer instead of jumping its centre there.
        if (Handle != null && Handle.IsActiveAndEnabled && Handle.screenRect.Contains(screen))
        {
            var c = Handle.screenRect.Center;
            grabOffset = Vertical ? screen.Y - c.Y : screen.X - c.X;
        }
        NormalizedValue = Along(screen, grabOffset);
    }

    internal override void PointerDrag(Vector2 screen)
    {
        if (Interactable) NormalizedValue = Along(screen, grabOffset);
    }

    internal override void PointerUp(bool over) { }
}
