using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ReflexRings.Desktop.Timing;

/// <summary>Sleeps until a moment given in <see cref="Stopwatch"/> ticks, waking as close to it as the
/// system allows, without spinning.</summary>
/// <remarks>
/// On Linux the stopwatch reads the monotonic clock in nanoseconds, so the deadline goes straight to an
/// absolute-deadline <c>clock_nanosleep</c>: the wake-up is late only by the scheduler's latency (tens of
/// microseconds), never by the time spent before the call. That the two clocks agree is checked once;
/// where they do not, or elsewhere, the wait is a run of one-millisecond sleeps that stops early by the
/// largest overshoot seen lately, so a late wake-up cannot push the frame past its deadline by more than
/// one sleep's error.
/// </remarks>
internal static unsafe class PreciseSleep
{
    private const int ClockMonotonic = 1;
    private const int TimerAbstime = 1;
    private static readonly bool Absolute = OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000 && ClocksAgree();
    private static long _overshoot = Stopwatch.Frequency / 1000; // ticks one Sleep(1) may run past its millisecond

    /// <summary>Whether waits use the absolute-deadline sleep (otherwise short sleeps that allow for their overshoot).</summary>
    public static bool IsAbsolute => Absolute;

    /// <summary>Returns at or shortly after <paramref name="deadline"/> (stopwatch ticks); at once when it has passed.</summary>
    public static void Until(long deadline)
    {
        if (Absolute)
        {
            var ts = new Timespec { Seconds = deadline / 1_000_000_000, Nanoseconds = deadline % 1_000_000_000 };
            // An interrupted sleep returns early; the caller's loop looks at the clock and waits again.
            clock_nanosleep(ClockMonotonic, TimerAbstime, &ts, null);
            return;
        }

        long period = Stopwatch.Frequency / 1000;
        while (true)
        {
            long now = Stopwatch.GetTimestamp();
            if (deadline - now <= _overshoot)
            {
                return;
            }

            Thread.Sleep(1);
            long late = Stopwatch.GetTimestamp() - now - period;
            // Follows a rise at once and a fall slowly: waking early costs a frame nothing, late does.
            _overshoot = late > _overshoot ? late : _overshoot - ((_overshoot - Math.Max(late, 0)) / 16);
        }
    }

    private static bool ClocksAgree()
    {
        try
        {
            Timespec ts;
            long before = Stopwatch.GetTimestamp();
            if (clock_gettime(ClockMonotonic, &ts) != 0)
            {
                return false;
            }

            long after = Stopwatch.GetTimestamp();
            long mono = (ts.Seconds * 1_000_000_000) + ts.Nanoseconds;
            return mono >= before - 1_000_000 && mono <= after + 1_000_000;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_nanosleep")]
    private static extern int clock_nanosleep(int clock, int flags, Timespec* request, Timespec* remain);

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, Timespec* time);
}
