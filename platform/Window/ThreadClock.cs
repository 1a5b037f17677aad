using System.Runtime.InteropServices;

namespace Vornak.Platform;

/// <summary>
/// Processor time of the calling thread alone: the part of a frame a faster GPU does not take away
/// (the software rasteriser's own threads are left out). Where the system cannot tell, the whole
/// process's time stands in, and <see cref="perThread"/> says so.
/// </summary>
public static partial class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long seconds, nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    static readonly int clockId = OperatingSystem.IsLinux() ? 3 : OperatingSystem.IsMacOS() ? 16 : -1;

    public static bool perThread { get; } = clockId >= 0 && Probe();

    static bool Probe()
    {
        try { return ClockGetTime(clockId, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    public static TimeSpan Now()
    {
        if (perThread && ClockGetTime(clockId, out var t) == 0) return TimeSpan.FromTicks(t.seconds * TimeSpan.TicksPerSecond + t.nanoseconds / 100);
        return Environment.CpuUsage.TotalTime;
    }
}
