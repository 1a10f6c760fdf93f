namespace Vornhal.Game.Ads;

/// <summary>
/// Holder of the advert controller that outlives scene loads. Absent when a level is started
/// directly, in which case levels skip their advert requests.
/// </summary>
public static class AdsManager
{
    public static IAdvertHooks? Instance { get; set; }
}
