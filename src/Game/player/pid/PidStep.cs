using System.Globalization;
using System.Numerics;

namespace Vorlan;

/// <summary>
/// The one step law of the family: proportional on the error, integral on the sum as it was before this step
/// (trapezoid rule), derivative only once started and only for a positive time step.
/// </summary>
static class PidStep
{
    public static float Step(ref PidState<float> state, ref bool started, PidSettings settings, float e, float deltaTime)
    {
        float output = settings.kp * e + settings.ki * state.eSum;
        state.eSum += (e + state.prevE) * 0.5f * deltaTime;
        if (deltaTime > 0f && started) output += (e - state.prevE) * settings.kd / deltaTime;
        started = true;
        state.prevE = e;
        return output;
    }

    public static Vector3 Step(ref PidState<Vector3> state, ref bool started, PidSettings settings, Vector3 e, float deltaTime)
    {
        var output = settings.kp * e + settings.ki * state.eSum;
        state.eSum += (e + state.prevE) * 0.5f * deltaTime;
        if (deltaTime > 0f && started) output += (e - state.prevE) * settings.kd / deltaTime;
        started = true;
        state.prevE = e;
        return output;
    }

    public static string Format(Vector3 v, string format = "F4") =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", v.X.ToString(format, CultureInfo.InvariantCulture),
            v.Y.ToString(format, CultureInfo.InvariantCulture), v.Z.ToString(format, CultureInfo.InvariantCulture));

    public static string Format(Quaternion q, string format = "F4") =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2}, {3})", q.X.ToString(format, CultureInfo.InvariantCulture),
            q.Y.ToString(format, CultureInfo.InvariantCulture), q.Z.ToString(format, CultureInfo.InvariantCulture),
            q.W.ToString(format, CultureInfo.InvariantCulture));

    /// <summary>Unit vector, or zero for vectors too short to have a direction.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }
}
