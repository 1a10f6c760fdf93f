using Vornhal.Game.State;
using System.Collections;
using Vornhal.Engine;

namespace Vornhal.Game.Ads;

/// <summary>
/// Drives the loading scene. The first pass of an app run waits for the app-start advert (closed or
/// failed to load) and then opens the menu; every later pass shows the normal interstitial after one
/// second and loads <see cref="levelToLoad"/> when <see cref="loadingTimer"/> has run out.
/// </summary>
public sealed class GUI_LoadingScreen : Component
{
    /// <summary>Scene a later pass loads; the menu sets it before it loads the loading scene.</summary>
    public static int levelToLoad { get => GameRun.Current.LevelToLoad; set => GameRun.Current.LevelToLoad = value; }

    /// <summary>Game seconds a later pass waits before it loads <see cref="levelToLoad"/>.</summary>
    public float loadingTimer;

    /// <summary>The app-start pass is over; stays set for the app run.</summary>
    public static bool firstTime { get => GameRun.Current.FirstTime; set => GameRun.Current.FirstTime = value; }

    protected override void OnStart()
    {
        if (!firstTime)
        {
            // Without a controller there is no advert to wait for; the frame step then moves on.
            AdsManager.Instance?.RequestInterstitialSplash();
        }
        else StartRoutine(ShowAD());
    }

    IEnumerator ShowAD()
    {
        yield return new WaitSeconds(1f);
        AdsManager.Instance?.ShowInterstitial();
    }

    protected override void OnUpdate()
    {
        if (firstTime)
        {
            if (loadingTimer >= 0f) loadingTimer -= Time.DeltaTime;
            if (loadingTimer <= 0f) World.LoadScene(levelToLoad);
            return;
        }
        var ads = AdsManager.Instance;
        if (ads == null || ads.loadingAdClosed || ads.loadingAdFailed)
        {
            World.Log.Info("here");
            firstTime = true;
            World.LoadScene(SceneNumbers.Menu);
        }
    }
}
