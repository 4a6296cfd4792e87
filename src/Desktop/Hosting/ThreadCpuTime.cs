using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Crestline.Desktop.Hosting;

/// <summary>
/// CPU time of the calling thread. With a software GPU (Mesa's llvmpipe on a machine without a graphics card)
/// the pixels are filled by the driver's own threads while the game thread waits for them; the game thread's CPU
/// time is what the game itself costs, which is what a frame budget on real hardware is about.
/// </summary>
public static class ThreadCpuTime
{
    private const int ClockThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID on Linux

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>True where the thread's CPU clock can be read; elsewhere <see cref="Nanoseconds"/> falls back to wall time.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    /// <summary>The calling thread's CPU time in nanoseconds (wall time where <see cref="Available"/> is false).</summary>
    public static long Nanoseconds()
    {
        if (Available && ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.Seconds * 1_000_000_000 + t.Nanoseconds;
        return (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
    }

    private static bool Probe()
    {
        try { return ClockGetTime(ClockThreadCpuTime, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
