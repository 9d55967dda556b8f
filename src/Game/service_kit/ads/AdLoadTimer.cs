namespace Vorlan.HyperCasual;

/// <summary>
/// The states one float load timer encodes: idle and ready are the float extremes, queued is a countdown above
/// 0, loading is a finite value at or below 0. The ±1e10 thresholds keep real countdowns apart from the sentinels.
/// </summary>
public static class AdLoadTimer
{
    public const float Idle = float.MinValue;
    public const float Ready = float.MaxValue;
    /// <summary>A load queued for the next frame.</summary>
    public const float NextFrame = 0.001f;
    const float Sentinel = 1e10f;

    public static bool IsIdle(float timer) => timer <= -Sentinel;
    public static bool IsReady(float timer) => timer > Sentinel;
    public static bool IsQueued(float timer) => timer > 0f && timer < Sentinel;
    public static bool IsLoading(float timer) => timer > -Sentinel && timer <= 0f;
    /// <summary>Queued or loading.</summary>
    public static bool IsFinite(float timer) => timer > -Sentinel && timer < Sentinel;
}
