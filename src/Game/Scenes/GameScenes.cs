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
        // Bindings read from a file may name keys twice or keys that cannot be bound.
        if (Level.ControlActions.Sanitize(world.Settings.Current)) world.Log.Warn("Some stored key bindings could not be used; those actions are on their other keys.");
        PlayerSettings.ApplyAim(world);
    }
}
