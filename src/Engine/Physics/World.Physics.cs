namespace Vornhal.Engine;

public static class WorldPhysics
{
    extension(World world)
    {
        /// <summary>Bodies, colliders, contacts and queries of this world.</summary>
        public PhysicsWorld Physics => world.GetSystem<PhysicsWorld>();
    }
}
