using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// A widget the pointer works: it takes the pointer over its rectangle (and over any widget below it
/// in its tree that takes the pointer), and tints its target image by state. One that is not
/// interactable ignores the pointer but still stops it.
/// </summary>
public abstract class Selectable : Widget
{
    Image? target;
    bool targetSet;

    /// <summary>Whether the pointer works it.</summary>
    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The image tinted by state; unless set, the default target of the kind of widget.</summary>
    public Image? TargetImage
    {
        get => targetSet ? target : DefaultTarget;
        set { target = value; targetSet = true; }
    }

    /// <summary>The state as of the last pointer routing.</summary>
    public SelectionState State { get; internal set; }

    internal abstract Image? DefaultTarget { get; }

    internal override bool TakesPointer => true;

    internal Color TintFor(SelectionState s) => s switch
    {
        SelectionState.Hover => HoverColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    internal void ApplyState(SelectionState s)
    {
        State = s;
        var img = TargetImage;
        if (img != null) img.tint = TintFor(s);
    }

    /// <summary>The pointer went down on it while interactable.</summary>
    internal abstract void PointerDown(Vector2 screen);
    /// <summary>The pointer moved while held after <see cref="PointerDown"/>.</summary>
    internal abstract void PointerDrag(Vector2 screen);
    /// <summary>The pointer came up after <see cref="PointerDown"/>; <paramref name="over"/> if it is still over this widget.</summary>
    internal abstract void PointerUp(bool over);

    internal void Guard(Action? call)
    {
        if (call == null) return;
        try { call(); }
        catch (Exception e) { World.ReportException(this, e); }
    }
}
