/*
 * Translates queued events and user properties into calls on the analytics and attribution SDKs.
 * TrySendAnalytics calls SendEvent for one dequeued event at a time and SendUserProperty ahead of
 * them, and it catches what they throw. The attribution copy of an event is made first and only
 * with a token, then the analytics call follows with names and values mapped to the SDK's types.
 */
using System.Globalization;
using System.Text;
using Engine.Core;
using Platform;

namespace Vorlan;

public sealed partial class AnalyticsWrapper
{
    void SendEvent(Event e)
    {
        // The copy goes out before the name check below, so an event without a name still reaches
        // attribution. If this call throws, the analytics SDK does not get the event, as it has
        // already left the queue.
        if (!string.IsNullOrEmpty(attributionEventToken)) SendToAttribution(e, attributionEventToken);

        var name = e.type switch
        {
            EventType.AppOpen => AnalyticsNames.EventAppOpen,
            EventType.LevelStart => AnalyticsNames.EventLevelStart,
            EventType.LevelEnd => AnalyticsNames.EventLevelEnd,
            EventType.Custom => e.customName,
            _ => null,
        };
        if (string.IsNullOrEmpty(name)) return;

        var parameters = e.parameters ?? Array.Empty<Param>();
        if (parameters.Length > 0)
            analyticsSdk.LogEvent(name, ToSdkParameters(parameters));
        else
            analyticsSdk.LogEvent(name);
    }

    /// <summary>The parameters the SDK takes, in order, those without a name left out.</summary>
    static AnalyticsParameter[] ToSdkParameters(Param[] parameters)
    {
        // Sized for the case that all are kept: with 3 parameters of which one has no name, two
        // slots are filled and the array is cut to 2.
        var sdkParameters = new AnalyticsParameter[parameters.Length];
        int at = 0;
        foreach (var p in parameters) if (ToSdkParameter(p) is { } sdkParameter) sdkParameters[at++] = sdkParameter;
        // A parameter without a name is rare: only then is the array cut to those kept.
        if (at < sdkParameters.Length) Array.Resize(ref sdkParameters, at);
        return sdkParameters;
    }

    static AnalyticsParameter? ToSdkParameter(Param p)
    {
        // A predefined type ignores customName; the default case covers Custom and reads it.
        var name = p.type switch
        {
            Param.Type.LevelName => AnalyticsNames.ParameterLevelName,
            Param.Type.Index => AnalyticsNames.ParameterIndex,
            _ => p.customName,
        };
        if (string.IsNullOrEmpty(name)) return null;
        return p.valueType switch
        {
            Param.ValueType.Int => new AnalyticsParameter(name, p.intValue),
            Param.ValueType.Float => new AnalyticsParameter(name, p.floatValue),
            _ => new AnalyticsParameter(name, p.stringValue ?? ""),
        };
    }

    /// <summary>
    /// Events share one token, so the event's own name travels as the callback parameter
    /// event_name, followed by the device id from the SDK and the event's parameters.
    /// </summary>
    void SendToAttribution(Event e, string token)
    {
        var attributionEvent = new AttributionEvent(token);
        attributionEvent.AddCallbackParameter("event_name", AttributionEventName(e.type, e.customName));
        attributionEvent.AddCallbackParameter("adid", attributionSdk.GetAdid());
        foreach (var p in e.parameters ?? Array.Empty<Param>()) AddToAttributionEvent(attributionEvent, p);
        attributionSdk.TrackEvent(attributionEvent);
    }

    internal static string AttributionEventName(EventType type, string? customName) => type switch
    {
        EventType.AppOpen => "app_open",
        EventType.LevelStart => "level_start",
        EventType.LevelEnd => "level_end",
        EventType.Custom => customName ?? "",
        _ => "",
    };

    /// <summary>
    /// Skips a nameless parameter just as ToSdkParameter does, so both SDKs receive the same set.
    /// </summary>
    internal static void AddToAttributionEvent(AttributionEvent attributionEvent, Param p)
    {
        var name = p.type switch
        {
            Param.Type.LevelName => "level_name",
            Param.Type.Index => "index",
            _ => p.customName,
        };
        if (string.IsNullOrEmpty(name)) return;
        attributionEvent.AddCallbackParameter(name, AttributionText(p.valueType, p.intValue, p.floatValue, p.stringValue));
    }

    /// <summary>Numbers travel to the attribution SDK as text: integers in decimal, others fixed-point with 18 decimals.</summary>
    internal static string AttributionText(Param.ValueType valueType, long intValue, double floatValue, string? stringValue) => valueType switch
    {
        Param.ValueType.Int => intValue.ToString(CultureInfo.InvariantCulture),
        Param.ValueType.Float => floatValue.ToString("F18", CultureInfo.InvariantCulture),
        _ => stringValue ?? "",
    };

    /// <summary>
    /// Sends each pair to the analytics SDK on its own, then the whole set as one attribution
    /// event.
    /// </summary>
    void SendUserProperty(UserProperty property)
    {
        if (property.Sent) return;
        var text = new StringBuilder("[AnalyticsWrapper.SendUserProperty]\n");
        foreach (var (key, value) in property.pairs)
        {
            analyticsSdk.SetUserProperty(key, value);
            text.AppendFormat(CultureInfo.InvariantCulture, "\t{0} = {1}\n", key, value);
        }
        var attributionEvent = new AttributionEvent(attributionEventToken);
        attributionEvent.AddCallbackParameter("event_name", "user_properties");
        attributionEvent.AddCallbackParameter("adid", attributionSdk.GetAdid());
        foreach (var (key, value) in property.pairs) attributionEvent.AddCallbackParameter(key, value);
        attributionSdk.TrackEvent(attributionEvent);
        // Marked only after both SDKs took the set: an exception on the way leaves it unsent, and
        // the next flush repeats it from the first pair.
        property.Sent = true;
        Debug.Log(text.ToString());
    }
}
