using System.Text.Json;

namespace Platform;

/// <summary>
/// The analytics SDK on a desktop: the dependency check answers available on the next frame, and every event
/// and user property is appended as one JSON line ("time", "kind", "name", typed "parameters") to
/// "analytics.jsonl" in the data folder.
/// </summary>
public sealed class LocalAnalytics(PlatformServices services, string dataFolder) : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    public JsonLinesFile File { get; } = new(Path.Combine(dataFolder, FileName));

    public void CheckAndFixDependencies(Action<DependencyStatus> onComplete) =>
        services.RunLater(0f, () => onComplete(DependencyStatus.Available));

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    // The records' fields come in as state, so logging allocates no closure (events come on timers all through play).
    public void LogEvent(string name, AnalyticsParameter[] parameters) => File.Append((name, parameters), static (json, e) =>
    {
        json.WriteString("kind", "event");
        json.WriteString("name", e.name);
        json.WriteStartArray("parameters");
        foreach (var p in e.parameters) WriteParameter(json, p);
        json.WriteEndArray();
    });

    public void SetUserProperty(string name, string? value) => File.Append((name, value), static (json, p) =>
    {
        json.WriteString("kind", "user_property");
        json.WriteString("name", p.name);
        json.WriteString("value", p.value);
    });

    static void WriteParameter(Utf8JsonWriter json, AnalyticsParameter p)
    {
        json.WriteStartObject();
        json.WriteString("name", p.Name);
        switch (p.Kind)
        {
            case AnalyticsValueKind.Integer: json.WriteString("type", "integer"); json.WriteNumber("value", p.IntegerValue); break;
            case AnalyticsValueKind.Double:
                json.WriteString("type", "double");
                if (double.IsFinite(p.DoubleValue)) json.WriteNumber("value", p.DoubleValue);
                else json.WriteString("value", p.DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            default: json.WriteString("type", "string"); json.WriteString("value", p.StringValue); break;
        }
        json.WriteEndObject();
    }
}
