namespace Vornhal.Engine;

/// <summary>Where the lines of a text label sit across its rectangle.</summary>
public enum HorizontalAlign { Left, Center, Right }
