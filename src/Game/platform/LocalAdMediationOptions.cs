namespace Platform;

/// <summary>How the local ad SDK behaves: delays, failure rates and earnings, so its paths can all be watched.</summary>
public sealed class LocalAdMediationOptions
{
    public float InitializeDelaySeconds { get; set; } = 1f;
    public float LoadLatencySeconds { get; set; } = 1.5f;
    /// <summary>Share of load requests that fail with "no fill" (0..1).</summary>
    public double LoadFailureRate { get; set; } = 0.15;
    /// <summary>Share of show requests that fail to display (0..1).</summary>
    public double DisplayFailureRate { get; set; }
    public float InterstitialCountdownSeconds { get; set; } = 5f;
    public float RewardedCountdownSeconds { get; set; } = 10f;
    /// <summary>Seconds between banner refreshes, each of which earns a little.</summary>
    public float BannerRefreshSeconds { get; set; } = 30f;
    /// <summary>Null: the country of the user's locale.</summary>
    public string? CountryCode { get; set; }
    public int? RandomSeed { get; set; }
}
