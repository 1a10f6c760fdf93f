using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// A push button. <see cref="Press"/> when the pointer goes down on it, <see cref="Release"/> when that
/// pointer comes up (wherever it is, and even if the button was hidden meanwhile), then
/// <see cref="Click"/> if it came up over the button and the button is still interactable.
/// </summary>
public sealed class Button : Selectable
{
    public event Action? Click;
    public event Action? Press;
    public event Action? Release;

    /// <summary>Clicks the button from code (a keyboard or pad shortcut), if it is interactable and shown.</summary>
    public void PerformClick()
    {
        if (Interactable && IsActiveAndEnabled) Guard(Click);
    }

    internal override Image? DefaultTarget => GetComponent<Image>();

    internal override void PointerDown(Vector2 screen) => Guard(Press);

    internal override void PointerDrag(Vector2 screen) { }

    internal override void PointerUp(bool over)
    {
        Guard(Release);
        if (over && Interactable && IsActiveAndEnabled) Guard(Click);
    }
}
