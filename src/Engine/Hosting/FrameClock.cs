using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// The host's wall clock (a window backend's own timer may not run before its window exists) and the frame
/// pacing that keeps the loop at the application's target frame rate.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Rate used when the game asks for none (-1): a phone game's usual 60 frames per second.</summary>
    public const int DefaultFrameRate = 60;

    readonly Stopwatch watch = Stopwatch.StartNew();
    double lastFrameStart;

    public double Now => watch.Elapsed.TotalSeconds;

    /// <summary>Seconds since the previous call (the first call measures from the clock's creation).</summary>
    public float Lap()
    {
        double now = Now;
        double dt = now - lastFrameStart;
        lastFrameStart = now;
        return (float)dt;
    }

    /// <summary>Waits out the rest of this frame's time slot for the given target rate.</summary>
    public void WaitForNextFrame(int targetFrameRate)
    {
        int rate = targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate;
        double due = lastFrameStart + 1.0 / rate;
        double remaining = due - Now;
        // Sleep the coarse part, spin the last millisecond: Thread.Sleep overshoots by up to a scheduler tick.
        if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        while (Now < due) Thread.SpinWait(64);
    }
}
