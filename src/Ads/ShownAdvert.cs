namespace Vornhal.Ads;

/// <summary>
/// A full-window advert in front of the game, as <see cref="AdvertBoard"/> lists it for the desktop to
/// draw and for the player (or a test) to close.
/// </summary>
public sealed class ShownAdvert
{
    internal Action<ShownAdvert, AdvertEnd>? ended;
    internal Action? visited;
    internal bool closeOnTick;
    float elapsed;

    internal ShownAdvert(AdvertKind kind, string network, string unit, float duration)
    {
        Kind = kind;
        Network = network;
        Unit = unit;
        Duration = duration;
    }

    public AdvertKind Kind { get; }
    /// <summary>Which network shows it, for the label.</summary>
    public string Network { get; }
    /// <summary>The ad unit or placement it was shown for.</summary>
    public string Unit { get; }
    /// <summary>Real seconds a video runs; 0 for an interstitial.</summary>
    public float Duration { get; }
    /// <summary>Real seconds the video has run.</summary>
    public float Elapsed { get => Volatile.Read(ref elapsed); internal set => Volatile.Write(ref elapsed, value); }
    /// <summary>0 to 1, how far the video has run (1 for an interstitial).</summary>
    public float Progress => Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
    /// <summary>A video that has run to its end (always true for an interstitial).</summary>
    public bool Watched => Progress >= 1f;
    /// <summary>Whether it is still in front of the game.</summary>
    public bool IsShowing { get; internal set; }
}
