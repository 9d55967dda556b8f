namespace Platform;

/// <summary>Result of the analytics SDK's dependency check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }

public enum AnalyticsValueKind { Integer, Double, String }

/// <summary>One typed parameter of an analytics event.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, long value) : this(name, AnalyticsValueKind.Integer, value, 0d, null) { }
    public AnalyticsParameter(string name, double value) : this(name, AnalyticsValueKind.Double, 0L, value, null) { }
    public AnalyticsParameter(string name, string value) : this(name, AnalyticsValueKind.String, 0L, 0d, value) { }

    AnalyticsParameter(string name, AnalyticsValueKind kind, long integer, double number, string? text)
    {
        Name = name;
        Kind = kind;
        IntegerValue = integer;
        DoubleValue = number;
        StringValue = text ?? "";
    }

    public string Name { get; }
    public AnalyticsValueKind Kind { get; }
    public long IntegerValue { get; }
    public double DoubleValue { get; }
    public string StringValue { get; }
}

/// <summary>The SDK's predefined event and parameter names.</summary>
public static class AnalyticsNames
{
    public const string EventAppOpen = "app_open";
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string ParameterLevelName = "level_name";
    public const string ParameterIndex = "index";
}

/// <summary>The analytics SDK as the service kit uses it.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the dependency check; the result arrives later, on the main thread.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> onComplete);
    void LogEvent(string name);
    void LogEvent(string name, AnalyticsParameter[] parameters);
    void SetUserProperty(string name, string? value);
}
