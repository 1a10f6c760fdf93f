using System.Numerics;

namespace Vornhal.Engine;

/// <summary>A text label drawn in the object's rectangle.</summary>
public sealed class Text : Widget
{
    string value = "";

    /// <summary>The text shown ('\n' starts a new line).</summary>
    public string Value { get => value; set => this.value = value ?? ""; }

    /// <summary>Font size in reference pixels (the height of a line box).</summary>
    public float Size { get; set; } = 24f;

    public Color Color { get; set; } = Color.White;
    public HorizontalAlign Align { get; set; } = HorizontalAlign.Left;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Top;

    /// <summary>Breaks lines at spaces (or inside a word too long for a line) to stay within the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Distance between line tops, in multiples of <see cref="Size"/>.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Width of an outline around the glyphs in reference pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Offset of a drop shadow in reference pixels; zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.6f);

    /// <summary>Takes the pointer (off by default, so labels on buttons let presses through to the button).</summary>
    public bool RaycastTarget { get; set; }

    internal override bool TakesPointer => RaycastTarget;
}
