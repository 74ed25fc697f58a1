using System.Runtime.InteropServices;

namespace Benchmarks;

/// <summary>
/// The calling thread's own CPU time: on a shared machine a wall-clock figure also counts the time the thread
/// waited for a core, the thread's CPU time counts only the work it did.
/// </summary>
internal static class ThreadCpuClock
{
    private const int ClockThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Microseconds of CPU the calling thread has used, or NaN where the clock is not there.</summary>
    public static double Microseconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        return ClockGetTime(ClockThreadCpuTimeId, out var t) == 0 ? t.Seconds * 1e6 + t.Nanoseconds / 1e3 : double.NaN;
    }
}
