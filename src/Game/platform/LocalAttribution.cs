using System.Globalization;

namespace Platform;

/// <summary>
/// The attribution SDK on a desktop. A device id is generated once and kept in the data folder; token events,
/// advert revenue and attribution changes are appended as JSON lines to "attribution.jsonl". Shortly after
/// start it reports an organic attribution, as a store install without a campaign would get.
/// </summary>
public sealed class LocalAttribution(PlatformServices services, string dataFolder) : IAttributionSdk
{
    public const string FileName = "attribution.jsonl";
    public const string DeviceIdFileName = "attribution_device_id.txt";
    public const float OrganicAttributionDelaySeconds = 2f;

    string? adid;
    bool started;

    public JsonLinesFile File { get; } = new(Path.Combine(dataFolder, FileName));
    string DeviceIdPath => Path.Combine(dataFolder, DeviceIdFileName);

    public void Start(AttributionConfig config)
    {
        if (started) return;
        started = true;
        var id = GetAdid();
        File.Append(json =>
        {
            json.WriteString("kind", "start");
            json.WriteString("environment", config.Environment.ToString());
            json.WriteBoolean("needs_cost", config.NeedsCost);
            json.WriteBoolean("has_app_token", !string.IsNullOrEmpty(config.AppToken));
            json.WriteString("adid", id);
        });
        var callback = config.AttributionChanged;
        services.RunLater(OrganicAttributionDelaySeconds, () =>
        {
            var attribution = new AttributionData { Adid = id, Network = "Organic", TrackerName = "Organic", TrackerToken = "organic" };
            File.Append(json =>
            {
                json.WriteString("kind", "attribution_changed");
                json.WriteString("network", attribution.Network);
                json.WriteString("tracker_name", attribution.TrackerName);
            });
            callback?.Invoke(attribution);
        });
    }

    // The records' fields come in as state, so tracking allocates no closure (events come on timers all through play).
    public void TrackEvent(AttributionEvent attributionEvent) => File.Append(attributionEvent, static (json, attributionEvent) =>
    {
        json.WriteString("kind", "event");
        json.WriteString("token", attributionEvent.EventToken);
        json.WriteStartObject("callback_parameters");
        var parameters = attributionEvent.CallbackParameters;
        for (int i = 0; i < parameters.Count; i++) json.WriteString(parameters[i].Key, parameters[i].Value); // no boxed enumerator
        json.WriteEndObject();
    });

    public void TrackAdRevenue(AttributionAdRevenue revenue) => File.Append(revenue, static (json, revenue) =>
    {
        json.WriteString("kind", "ad_revenue");
        json.WriteString("source", revenue.Source);
        json.WriteNumber("revenue", revenue.Revenue);
        json.WriteString("currency", revenue.Currency);
        json.WriteString("network", revenue.AdRevenueNetwork);
        json.WriteString("ad_unit", revenue.AdRevenueUnit);
        json.WriteString("placement", revenue.AdRevenuePlacement);
    });

    public string? GetAdid() => adid ??= LoadOrCreateDeviceId();

    string LoadOrCreateDeviceId()
    {
        try
        {
            if (System.IO.File.Exists(DeviceIdPath))
            {
                var kept = System.IO.File.ReadAllText(DeviceIdPath).Trim();
                if (Guid.TryParseExact(kept, "N", out _)) return kept;
            }
        }
        catch (IOException) { }
        var fresh = Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
        // Atomic, and readable by the player only: the id identifies the device.
        try { Engine.Storage.AtomicFile.WriteAllText(DeviceIdPath, fresh); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Core.Debug.LogWarning($"[LocalAttribution] {DeviceIdPath} cannot be written ({e.Message}); the device id lasts for this run only");
        }
        return fresh;
    }
}
