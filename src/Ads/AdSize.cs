namespace Vornhal.Ads;

/// <summary>Size of a banner in density-independent pixels; a width of <see cref="FullWidth"/> spans the screen.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>Width marker that the client reads as the full width of the screen.</summary>
    public const int FullWidth = -1;

    /// <summary>The standard banner, 320 x 50.</summary>
    public static AdSize Banner => new(320, 50);

    public bool IsFullWidth => Width == FullWidth;
}
