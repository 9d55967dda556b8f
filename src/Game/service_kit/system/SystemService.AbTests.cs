/*
 * Draws a value for each A/B test, keeps it in the saved state and reads it back in the type the
 * caller wants. Each draw is stored as one string, the prefix, an underscore and the value, in a
 * list addressed by the entry's index. The getters build on one another: the raw string by index,
 * then the text with its prefix checked and removed, then bool, int or float. A value that is
 * missing or does not parse gives the caller's default.
 */
using System.Globalization;
using Engine.Core;

namespace Vorlan.HyperCasual;

public partial class SystemService
{
    /// <summary>One A/B test: where its value sits in the saved list, its name, and the equally likely values.</summary>
    [Serializable]
    public class AbTestEntry
    {
        public int index;
        public string prefix;
        public string[] values;

        public AbTestEntry(int index, string prefix, string[] values)
        {
            this.index = index;
            this.prefix = prefix;
            this.values = values;
        }

        public static AbTestEntry CreateBool(int index, string prefix) => new(index, prefix, new[] { "on", "off" });
    }

    /// <summary>The random draw of the groups; tests seed it.</summary>
    internal Random abTestRandom = new();

    /// <summary>
    /// Saves once after the whole batch. Null entries draw nothing, yet the groups still count as
    /// assigned.
    /// </summary>
    public void InitializeAbTests(IEnumerable<AbTestEntry>? entries)
    {
        if (entries != null)
            foreach (var entry in entries) InitializeAbTest(entry);
        if (saveData == null) return;
        saveData.testGroupAssigned = true;
        Save();
    }

    public void InitializeAbTest(AbTestEntry? entry)
    {
        if (entry == null || saveData == null) return;
        if (entry.values == null || entry.values.Length == 0)
        {
            Debug.LogError("SystemService.InitializeAbTest(): Entry has no value. index=" + entry.index + " prefix=" + entry.prefix);
            return;
        }
        // Filler keeps list positions equal to entry indexes: on an empty list, index 2 adds two
        // fillers and the draw lands third. This holds only while the list is no longer than the
        // index, so entries must come in ascending order.
        var list = saveData.testGroupValues ??= new List<string>();
        while (list.Count < entry.index) list.Add("");
        list.Add(entry.prefix + "_" + entry.values[abTestRandom.Next(entry.values.Length)]);
    }

    public string? GetTestGroupRawValue(int index)
    {
        var list = saveData?.testGroupValues;
        return list != null && index >= 0 && index < list.Count ? list[index] : null;
    }

    /// <summary>
    /// The prefix check stops a test from reading another test's draw at the same index: with
    /// prefix "speed", "speed_fast" gives "fast", while "color_red" gives the default.
    /// </summary>
    public string? GetTestGroupStringValue(int index, string prefix, string? defaultValue)
    {
        var v = GetTestGroupRawValue(index);
        if (v == null) return defaultValue;
        var head = prefix + "_";
        return v.StartsWith(head, StringComparison.Ordinal) ? v[head.Length..] : defaultValue;
    }

    public string? GetTestGroupStringValue(AbTestEntry? entry, string? defaultValue) =>
        entry == null ? defaultValue : GetTestGroupStringValue(entry.index, entry.prefix, defaultValue);

    public bool GetTestGroupBoolValue(int index, string prefix, bool defaultValue)
    {
        // Null as the inner default lets one check cover both a missing draw and a foreign prefix.
        var s = GetTestGroupStringValue(index, prefix, null);
        if (string.IsNullOrEmpty(s)) return defaultValue;
        return s.ToLowerInvariant() switch { "on" => true, "off" => false, _ => defaultValue };
    }

    public bool GetTestGroupBoolValue(AbTestEntry? entry, bool defaultValue) =>
        entry == null ? defaultValue : GetTestGroupBoolValue(entry.index, entry.prefix, defaultValue);

    public int GetTestGroupIntValue(int index, string prefix, int defaultValue)
    {
        var s = GetTestGroupStringValue(index, prefix, null);
        return !string.IsNullOrEmpty(s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
    }

    public int GetTestGroupIntValue(AbTestEntry? entry, int defaultValue) =>
        entry == null ? defaultValue : GetTestGroupIntValue(entry.index, entry.prefix, defaultValue);

    public float GetTestGroupFloatValue(int index, string prefix, float defaultValue)
    {
        var s = GetTestGroupStringValue(index, prefix, null);
        return !string.IsNullOrEmpty(s) && float.TryParse(s, NumberStyles.Float, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
    }

    public float GetTestGroupFloatValue(AbTestEntry? entry, float defaultValue) =>
        entry == null ? defaultValue : GetTestGroupFloatValue(entry.index, entry.prefix, defaultValue);
}
