/*
 * Turns game happenings into attribution SDK calls. ManualStart has to run first, because it loads
 * the keys that the later calls take their tokens from; until then the token events have a null
 * token and are dropped. The owner then calls ManualUpdate every frame to drive the engagement
 * timer. Analytics events and user properties take another path: both are built on one generic
 * event whose callback parameters carry the real name and values.
 */
using Engine.Core;
using Platform;

namespace Vorlan.HyperCasual;

/// <summary>
/// The marketing-test kit's link to the attribution SDK: start, engagement and level token events, copies of
/// analytics events as generic events, and advert revenue.
/// </summary>
public class AttributionWrapper : Behaviour
{
    public float engagementEventInterval = 30f;
    public AttributionInfo? Attribution { get; private set; }
    public AdKeys? adKeys;
    public float time;

    IAttributionSdk Sdk => PlatformServices.Current.Attribution;

    public void ManualStart()
    {
        adKeys = AdKeys.Instantiate();
        var config = new AttributionConfig(adKeys.AttributionAppToken, AttributionEnvironment.Production)
        {
            NeedsCost = true,
            SceneObjectName = Name,
            AttributionChanged = OnAttributionChanged,
        };
        Sdk.Start(config);
        SendEvent(adKeys.SessionStartEventToken);
    }

    public void ManualUpdate()
    {
        // Subtracting the interval instead of zeroing the timer keeps the remainder, so the beat
        // doesn't drift: at 30.01 s one event goes out and 0.01 s is kept. One call sends at most
        // one event, so a timer at 65 s is worked off over two calls, down to 35 and then 5.
        time += Time.DeltaTime;
        if (time >= engagementEventInterval)
        {
            SendEvent(adKeys?.EngagementEventToken);
            time -= engagementEventInterval;
        }
    }

    public void OnLevelStart() => SendEvent(adKeys?.LevelStartEventToken);

    public void OnLevelEnd(bool justLooped)
    {
        SendEvent(adKeys?.LevelEndEventToken);
        // A level end that closes a loop sends two events, the end token first and then the loop
        // token.
        if (justLooped) SendEvent(adKeys?.LevelLoopEventToken);
    }

    public void SendEvent(string? token)
    {
        // A build without a token for some event skips that event silently.
        if (string.IsNullOrEmpty(token)) return;
        Sdk.TrackEvent(new AttributionEvent(token));
    }

    public void SendEvent(AttributionEvent attributionEvent) => Sdk.TrackEvent(attributionEvent);

    public void SendEvent(Analytics.Event analyticsEvent)
    {
        var generic = Generic(analyticsEvent.Type switch
        {
            Analytics.EventType.AppOpen => "app_open",
            Analytics.EventType.LevelStart => "level_start",
            Analytics.EventType.LevelEnd => "level_end",
            Analytics.EventType.Custom => analyticsEvent.CustomName ?? "",
            _ => "",
        });
        foreach (var p in analyticsEvent.Parameters)
        {
            var name = p.Type switch
            {
                Analytics.ParamType.LevelName => "level_name",
                Analytics.ParamType.Index => "index",
                _ => p.CustomName,
            };
            // A parameter without a usable name is left out, and the rest of the event is still
            // sent.
            if (string.IsNullOrEmpty(name)) continue;
            // The cast goes by numeric value, so the two ValueType numberings must stay in step.
            generic.AddCallbackParameter(name, AnalyticsWrapper.AttributionText((AnalyticsWrapper.Param.ValueType)p.ValueType, p.IntValue, p.FloatValue, p.StringValue));
        }
        Sdk.TrackEvent(generic);
    }

    public void SendUserProperty(Analytics.UserProperty property)
    {
        var generic = Generic("user_properties");
        foreach (var (key, value) in property.Pairs) generic.AddCallbackParameter(key, value);
        Sdk.TrackEvent(generic);
    }

    public void SendAdRevenueEvent(double revenue, string? networkName, string? adUnitId, string? placement)
    {
        var record = new AttributionAdRevenue(IAttributionSdk.AdRevenueSourceMediation)
        {
            AdRevenueNetwork = networkName,
            AdRevenueUnit = adUnitId,
            AdRevenuePlacement = placement,
        };
        // The amount is passed on unconverted and labelled USD, so callers must supply dollars.
        record.SetRevenue(revenue, "USD");
        Sdk.TrackAdRevenue(record);
    }

    AttributionEvent Generic(string eventName)
    {
        // All generic events share one token, so the receiving side can tell them apart only by
        // the event_name parameter.
        var generic = new AttributionEvent(adKeys?.GenericEventToken);
        generic.AddCallbackParameter("event_name", eventName);
        generic.AddCallbackParameter("adid", Sdk.GetAdid());
        return generic;
    }

    void OnAttributionChanged(AttributionData data)
    {
        Attribution = AttributionInfo.From(data);
        Debug.Log(Attribution.ToString());
    }
}
