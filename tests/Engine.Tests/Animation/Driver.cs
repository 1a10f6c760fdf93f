using Vornhal.Engine;

namespace Vornhal.Engine.Tests.AnimationSystem;

/// <summary>Runs an action in every frame step, as a game component would.</summary>
public sealed class Driver : Component
{
    public Action? Each;

    protected internal override void OnUpdate() => Each?.Invoke();
}
