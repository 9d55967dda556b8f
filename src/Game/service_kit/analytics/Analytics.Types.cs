/*
 * Holds the data that Analytics queues and hands to its sink and to the attribution wrapper.
 * Events and parameters have either a predefined type or a custom name, and their properties have
 * no setters, so an event can wait in the queue unchanged apart from its list, which is kept by
 * reference.
 */
namespace Vorlan.HyperCasual;

public sealed partial class Analytics
{
    public enum EventType { AppOpen = 0, LevelStart = 1, LevelEnd = 2, Custom = 3 }
    public enum ParamType { LevelName = 0, Index = 1, Custom = 2 }
    public enum ValueType { Int = 0, Float = 1, String = 2 }

    /// <summary>One event parameter; text is cut to the analytics service's 99 characters.</summary>
    public sealed record Param
    {
        /// <summary>
        /// The overload picks the value type: an int argument becomes a long and is stored as Int,
        /// a float becomes a double and is stored as Float. The other value properties keep their
        /// defaults, so read ValueType first.
        /// </summary>
        public Param(ParamType type, long value) : this(type, null, ValueType.Int) => IntValue = value;
        public Param(ParamType type, double value) : this(type, null, ValueType.Float) => FloatValue = value;
        public Param(ParamType type, string? value) : this(type, null, ValueType.String) => StringValue = Cut(value);
        public Param(string name, long value) : this(ParamType.Custom, name, ValueType.Int) => IntValue = value;
        public Param(string name, double value) : this(ParamType.Custom, name, ValueType.Float) => FloatValue = value;
        public Param(string name, string? value) : this(ParamType.Custom, name, ValueType.String) => StringValue = Cut(value);

        Param(ParamType type, string? customName, ValueType valueType)
        {
            Type = type;
            CustomName = customName;
            ValueType = valueType;
        }

        public ParamType Type { get; }
        public ValueType ValueType { get; }
        public string? CustomName { get; }
        public long IntValue { get; }
        public double FloatValue { get; }
        public string? StringValue { get; }

        /// <summary>
        /// Null becomes empty text, and a text of 120 characters keeps its first 99.
        /// </summary>
        static string Cut(string? value) => value is null ? "" : value.Length > AnalyticsWrapper.Param.MaxStringLength ? value[..AnalyticsWrapper.Param.MaxStringLength] : value;
    }

    /// <summary>
    /// Record equality compares Parameters by the list's own equality, so two events with equal but
    /// separate arrays differ.
    /// </summary>
    public sealed record Event
    {
        public Event(string name, IReadOnlyList<Param> parameters) : this(EventType.Custom, name, parameters) { }
        public Event(EventType type, IReadOnlyList<Param> parameters) : this(type, null, parameters) { }

        Event(EventType type, string? name, IReadOnlyList<Param> parameters)
        {
            Type = type;
            CustomName = name;
            Parameters = parameters;
        }

        public EventType Type { get; }
        public string? CustomName { get; }
        public IReadOnlyList<Param> Parameters { get; }
    }

    public sealed record UserProperty(IReadOnlyList<KeyValuePair<string, string>> Pairs);
}
