using Vornhal.Engine;

namespace Vornhal.Game.Scenes;

/// <summary>The game's scenes by number.</summary>
public static class GameScenes
{
    public static void Register(World world)
    {
        world.RegisterScene(LoadingScene.Number, LoadingScene.Build);
        world.RegisterScene(LevelScene.Number, LevelScene.Build);
    }
}
