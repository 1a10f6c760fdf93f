namespace Vornhal.Engine;

public static class WorldAudio
{
    extension(World world)
    {
        /// <summary>Master volume, the listener, clips at a point and the list of what plays.</summary>
        public AudioSystem Audio => world.GetSystem<AudioSystem>();
    }
}
