using Vornhal.Engine;

namespace Vornhal.Game.Scenes;

/// <summary>The game's scenes by number.</summary>
public static class GameScenes
{
    public static void Register(World world)
    {
        world.RegisterScene(LevelScene.Number, LevelScene.Build);
    }
}
