using System.Globalization;

namespace Vornhal.Ads;

/// <summary>Builds a request of the first network, keeping every call in order.</summary>
public sealed class AdRequestBuilder
{
    /// <summary>The client's marker for an emulator as a test device.</summary>
    public const string TestDeviceSimulator = "SIMULATOR";

    readonly List<AdRequestCall> calls = new();
    bool built;

    public AdRequestBuilder AddTestDevice(string deviceId) => Add(nameof(AddTestDevice), deviceId);
    public AdRequestBuilder AddKeyword(string keyword) => Add(nameof(AddKeyword), keyword);
    public AdRequestBuilder SetGender(Gender gender) => Add(nameof(SetGender), gender.ToString());
    public AdRequestBuilder SetBirthday(DateTime birthday) => Add(nameof(SetBirthday), birthday.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
    public AdRequestBuilder TagForChildDirectedTreatment(bool childDirected) => Add(nameof(TagForChildDirectedTreatment), childDirected ? "true" : "false");
    public AdRequestBuilder AddExtra(string key, string value) => Add(nameof(AddExtra), key + "=" + value);

    /// <summary>The request; the builder takes no more calls afterwards.</summary>
    public AdRequest Build()
    {
        built = true;
        return new AdRequest(calls.ToArray());
    }

    AdRequestBuilder Add(string operation, string value)
    {
        if (built) throw new InvalidOperationException("The request has been built.");
        calls.Add(new AdRequestCall(operation, value));
        return this;
    }
}
