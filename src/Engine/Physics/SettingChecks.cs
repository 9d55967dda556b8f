using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>
/// The one rule for the settings of bodies, colliders, joints, materials and constant forces: a value the setting
/// cannot hold (NaN, infinite where only a finite value makes sense, negative, outside its range, an undefined
/// enum value) is refused at once with an <see cref="ArgumentOutOfRangeException"/> naming the setting, and the
/// old value stays. Nothing is clamped or dropped quietly: a bad number found at the assignment is one line to
/// fix, the same number found later in the solver is a body that flew away. (Motion that scripts stream every
/// step, velocities, forces added, moves and joint targets, is different: one bad frame of game maths is ignored
/// and reported once, so it cannot stop the step.)
/// </summary>
internal static class SettingChecks
{
    public static float Positive(float value, [CallerMemberName] string setting = "") =>
        float.IsFinite(value) && value > 0f ? value : throw Refused(setting, value, "must be positive and finite");

    /// <summary>Zero or more and finite.</summary>
    public static float NonNegative(float value, [CallerMemberName] string setting = "") =>
        float.IsFinite(value) && value >= 0f ? value : throw Refused(setting, value, "must be zero or more and finite");

    /// <summary>Zero or more; infinity means unlimited.</summary>
    public static float NonNegativeOrUnlimited(float value, [CallerMemberName] string setting = "") =>
        value >= 0f ? value : throw Refused(setting, value, "must be zero or more (infinity for no limit)");

    /// <summary>More than zero; infinity means unlimited.</summary>
    public static float PositiveOrUnlimited(float value, [CallerMemberName] string setting = "") =>
        value > 0f ? value : throw Refused(setting, value, "must be positive (infinity for no limit)");

    public static float InRange(float value, float min, float max, [CallerMemberName] string setting = "") =>
        value >= min && value <= max ? value : throw Refused(setting, value, $"must lie in [{min}, {max}]");

    public static int AtLeast(int value, int min, [CallerMemberName] string setting = "") =>
        value >= min ? value : throw Refused(setting, value, $"must be at least {min}");

    public static Vector3 Finite(Vector3 value, [CallerMemberName] string setting = "") =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) ? value : throw Refused(setting, value, "must be finite");

    /// <summary>Finite and zero or more on every axis (sizes).</summary>
    public static Vector3 NonNegative(Vector3 value, [CallerMemberName] string setting = "") =>
        Finite(value, setting) is { X: >= 0f, Y: >= 0f, Z: >= 0f } ? value : throw Refused(setting, value, "must be zero or more on every axis");

    /// <summary>A named value of the enum, or for a flags enum a combination of its named bits.</summary>
    public static T Defined<T>(T value, [CallerMemberName] string setting = "") where T : struct, Enum
    {
        if (Enum.IsDefined(value)) return value;
        if (typeof(T).IsDefined(typeof(FlagsAttribute), false))
        {
            ulong known = 0;
            foreach (var v in Enum.GetValues<T>()) known |= (ulong)Convert.ToInt64(v);
            if (((ulong)Convert.ToInt64(value) & ~known) == 0) return value;
        }
        throw Refused(setting, value, $"is not a {typeof(T).Name}");
    }

    /// <summary>A joint limit: the limit itself within [min, max], bounciness in [0, 1], a contact distance of zero or more.</summary>
    public static SoftJointLimit Limit(SoftJointLimit value, float min, float max, [CallerMemberName] string setting = "")
    {
        InRange(value.Limit, min, max, setting + ".Limit");
        InRange(value.Bounciness, 0f, 1f, setting + ".Bounciness");
        NonNegative(value.ContactDistance, setting + ".ContactDistance");
        return value;
    }

    /// <summary>A drive: spring and damper of zero or more, a force cap of zero or more (infinity for none).</summary>
    public static JointDrive Drive(JointDrive value, [CallerMemberName] string setting = "")
    {
        NonNegative(value.PositionSpring, setting + ".PositionSpring");
        NonNegative(value.PositionDamper, setting + ".PositionDamper");
        NonNegativeOrUnlimited(value.MaximumForce, setting + ".MaximumForce");
        return value;
    }

    static ArgumentOutOfRangeException Refused(string setting, object value, string rule) =>
        new(setting, value, $"{setting} {rule}");
}
