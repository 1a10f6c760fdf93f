using Vornhal.Game.Ads;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;

namespace Vornhal.Game.State;

/// <summary>
/// The class-wide values that carry state between scenes for one run of the app. A process that starts
/// several runs one after another (the playtest tool, tests) puts them back to their app-start values
/// before each, so nothing of one run leaks into the next.
/// </summary>
public static class SharedValues
{
    public static void ResetForNewRun()
    {
        MainMenu.currentLevel = 0;
        MainMenu.gunC = 0;
        GameManager.isPressed = false;
        GameManager.score = 0;
        GameManager.gameoverbooladi = false;
        GameManager.OnLevelScreen = false;
        AdsManager.Instance = null;
        GUI_LoadingScreen.levelToLoad = 1;
        GUI_LoadingScreen.firstTime = false;
        RandomGeneration.numList = null;
        coinsaditionnew.instance = null;
    }
}
