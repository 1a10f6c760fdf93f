namespace Vornhal.Engine;

/// <summary>Which way a bar grows as its fill goes from 0 to 1.</summary>
public enum FillDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }
