namespace Vornhal.Engine;

public sealed partial class World
{
    /// <summary>Position tweens along paths, advanced on game time.</summary>
    public Tweens Tweens { get; private set; } = null!;

    partial void InitTweens() => Tweens = new Tweens();

    partial void FrameTweens() => Tweens.Advance(Time.DeltaTime);

    partial void UnloadTweens() => Tweens.DropDestroyedTargets();
}
