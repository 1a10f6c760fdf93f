namespace Vornhal.Ads;

/// <summary>A built request of the first network: the builder's calls, in the order they were made.</summary>
public sealed class AdRequest
{
    internal AdRequest(IReadOnlyList<AdRequestCall> calls) { Calls = calls; }

    /// <summary>Every call made on the builder before <see cref="AdRequestBuilder.Build"/>.</summary>
    public IReadOnlyList<AdRequestCall> Calls { get; }

    /// <summary>Test devices named by the request.</summary>
    public IEnumerable<string> TestDevices => Calls.Where(c => c.Operation == nameof(AdRequestBuilder.AddTestDevice)).Select(c => c.Value);
}
