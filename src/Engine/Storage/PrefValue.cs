/*
 * Models a preference as a kind with one slot per kind, where each Of overload fills the matching
 * slot and gives the others fixed neutral values.
 */
using System.Globalization;

namespace Engine.Storage;

public enum PrefKind { String, Int, Float }

/// <summary>One stored preference: its kind and its value.</summary>
public readonly record struct PrefValue(PrefKind Kind, string Text, int Int, float Float)
{
    public static PrefValue Of(string value) => new(PrefKind.String, value ?? "", 0, 0f);
    public static PrefValue Of(int value) => new(PrefKind.Int, "", value, 0f);
    public static PrefValue Of(float value) => new(PrefKind.Float, "", 0, value);

    /// <summary>
    /// Invariant formatting keeps the text independent of the machine's culture, as Parse expects
    /// for non-finite floats.
    /// </summary>
    public override string ToString() => Kind switch
    {
        PrefKind.String => Text,
        PrefKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        _ => Float.ToString("R", CultureInfo.InvariantCulture),
    };
}
