namespace Vornhal.Game.State;

/// <summary>
/// The tags the scene builders give and the components look for: written once here, so a builder and the
/// component that finds its object cannot drift apart.
/// </summary>
public static class Tags
{
    public const string MainCamera = "MainCamera";
    public const string Untagged = "Untagged";
    public const string Enemy = "Enemy";
    public const string EnemyPos = "EnemyPos";
    public const string Head = "Head";
    public const string HeadShot = "HeadShot";
    public const string Health = "Health";
    public const string Destructible = "Destructible";
    public const string Ground = "ground";
    public const string Stop = "stop";
    public const string Parachute = "parachaute";
    public const string SecondCamera = "cameratwo";
}

/// <summary>The scenes by number: the loading scene the app starts in, the menu, the level.</summary>
public static class SceneNumbers
{
    public const int Loading = 0;
    public const int Menu = 1;
    public const int Level = 2;
}

/// <summary>
/// The player object's children by place: every gun's weapon first (gun 1 at 0), then the view, the night
/// flare and the opening's camera. The level's builder makes them in this order; the components find them here.
/// </summary>
public static class PlayerSlots
{
    public static int View => GunData.Count;
    public static int Flare => GunData.Count + 1;
    public static int Opening => GunData.Count + 2;
}

/// <summary>The level canvas's children by place, as the HUD's builder makes them.</summary>
public static class LevelCanvasSlots
{
    public const int ScopeOverlay = 0;
    public const int Hud = 1;
    /// <summary>What the player sees when killed: the red shade and "YOU ARE DOWN".</summary>
    public const int DeathShade = 2, DeathText = 3;
    public const int Reloading = 4;
    public const int Opening = 5;
    /// <summary>The pause, the two fail and the clear panels, and the clear panel's extras: 6 to 10.</summary>
    public const int FirstPanel = 6;
    public const int Settings = 11;
}
