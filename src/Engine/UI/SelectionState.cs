namespace Vornhal.Engine;

/// <summary>The look of a button or slider as the pointer deals with it.</summary>
public enum SelectionState { Normal, Hover, Pressed, Disabled }
