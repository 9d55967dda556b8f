/*
 * Queues events and empties the queue in TrySend, which runs after each added event and on
 * ManualUpdate. Delivery waits until a sink is attached and has stopped initializing; user
 * properties go out before the waiting events. A sink that ended its start without being ready is
 * skipped, while the attribution wrapper still gets the events.
 */
using Engine.Core;

namespace Vorlan.HyperCasual;

/// <summary>
/// The marketing-test kit's analytics front end: events queue until a sink is attached and has started, and
/// each one also goes to the attribution wrapper.
/// </summary>
public sealed partial class Analytics
{
    readonly Queue<Event> eventQueue = new();
    UserProperty? userProperty;
    bool userPropertySent;
    AttributionWrapper? attributionWrapper;
    IAnalyticsSink? analyticsSink;

    public Analytics(AttributionWrapper? attributionWrapper) => this.attributionWrapper = attributionWrapper;

    public int QueuedEventCount => eventQueue.Count;

    public void SetAnalyticsSink(IAnalyticsSink sink) => analyticsSink = sink;

    /// <summary>
    /// Can run before a sink is attached, since the events wait in order: on a first open,
    /// qv_first_open comes ahead of qv_session_start.
    /// </summary>
    public void Initialize(bool firstOpen)
    {
        var version = new Param("version", Application.Version);
        if (firstOpen) AddEvent(EventType.Custom, "qv_first_open", version);
        AddEvent(EventType.Custom, "qv_session_start", version);
    }

    /// <summary>
    /// Attaching a sink does not send by itself, so this regular call picks up a sink that has
    /// finished starting.
    /// </summary>
    public void ManualUpdate() => TrySend();

    public void AddEvent(string name, params Param[] parameters) => AddEvent(EventType.Custom, name, parameters);

    public void AddEvent(EventType type, params Param[] parameters) => AddEvent(type, null, parameters);

    /// <summary>
    /// The name counts only for Custom, where null becomes empty text; a predefined type drops it.
    /// </summary>
    public void AddEvent(EventType type, string? name, params Param[] parameters)
    {
        eventQueue.Enqueue(type == EventType.Custom ? new Event(name ?? "", parameters) : new Event(type, parameters));
        TrySend();
    }

    public void AddErrorEvent(string? message) => AddEvent("qv_error", new Param("arg", message));

    public void AddRevenueEvent(string userPlacement, double revenue, string? networkName, string? adUnitId, string? sdkPlacement)
    {
        AddEvent(EventType.Custom, "qv_revenue", new Param("placement", userPlacement), new Param("revenue", revenue));
        // This call goes out at once, without waiting for the sink, and alone carries the network,
        // ad unit and SDK placement.
        attributionWrapper?.SendAdRevenueEvent(revenue, networkName, adUnitId, sdkPlacement);
    }

    public void SetUserProperty(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        userProperty = new UserProperty(pairs.ToList());
        TrySend();
    }

    public void TrySend()
    {
        if (analyticsSink == null || analyticsSink.Initializing) return;
        if (!userPropertySent && userProperty != null)
        {
            if (analyticsSink.Ready) analyticsSink.SendUserProperty(userProperty);
            attributionWrapper?.SendUserProperty(userProperty);
            // Set only after both sends, so an exception leaves the properties to be tried again.
            userPropertySent = true;
        }
        while (eventQueue.Count > 0)
        {
            var next = eventQueue.Dequeue();
            if (analyticsSink.Ready) analyticsSink.SendEvent(next);
            attributionWrapper?.SendEvent(next);
        }
    }
}

/// <summary>Where <see cref="Analytics"/> sends its events once attached.</summary>
public interface IAnalyticsSink
{
    bool Initializing { get; }
    bool Ready { get; }
    void SendEvent(Analytics.Event analyticsEvent);
    void SendUserProperty(Analytics.UserProperty userProperty);
}
