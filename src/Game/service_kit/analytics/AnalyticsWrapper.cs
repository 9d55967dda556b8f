using Engine.Core;
using Platform;

namespace Vorlan;

/// <summary>
/// The kit's analytics front end. Events wait in a queue while the analytics SDK starts; once it is ready they
/// go out in the order they were added, each also copied to the attribution SDK when a generic event token is
/// configured. In China, or when the SDK cannot start, nothing is ever sent.
/// </summary>
public sealed partial class AnalyticsWrapper
{
    readonly Queue<Event> eventQueue = new();
    readonly IAnalyticsSdk analyticsSdk;
    readonly IAttributionSdk attributionSdk;
    UserProperty? userProperty;
    readonly FileWriter? fileWriter;
    readonly string? attributionEventToken;
    bool sending;

    public AnalyticsWrapper(FileWriter? fileWriter, string? attributionEventToken)
        : this(fileWriter, attributionEventToken, PlatformServices.Current.Analytics, PlatformServices.Current.Attribution) { }

    public AnalyticsWrapper(FileWriter? fileWriter, string? attributionEventToken, IAnalyticsSdk analyticsSdk, IAttributionSdk attributionSdk)
    {
        this.fileWriter = fileWriter;
        this.attributionEventToken = attributionEventToken;
        this.analyticsSdk = analyticsSdk;
        this.attributionSdk = attributionSdk;
        AnalyticsInitializing = true;
        Debug.Log($"[AnalyticsWrapper] created at {Time.RealtimeSinceStartup:F3} s");
    }

    public bool AnalyticsInitializing { get; private set; }
    public bool AnalyticsReady { get; private set; }
    /// <summary>Events waiting for the SDK (tests, the debug menu).</summary>
    public int QueuedEventCount => eventQueue.Count;
    public FileWriter? FileWriter => fileWriter;

    public void Initialize(bool isInChina)
    {
        AddEvent("session_start", Array.Empty<Param>());
        if (isInChina)
        {
            Debug.Log("[AnalyticsWrapper.Initialize] in China: the analytics start is skipped");
            AnalyticsInitializing = false;
            return;
        }
        try
        {
            analyticsSdk.CheckAndFixDependencies(status =>
            {
                Debug.Log($"[AnalyticsWrapper.Initialize] dependency check done at {Time.RealtimeSinceStartup:F3} s: {status}");
                AnalyticsInitializing = false;
                if (status != DependencyStatus.Available)
                {
                    Debug.LogError($"[AnalyticsWrapper.Initialize] analytics unavailable: {status}");
                    return;
                }
                AnalyticsReady = true;
                TrySendAnalytics();
            });
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            AnalyticsInitializing = false;
        }
    }

    /// <summary>Marks the SDK ready from any state and sends what waits.</summary>
    public void StartAnalytics()
    {
        AnalyticsInitializing = false;
        AnalyticsReady = true;
        TrySendAnalytics();
    }

    public void AddEvent(EventType type, Param[]? parameters) => Enqueue(new Event(type, null, parameters));

    public void AddEvent(string name, Param[]? parameters) => Enqueue(new Event(EventType.Custom, name, parameters));

    public void AddErrorEvent(string? message) => AddEvent("qv_error", new[] { new Param("arg", message) });

    public void SetUserProperty(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        userProperty = new UserProperty(pairs);
        TrySendAnalytics();
    }

    void Enqueue(Event e)
    {
        if (!AnalyticsInitializing && !AnalyticsReady) return;
        eventQueue.Enqueue(e);
        TrySendAnalytics();
    }

    int failedSends;

    /// <summary>
    /// A failed send is logged as an error, not as an exception: an exception would be reported as a
    /// "qv_exception" event, whose send would fail again and feed the loop for ever. One line per streak of
    /// failures; the count of the streak is told when a send works again.
    /// </summary>
    void ReportSendFailure(string what, Exception e)
    {
        if (failedSends++ == 0) Debug.LogError($"[AnalyticsWrapper] sending {what} failed ({e.GetType().Name}: {e.Message}); later failures are not reported one by one");
    }

    void TrySendAnalytics()
    {
        // A send that fails logs an exception, whose report comes back here; the running flush will send it.
        if (!AnalyticsReady || sending) return;
        sending = true;
        try
        {
            if (userProperty is { Sent: false })
            {
                try { SendUserProperty(userProperty); }
                catch (Exception e) { ReportSendFailure("the user properties", e); }
            }
            while (eventQueue.Count > 0)
            {
                var next = eventQueue.Dequeue();
                try
                {
                    SendEvent(next);
                    if (failedSends > 0) Debug.Log($"[AnalyticsWrapper] sending works again after {failedSends} failed sends");
                    failedSends = 0;
                }
                catch (Exception e) { ReportSendFailure($"the event {next.customName ?? next.type.ToString()}", e); }
            }
        }
        finally { sending = false; }
    }
}
