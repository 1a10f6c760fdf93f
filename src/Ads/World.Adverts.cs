using Vornhal.Ads;

// In the world's own namespace, so `world.Adverts` reads the same wherever a world is in hand.
namespace Vornhal.Engine;

public static class WorldAdverts
{
    extension(World world)
    {
        /// <summary>The offline ad networks and what they show (the world must have been made with an <see cref="AdvertSystem"/>).</summary>
        public AdvertServices Adverts => world.GetSystem<AdvertSystem>().Services;
    }
}
