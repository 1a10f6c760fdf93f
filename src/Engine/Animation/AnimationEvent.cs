namespace Vornhal.Engine;

/// <summary>A named operation sent to the animated object's components when playback passes <see cref="Time"/>.</summary>
public readonly record struct AnimationEvent(float Time, string Operation);
