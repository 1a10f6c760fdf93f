namespace Vornhal.Engine;

/// <summary>Where the block of lines of a text label sits in the height of its rectangle.</summary>
public enum VerticalAlign { Top, Middle, Bottom }
