namespace Vornhal.Engine;

public sealed partial class World
{
    /// <summary>Bodies, colliders, contacts and queries of this world.</summary>
    public PhysicsWorld Physics { get; private set; } = null!;

    partial void InitPhysics() => Physics = new PhysicsWorld(this);

    partial void StepPhysics(float dt) => Physics.Step(dt);

    partial void ShutdownPhysics() => Physics.Release();
}
