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
