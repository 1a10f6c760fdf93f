namespace Vornhal.Engine;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Plays to the end, shows the last pose and stops.</summary>
    Once,
    /// <summary>Starts over from the beginning, for ever.</summary>
    Loop,
    /// <summary>Holds the last pose and keeps playing until stopped.</summary>
    Clamp,
}
