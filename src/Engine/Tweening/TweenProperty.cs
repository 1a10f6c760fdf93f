namespace Vornhal.Engine;

/// <summary>What a path tween moves.</summary>
internal enum TweenProperty
{
    Position,
    LocalPosition,
}
