using System.Collections;
using Vornhal.Engine;
using Vornhal.Engine.Services;

namespace Vornhal.Game.Menu;

public partial class MainMenu
{
    /// <summary>Opens the share chooser for the game's store page, at the end of this frame.</summary>
    public void Share() => StartRoutine(ShareAndroidText());

    public IEnumerator ShareAndroidText()
    {
        yield return WaitEndOfFrame.Instance;
        World.App.ShareSheet.Show(new ShareRequest("text/plain", GameLinks.Title, GameLinks.StorePage, "Share Via"));
    }

    /// <summary>Opens the web address a control gives; the app refuses anything but web and mail addresses.</summary>
    public void link(string lk) => World.App.OpenUrl(lk);
}
