using System.Runtime.InteropServices;

namespace Game.Bench;

/// <summary>Processor time used so far, by the whole process and by the calling thread (Linux clocks).</summary>
static partial class CpuClock
{
    const int ProcessClock = 2, ThreadClock = 3; // CLOCK_PROCESS_CPUTIME_ID, CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static TimeSpan Process() => Read(ProcessClock);
    public static TimeSpan ThisThread() => Read(ThreadClock);

    static TimeSpan Read(int clock) =>
        ClockGetTime(clock, out var t) == 0 ? TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100) : TimeSpan.Zero;
}
