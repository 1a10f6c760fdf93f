/*
 * Gives an advert test a headless world whose loads stay pending until the test completes or fails
 * them, plus a controller to drive. AdsManager.Instance is static and outlives a world, so it is
 * cleared on construction and again on disposal. Disposal also fails the test if the world counted
 * an exception.
 */
using Vornhal.Engine;
using Vornhal.Ads;
using Vornhal.Game.Ads;

namespace Vornhal.Game.Tests.Ads;

/// <summary>A headless world on the manual ad networks, with an advert controller carrying made-up ids.</summary>
public sealed class AdsFixture : IDisposable
{
    public readonly HeadlessHost Host = new(systems: [AdvertSystem.Manual]);
    public World World => Host.World;
    public AdvertServices Adverts => World.Adverts;
    public AdvertBoard Board => Adverts.Board;

    public AdsFixture() { AdsManager.Instance = null; }

    public static AdsManager NewController(bool testAds = false) => new()
    {
        VelnoID = "1234567",
        AdmobAppID = "app~live",
        AdmobInterLoading = "unit/inter-loading",
        AdmobInter = "unit/inter",
        AdmobBanner = "unit/banner",
        AdmobRewarded = "unit/rewarded",
        testAds = testAds,
    };

    /// <summary>A controller on a root object of its own, started.</summary>
    public AdsManager Start(bool testAds = false)
    {
        var ads = World.Create("AdsManager").AddComponent(NewController(testAds));
        // This frame runs the controller's start, which already asks for the normal interstitial
        // and the rewarded video.
        Host.Step(1);
        return ads;
    }

    public IReadOnlyList<string> Lines => Host.Log.Lines;
    public int Count(string line) => Lines.Count(l => l == line);

    /// <summary>
    /// Fails when nothing is showing as well as when several adverts are.
    /// </summary>
    public ShownAdvert OnlyShown()
    {
        var shown = new List<ShownAdvert>();
        Board.CopyShowing(shown);
        return Assert.Single(shown);
    }

    public void Dispose()
    {
        Assert.Equal(0, World.ExceptionCount);
        AdsManager.Instance = null;
        Host.Dispose();
    }
}
