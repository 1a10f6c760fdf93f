namespace Vornhal.Engine;

/// <summary>A Jitter shape that knows the collider it was made for, so contacts and queries map back to components.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
