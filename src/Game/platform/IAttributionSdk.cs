namespace Platform;

public enum AttributionEnvironment { Sandbox, Production }

/// <summary>What the attribution SDK knows about where this install came from.</summary>
public sealed record AttributionData
{
    public string? Adid { get; init; }
    public string? Network { get; init; }
    public string? Adgroup { get; init; }
    public string? Campaign { get; init; }
    public string? Creative { get; init; }
    public string? ClickLabel { get; init; }
    public string? TrackerName { get; init; }
    public string? TrackerToken { get; init; }
    public string? CostType { get; init; }
    public double? CostAmount { get; init; }
    public string? CostCurrency { get; init; }
}

/// <summary>Start settings of the attribution SDK.</summary>
public sealed class AttributionConfig(string? appToken, AttributionEnvironment environment)
{
    public string? AppToken { get; } = appToken;
    public AttributionEnvironment Environment { get; } = environment;
    public bool NeedsCost { get; set; }
    /// <summary>Name of the scene object that receives the callbacks (kept for the record).</summary>
    public string? SceneObjectName { get; set; }
    public Action<AttributionData>? AttributionChanged { get; set; }
}

/// <summary>A token event with its callback parameters, in the order they were added.</summary>
public sealed class AttributionEvent(string? eventToken)
{
    readonly List<KeyValuePair<string, string>> callbackParameters = new();

    public string? EventToken { get; } = eventToken;
    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => callbackParameters;

    public void AddCallbackParameter(string key, string? value) => callbackParameters.Add(new(key, value ?? ""));
}

/// <summary>One advert's revenue as the attribution SDK records it.</summary>
public sealed class AttributionAdRevenue(string source)
{
    public string Source { get; } = source;
    public double Revenue { get; private set; }
    public string Currency { get; private set; } = "";
    public string? AdRevenueNetwork { get; set; }
    public string? AdRevenueUnit { get; set; }
    public string? AdRevenuePlacement { get; set; }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}

/// <summary>The attribution SDK as the service kit uses it.</summary>
public interface IAttributionSdk
{
    /// <summary>The SDK's identifier for advert revenue reported by the ad-mediation SDK.</summary>
    public const string AdRevenueSourceMediation = "ad_mediation_sdk";

    void Start(AttributionConfig config);
    void TrackEvent(AttributionEvent attributionEvent);
    void TrackAdRevenue(AttributionAdRevenue revenue);
    /// <summary>The device id ("adid"); null until the SDK has one.</summary>
    string? GetAdid();
}
