namespace Vornhal.Engine;

/// <summary>Base of the collision shapes on a scene object.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports entries and never pushes.</summary>
    public bool IsTrigger { get; set; }
}
