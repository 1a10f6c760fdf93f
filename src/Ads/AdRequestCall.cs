namespace Vornhal.Ads;

/// <summary>One call made on an <see cref="AdRequestBuilder"/>, with its argument as text.</summary>
public readonly record struct AdRequestCall(string Operation, string Value);
