namespace Engine.Core;

/// <summary>The clock of one runtime. The frame loop advances it; tests drive it with fixed frame times.</summary>
public sealed class TimeState
{
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale must be finite and not negative");
    }
    float timeScale = 1f;

    public int FrameCount { get; internal set; }
    /// <summary>Scaled time since start; inside FixedUpdate it is the fixed-step clock.</summary>
    public float Time { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float FixedTime { get; internal set; }
    /// <summary>Wall-clock seconds since the runtime started (from the host's clock, never scaled).</summary>
    public float RealtimeSinceStartup { get; internal set; }
    public bool InFixedStep { get; internal set; }

    internal float FixedAccumulator;
}

/// <summary>The clock of the current runtime.</summary>
public static class Time
{
    static TimeState State => Runtime.Current?.Time ?? throw new InvalidOperationException("no engine runtime is current on this thread");

    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => State.FixedDeltaTime; set => State.FixedDeltaTime = value; }
    public static float MaximumDeltaTime { get => State.MaximumDeltaTime; set => State.MaximumDeltaTime = value; }
    public static float TimeScale { get => State.TimeScale; set => State.TimeScale = value; }
    public static int FrameCount => State.FrameCount;
    public static float TimeSinceStart => State.InFixedStep ? State.FixedTime : State.Time;
    public static float UnscaledTime => State.UnscaledTime;
    public static float FixedTime => State.FixedTime;
    public static float RealtimeSinceStartup => State.RealtimeSinceStartup;
    public static int TargetFrameRate
    {
        get => Runtime.Current?.Application.TargetFrameRate ?? -1;
        set { if (Runtime.Current is { } r) r.Application.TargetFrameRate = value; }
    }
}
