namespace Vornhal.Ads;

/// <summary>One load asked of the first network: what kind, which ad unit, with which request.</summary>
public readonly record struct AdLoad(string Kind, string AdUnitId, AdRequest Request);
