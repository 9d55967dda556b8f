/*
 * Defines what AnalyticsWrapper queues and sends. Param and Event are structs, copied as they pass
 * through the queue, though an event's parameter array is shared with its caller. UserProperty is
 * a class because the sender marks it as sent and the wrapper must see that mark on its own
 * reference.
 */
namespace Vorlan;

public sealed partial class AnalyticsWrapper
{
    public enum EventType { AppOpen = 0, LevelStart = 1, LevelEnd = 2, Custom = 3 }

    /// <summary>One event parameter: a predefined or custom name and one typed value.</summary>
    public struct Param
    {
        public enum Type { LevelName = 0, Index = 1, Custom = 2 }
        public enum ValueType { Int = 0, Float = 1, String = 2 }

        /// <summary>Longest text value the analytics service accepts.</summary>
        public const int MaxStringLength = 99;

        public Type type;
        public ValueType valueType;
        public string? customName;
        public string? stringValue;
        public long intValue;
        public double floatValue;

        public Param(Type type, long value) : this(type, null, ValueType.Int) => intValue = value;
        public Param(Type type, double value) : this(type, null, ValueType.Float) => floatValue = value;
        public Param(Type type, string? value) : this(type, null, ValueType.String) => stringValue = Cut(value);
        public Param(string name, long value) : this(Type.Custom, name, ValueType.Int) => intValue = value;
        public Param(string name, double value) : this(Type.Custom, name, ValueType.Float) => floatValue = value;
        public Param(string name, string? value) : this(Type.Custom, name, ValueType.String) => stringValue = Cut(value);

        /// <summary>
        /// Runs before the public constructor's body, so the zeroed fields come first and the one
        /// matching valueType is filled afterwards.
        /// </summary>
        Param(Type type, string? customName, ValueType valueType)
        {
            this.type = type;
            this.valueType = valueType;
            this.customName = customName;
            stringValue = null;
            intValue = 0;
            floatValue = 0;
        }

        /// <summary>
        /// Exactly 99 characters pass uncut; null is stored as empty text.
        /// </summary>
        static string Cut(string? value) => value is null ? "" : value.Length > MaxStringLength ? value[..MaxStringLength] : value;
    }

    public struct Event
    {
        public EventType type;
        public string? customName;
        public Param[] parameters;

        public Event(EventType type, string? customName, Param[]? parameters)
        {
            this.type = type;
            this.customName = customName;
            // Null becomes an empty array, but a default Event skips this constructor, which is
            // why the senders check for null again.
            this.parameters = parameters ?? Array.Empty<Param>();
        }
    }

    public sealed class UserProperty(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        public bool Sent { get; set; }
        /// <summary>
        /// The list is a copy, so later changes to the caller's collection do not reach a set that
        /// still waits.
        /// </summary>
        public readonly IReadOnlyList<KeyValuePair<string, string>> pairs = pairs.ToList();
    }
}
