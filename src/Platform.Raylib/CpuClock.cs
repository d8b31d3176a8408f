using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// CPU time as Linux counts it (sleeps and waits not counted); NaN where the system cannot say. Linked into the
/// desktop probe and the bare window too, so both sides of a measurement read the same clock.
/// </summary>
internal static partial class CpuClock
{
    private const int ProcessCpuTimeId = 2, ThreadCpuTimeId = 3;

    /// <summary>CPU time of the calling thread.</summary>
    public static double ThreadSeconds() => Read(ThreadCpuTimeId);

    /// <summary>CPU time of every thread of the process, the GL driver's included.</summary>
    public static double ProcessSeconds() => Read(ProcessCpuTimeId);

    private static double Read(int clock)
    {
        try { return ClockGetTime(clock, out var t) == 0 ? t.Seconds + t.Nanoseconds / 1e9 : double.NaN; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return double.NaN; }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
