namespace Vornhal.Ads;

/// <summary>Fill, load delay and failure of the offline ad networks.</summary>
public sealed record AdvertSettings
{
    /// <summary>Name of the environment variable read by <see cref="FromEnvironment"/>.</summary>
    public const string EnvironmentVariable = "VORNHAL_ADS";

    public AdsMode Mode { get; init; } = AdsMode.Normal;

    /// <summary>Time a load takes in <see cref="AdsMode.Normal"/> and <see cref="AdsMode.Fail"/>.</summary>
    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Real seconds a rewarded video runs before it counts as watched.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>Deterministic settings for tests.</summary>
    public static AdvertSettings Manual { get; } = new() { Mode = AdsMode.Manual };

    /// <summary>Reads <c>VORNHAL_ADS</c>: "off", "instant", "fail", "manual"; anything else (or unset) is normal.</summary>
    public static AdvertSettings FromEnvironment() => Parse(System.Environment.GetEnvironmentVariable(EnvironmentVariable));

    /// <summary>The settings a value of <c>VORNHAL_ADS</c> stands for.</summary>
    public static AdvertSettings Parse(string? value) => (value ?? "").Trim().ToLowerInvariant() switch
    {
        "off" => new AdvertSettings { Mode = AdsMode.Off },
        "instant" => new AdvertSettings { Mode = AdsMode.Instant, LoadDelay = TimeSpan.Zero },
        "fail" => new AdvertSettings { Mode = AdsMode.Fail },
        "manual" => Manual,
        _ => new AdvertSettings(),
    };
}
