using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Ads;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Menu;

public partial class MainMenu
{
    /// <summary>Distance between the level panel's pages, in reference pixels.</summary>
    public const float PageWidth = 1360f;

    /// <summary>Level buttons on a page: three rows of five.</summary>
    public const int LevelsPerPage = 15;

    /// <summary>Pages of the level panel: as many as the levels fill.</summary>
    public static int PageCount => (LevelTable.LevelCount + LevelsPerPage - 1) / LevelsPerPage;

    /// <summary>The highest unlocked level becomes the current one; every locked button shows its lock.</summary>
    void SetUpLevelButtons()
    {
        int level = World.Prefs.GetInt(PrefKeys.Level);
        currentLevel = 1;
        for (int n = 1; n <= lvlBtns.Length; n++)
        {
            if (n == level) currentLevel = n;
            lvlBtns[n - 1].Child(1).SetActive(n > level);
        }
    }

    /// <summary>Chooses level <paramref name="index"/> (1-based); a locked level is recorded but not started.</summary>
    public void SelectLevel(int index)
    {
        currentLevel = index;
        if (index > World.Prefs.GetInt(PrefKeys.Level)) return;
        GUI_LoadingScreen.levelToLoad = SceneNumbers.Level;
        loadingPanl.SetActive(true);
        loadLevelNow = true;
    }

    /// <summary>Shows the next page.</summary>
    public void Left()
    {
        if (count >= PageCount - 1) return;
        count++;
        MoveStrip(-PageWidth);
    }

    /// <summary>Shows the page before.</summary>
    public void Right()
    {
        if (count <= 0) return;
        count--;
        MoveStrip(PageWidth);
    }

    void MoveStrip(float dx)
    {
        var rect = lvlPanl.Child(0).GetComponent<UiRect>()!;
        rect.AnchoredPosition += new Vector2(dx, 0f);
    }

    /// <summary>Starts the current level through the loading scene.</summary>
    public void LoadLevel()
    {
        World.LoadScene(SceneNumbers.Loading);
        GUI_LoadingScreen.levelToLoad = SceneNumbers.Level;
    }

    public void MainLoading() => mloadingPanl.SetActive(false);

    public void onloadgameplay() { }

    public void Updatenewwww()
    {
        if (gunC > GunData.Count - 1) rightBtn.SetActive(false);
    }

    void UpdatePageButtons()
    {
        if (count != 1) return;
        leftBtn.SetActive(true);
        rightBtn.SetActive(true);
    }
}
