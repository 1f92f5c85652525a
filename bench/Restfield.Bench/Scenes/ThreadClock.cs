using System.Runtime.InteropServices;

namespace Restfield.Bench;

/// <summary>CPU time of the calling thread. On a busy machine wall time also counts the waits for a core; this
/// counts only the work, so runs on a loaded and an idle machine can be compared. Falls back to wall time where the
/// call is missing.</summary>
static class ThreadClock
{
    struct TimeSpec { public long Sec, Nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec t);

    const int ClockProcessCpuTime = 2, ClockThreadCpuTime = 3;
    static bool s_broken = !OperatingSystem.IsLinux();

    /// <summary>Seconds of CPU this thread has used (or of wall time where that cannot be read).</summary>
    public static double Seconds() => Read(ClockThreadCpuTime);

    /// <summary>Seconds of CPU all the process's threads have used (a software rasteriser's workers included).</summary>
    public static double ProcessSeconds() => Read(ClockProcessCpuTime);

    /// <summary>The machine's one-minute load average, for reports ("?" where it cannot be read).</summary>
    public static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }

    static double Read(int clock)
    {
        if (!s_broken)
        {
            try
            {
                if (ClockGetTime(clock, out var t) == 0) return t.Sec + t.Nsec * 1e-9;
            }
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
            s_broken = true;
        }
        return System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
    }
}
