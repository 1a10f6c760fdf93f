namespace Vornhal.Engine;

public static class WorldTweens
{
    extension(World world)
    {
        /// <summary>Position tweens along paths, advanced on game time.</summary>
        public Tweens Tweens => world.GetSystem<Tweens>();
    }
}
