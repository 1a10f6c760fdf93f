namespace Vornhal.Engine;

/// <summary>The engine's own systems, added to every world before those its services name.</summary>
internal static class EngineSystems
{
    public static void AddTo(World world)
    {
        world.AddSystem(new PhysicsWorld(world));
        world.AddSystem(new UiSystem(world));
        world.AddSystem(new AudioSystem(world));
        world.AddSystem(new Navigation(world));
        world.AddSystem(new Tweens());
    }
}
