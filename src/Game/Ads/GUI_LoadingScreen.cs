using Vornhal.Engine;

namespace Vornhal.Game.Ads;

/// <summary>The loading scene's screen. The menu sets <see cref="levelToLoad"/> before it loads scene 0.</summary>
public partial class GUI_LoadingScreen : Component
{
    /// <summary>The scene the loading scene opens after its advert; 1 (the menu) until the menu sets 2.</summary>
    public static int levelToLoad = 1;
}
