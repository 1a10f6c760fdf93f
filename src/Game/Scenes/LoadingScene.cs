using Vornhal.Game.State;
using Vornhal.Engine;
using Vornhal.Game.Ads;
using Vornhal.Game.Effects;
using Vornhal.Game.Content;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;

namespace Vornhal.Game.Scenes;

/// <summary>
/// Scene 0, the app's first scene and the way from the menu into a level: the title, a loading bar, a
/// line of text, the loading screen and the advert controller (kept alive by the first one created).
/// </summary>
public static class LoadingScene
{
    public const int Number = SceneNumbers.Loading;

    /// <summary>Game seconds a pass into a level waits before the level loads.</summary>
    public const float LevelWait = 3f;

    /// <summary>The line under the loading bar.</summary>
    public const string Line = "Hold the cliff. Nothing comes ashore.";

    /// <summary>The offline networks' ids; a live build sets the networks' own.</summary>
    public static AdsManager NewController() => new()
    {
        VelnoID = "vornhal-video-1",
        AdmobAppID = "vornhal-app~1",
        AdmobInterLoading = "vornhal/interstitial-loading",
        AdmobInter = "vornhal/interstitial",
        AdmobBanner = "vornhal/banner",
        AdmobRewarded = "vornhal/rewarded",
    };

    /// <summary>
    /// Starts making on workers what scene <paramref name="next"/> plays from its first frame: the menu's music,
    /// or the chosen level's band music and its sounds.
    /// </summary>
    public static void PrepareFor(int next)
    {
        if (next == SceneNumbers.Level)
        {
            Music.PrepareInBackground(LevelTable.Band(MainMenu.currentLevel));
            Sounds.PrepareInBackground();
        }
        else if (next == SceneNumbers.Menu) Music.PrepareInBackground();
    }

    public static void Build(World w)
    {
        // The next scene's music (and a level's sounds) are made while this screen shows, not in its first frame.
        PrepareFor(GUI_LoadingScreen.firstTime ? GUI_LoadingScreen.levelToLoad : SceneNumbers.Menu);

        // Built before the loading screen, so it has started (and cleared its flags) before the first request.
        w.Create("AdsManager").AddComponent(NewController());

        var canvas = UiKit.Canvas(w, "Loading Canvas");
        UiKit.Box(w, canvas.Transform, "Backdrop", UiRect.Stretch(), Color.Rgb(14, 18, 24));
        UiKit.Label(w, canvas.Transform, "Title", UiKit.At(0.5f, 0.5f, 0, -120, 900, 120), "Vornhal", 96, UiKit.Accent);
        var bar = UiKit.Bar(w, canvas.Transform, "Loading Bar", UiKit.At(0.5f, 0.5f, 0, 20, 640, 26), UiKit.Accent, 0f, 100f, 0f);
        bar.GameObject.AddComponent(new Loadingslidervalue { sliderui = bar });
        // The line types itself out; at this pace it is whole well before a level's wait is over.
        var line = UiKit.Label(w, canvas.Transform, "Loading Line", UiKit.At(0.5f, 0.5f, 0, 80, 1000, 40),
            Line, 26, UiKit.Ink);
        line.GameObject.AddComponent(new Typetext { letterPause = 0.02f });

        w.Create("Loading Screen").AddComponent(new GUI_LoadingScreen { loadingTimer = LevelWait });
    }
}
