using System.Collections;
using System.Numerics;
using Engine.Core;

/// <summary>
/// Easing routines that report an eased progress in [0, 1] to a callback once per step, and smoothing functions
/// whose fraction is given per 1/60 second so motion looks the same at any frame rate.
/// </summary>
public static class Tween
{
    public static IEnumerator CoLerp(float duration, Action<float>? onUpdate, bool realTime = false) =>
        CoEase(duration, onUpdate, static t => t, realTime);

    public static IEnumerator CoInCubic(float duration, Action<float>? onUpdate) => CoEase(duration, onUpdate, static t => t * t * t, false);

    public static IEnumerator CoOutCubic(float duration, Action<float>? onUpdate) => CoEase(duration, onUpdate, static t => 1f - Cube(1f - t), false);

    public static IEnumerator CoInQuart(float duration, Action<float>? onUpdate) => CoEase(duration, onUpdate, static t => Quart(t), false);

    public static IEnumerator CoOutQuart(float duration, Action<float>? onUpdate) => CoEase(duration, onUpdate, static t => 1f - Quart(1f - t), false);

    // The second half uses the fourth power as the game always has, not the fifth.
    public static IEnumerator CoInOutQuint(float duration, Action<float>? onUpdate) =>
        CoEase(duration, onUpdate, static t => t < 0.5f ? 8f * Quart(t) : 1f - Quart(2f - 2f * t) / 2f, false);

    public static IEnumerator CoInQuint(float duration, Action<float>? onUpdate) => CoEase(duration, onUpdate, static t => Quart(t) * t, false);

    public static IEnumerator CoOutQuint(float duration, Action<float>? onUpdate) => CoEase(duration, onUpdate, static t => 1f - Quart(1f - t) * (1f - t), false);

    /// <summary>Overshoots to about 1.1 near t = 0.58 and settles at exactly 1.</summary>
    public static IEnumerator CoOutBack(float duration, Action<float>? onUpdate, bool realTime = false) =>
        CoEase(duration, onUpdate, static t =>
        {
            float s = t - 1f;
            return 1f + 2.70158f * s * s * s + 1.70158f * s * s;
        }, realTime);

    public static float FixedLerp(float from, float to, float ratio, float deltaTime = -1f) =>
        from + (to - from) * Math.Clamp(StepFraction(ratio, deltaTime), 0f, 1f);

    public static Vector3 FixedLerp(Vector3 from, Vector3 to, float ratio, float deltaTime = -1f) =>
        from + (to - from) * Math.Clamp(StepFraction(ratio, deltaTime), 0f, 1f);

    public static Quaternion FixedLerp(Quaternion from, Quaternion to, float ratio, float deltaTime = -1f) =>
        Quaternion.Lerp(from, to, Math.Clamp(StepFraction(ratio, deltaTime), 0f, 1f));

    public static Quaternion FixedSlerp(Quaternion from, Quaternion to, float ratio, float deltaTime = -1f) =>
        Quaternion.Slerp(from, to, Math.Clamp(StepFraction(ratio, deltaTime), 0f, 1f));

    /// <summary>The share of the remaining distance covered in this step, from the share per 1/60 second.</summary>
    static float StepFraction(float ratio, float deltaTime)
    {
        if (deltaTime < 0f) deltaTime = Time.DeltaTime;
        return 1f - MathF.Pow(1f - ratio, deltaTime * 60f);
    }

    static IEnumerator CoEase(float duration, Action<float>? onUpdate, Func<float, float> curve, bool realTime)
    {
        float elapsed = 0f;
        if (duration <= 0f)
        {
            onUpdate?.Invoke(1f);
            yield break;
        }
        while (elapsed < duration)
        {
            elapsed += realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            onUpdate?.Invoke(curve(MathF.Min(elapsed / duration, 1f)));
            yield return null;
        }
    }

    static float Cube(float x) => x * x * x;
    static float Quart(float x) => x * x * x * x;
}
