namespace Vornhal.Ads;

/// <summary>How the offline ad networks fill and show adverts.</summary>
public enum AdsMode
{
    /// <summary>Adverts load after <see cref="AdvertSettings.LoadDelay"/> and stay until the player closes them.</summary>
    Normal,
    /// <summary>Adverts load at once and close themselves as soon as they are shown (the bot, scripted runs).</summary>
    Instant,
    /// <summary>No fill: every load fails at once.</summary>
    Off,
    /// <summary>The network cannot be reached: every load fails after the load delay.</summary>
    Fail,
    /// <summary>Nothing happens by itself: loads wait for <see cref="AdvertServices.CompleteLoads"/>, events are raised on the caller's thread (tests).</summary>
    Manual,
}
