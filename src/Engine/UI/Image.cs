namespace Vornhal.Engine;

/// <summary>A filled rectangle or a texture, optionally with rounded corners and a partial fill for bars.</summary>
public sealed class Image : Widget
{
    float fill = 1f;
    internal Color tint = Color.White;

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn stretched over the rectangle and multiplied by <see cref="Color"/>; none draws a plain fill.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Corner radius in reference pixels (plain fills only).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Part of the rectangle drawn, 0..1, from the side <see cref="FillDirection"/> starts at.</summary>
    public float FillAmount { get => fill; set => fill = Mathx.Clamp01(value); }

    public FillDirection FillDirection { get; set; } = FillDirection.LeftToRight;

    /// <summary>The image takes the pointer (on by default; turn it off for decoration over the view).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour to draw with: <see cref="Color"/> times the tint of a button or slider that uses this image.</summary>
    public Color DrawColor => Color * tint;

    /// <summary>The drawn part of the rectangle given the fill.</summary>
    public Rect FilledRect => Filled(screenRect, fill, FillDirection);

    internal static Rect Filled(Rect r, float amount, FillDirection dir) => dir switch
    {
        FillDirection.RightToLeft => new Rect(r.X + r.Width * (1f - amount), r.Y, r.Width * amount, r.Height),
        FillDirection.TopToBottom => new Rect(r.X, r.Y, r.Width, r.Height * amount),
        FillDirection.BottomToTop => new Rect(r.X, r.Y + r.Height * (1f - amount), r.Width, r.Height * amount),
        _ => new Rect(r.X, r.Y, r.Width * amount, r.Height),
    };

    internal override bool TakesPointer => RaycastTarget;
}
