namespace Vornhal.Ads;

/// <summary>What a full-window advert is.</summary>
public enum AdvertKind
{
    /// <summary>A still advert the player closes at any time.</summary>
    Interstitial,
    /// <summary>A video with a progress bar; it can be skipped, and counts as watched when it has run to its end.</summary>
    Video,
}
