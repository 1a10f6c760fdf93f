namespace Vornhal.Engine;

public static class WorldNavigation
{
    extension(World world)
    {
        /// <summary>The scene's walkable map and its agents.</summary>
        public Navigation Navigation => world.GetSystem<Navigation>();
    }
}
