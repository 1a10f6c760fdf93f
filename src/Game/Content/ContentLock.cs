namespace Vornhal.Game.Content;

/// <summary>
/// The one lock the game's shared content is made under. Meshes, clips and textures are made once, on
/// first use, and shared by every world; worlds on other threads may ask at the same moment, and some
/// content is known by its identity (the music ducks under the explosion's clip), so two copies must
/// never be made.
/// </summary>
internal static class ContentLock
{
    public static readonly object Gate = new();
}
