namespace Vornhal.Ads;

/// <summary>Options of a show of the second network.</summary>
public sealed class ShowOptions
{
    /// <summary>Called once, on the frame loop, when the video ends or fails.</summary>
    public Action<ShowResult>? ResultCallback { get; set; }
}
