namespace Vornhal.Engine;

public static class WorldUI
{
    extension(World world)
    {
        /// <summary>The widget kit: canvases, layout, and the routing of the pointer to widgets.</summary>
        public UiSystem UI => world.GetSystem<UiSystem>();
    }
}
