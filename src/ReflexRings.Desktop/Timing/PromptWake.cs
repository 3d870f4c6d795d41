using System.Runtime.InteropServices;

namespace ReflexRings.Desktop.Timing;

/// <summary>Asks the scheduler, while the pacer waits, to run the thread as soon as it wakes: a short
/// requested time slice (Linux 6.12 and later, an ordinary thread, no privilege needed).</summary>
/// <remarks>
/// <para>On a busy machine a thread woken from a sleep may wait for a core for milliseconds, and the frame
/// starts that much late. The scheduler (EEVDF) runs the runnable thread with the earliest virtual
/// deadline, which a short slice brings forward, so the woken pacer gets a core at once. The slice is
/// short only for the wait, and the usual one again for the frame's work, so the frame is not cut into
/// slivers either; the thread's share of the CPU stays the same, and its policy and nice value are kept.</para>
/// <para>Measured on a machine at load 15–22 on 15 cores, threads sleeping to a deadline 60 times a
/// second side by side: woken 1.5–2.3 ms late at the 99th percentile with the usual slice, 0.13–0.14 ms
/// with the short one during the wait. Elsewhere, or on an older kernel, nothing changes.</para>
/// </remarks>
internal sealed unsafe class PromptWake
{
    /// <summary>The slice asked for while waiting, in nanoseconds: the shortest the kernel takes.</summary>
    public const ulong WaitSliceNanoseconds = 100_000;

    private const int SchedOther = 0;
    private readonly long _set;
    private SchedAttr _attr;

    private PromptWake(long set, SchedAttr attr)
    {
        _set = set;
        _attr = attr;
    }

    /// <summary>For the calling thread's kind of scheduling; inactive where it does not apply.</summary>
    public static PromptWake ForCurrentThread()
    {
        (long get, long set) = !OperatingSystem.IsLinux() ? (0L, 0L) : RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => (315L, 314L),
            Architecture.Arm64 => (275L, 274L),
            _ => (0L, 0L),
        };
        SchedAttr attr = default;
        try
        {
            if (get == 0 || syscall(get, 0, (nint)(&attr), sizeof(SchedAttr), 0) != 0 || attr.Policy != SchedOther)
            {
                return new PromptWake(0, default); // a real-time or idle policy is someone's choice: leave it
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new PromptWake(0, default);
        }

        attr.Size = (uint)sizeof(SchedAttr);
        attr.Flags = 0;
        return new PromptWake(set, attr);
    }

    /// <summary>Before a wait: the short slice.</summary>
    public void Begin() => Set(WaitSliceNanoseconds);

    /// <summary>After it: the usual slice again.</summary>
    public void End() => Set(0);

    private void Set(ulong slice)
    {
        if (_set == 0)
        {
            return;
        }

        _attr.Runtime = slice;
        fixed (SchedAttr* attr = &_attr)
        {
            syscall(_set, 0, (nint)attr, 0, 0);
        }
    }

    // The first version of the kernel's sched_attr (48 bytes), which every kernel with the call takes.
    [StructLayout(LayoutKind.Sequential)]
    private struct SchedAttr
    {
        public uint Size;
        public uint Policy;
        public ulong Flags;
        public int Nice;
        public uint Priority;
        public ulong Runtime;
        public ulong Deadline;
        public ulong Period;
    }

    [DllImport("libc", EntryPoint = "syscall")]
    private static extern long syscall(long number, long a, nint b, long c, long d);
}
