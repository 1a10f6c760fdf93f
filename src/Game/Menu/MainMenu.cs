using Vornhal.Engine;

namespace Vornhal.Game.Menu;

/// <summary>
/// The menu scene's controller. Its shared values carry the player's choices into the level scene
/// and live for the whole run of the app.
/// </summary>
public class MainMenu : Component
{
    /// <summary>The level to play (1 to 30); 0 until the menu or a direct start sets it.</summary>
    public static int currentLevel;
    /// <summary>The gun on show in the shop, taken into the level (1 to 5); 0 until set.</summary>
    public static int gunC;
}
