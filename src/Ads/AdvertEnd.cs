namespace Vornhal.Ads;

/// <summary>How a full-window advert left the screen.</summary>
internal enum AdvertEnd
{
    /// <summary>Closed by the player (a video only once watched).</summary>
    Closed,
    /// <summary>A video closed before its end.</summary>
    Skipped,
}
