using Vornhal.Engine;
using Vornhal.Game.State;

namespace Vornhal.Game.Scenes;

/// <summary>The game's scenes by number.</summary>
public static class GameScenes
{
    public static void Register(World world)
    {
        world.RegisterScene(LoadingScene.Number, LoadingScene.Build);
        world.RegisterScene(MenuScene.Number, MenuScene.Build);
        world.RegisterScene(LevelScene.Number, LevelScene.Build);
        world.Prefs.WriteSoon(PrefKeys.Progress);
        // The stored sensitivity scales the aim in every scene, from the first frame of each load.
        SavedState.ApplySensitivity(world);
        world.SceneLoaded += _ => SavedState.ApplySensitivity(world);
    }
}
