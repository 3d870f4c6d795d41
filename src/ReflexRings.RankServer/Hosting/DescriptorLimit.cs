using System.Runtime.InteropServices;

namespace ReflexRings.RankServer.Hosting;

/// <summary>How many files and sockets this process may hold open at once, where the system says.</summary>
internal static class DescriptorLimit
{
    /// <summary>Descriptors kept back from client connections: the database's pooled connections and files, the
    /// rank index, the log, the runtime's own, and the game's when the server runs inside it.</summary>
    public const int MinReserve = 256;

    // Where a system sets no limit, connections are still capped: each costs memory as well as a descriptor.
    private const int Unlimited = 100_000;

    /// <summary>The soft limit on open descriptors (the runtime raises it to the hard limit at start), or null
    /// where there is no such limit to read (Windows).</summary>
    public static long? Read()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        try
        {
            var resource = OperatingSystem.IsLinux() ? 7 : 8; // RLIMIT_NOFILE
            return getrlimit(resource, out var limit) == 0 ? (long)Math.Min(limit.Current, long.MaxValue) : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The most client connections to hold at once under <paramref name="limit"/> descriptors, of which
    /// <paramref name="inUse"/> are open already: what is left after the reserve, an eighth of the limit or
    /// <see cref="MinReserve"/>, whichever is more.</summary>
    public static int ConnectionCap(long? limit, int inUse)
    {
        if (limit is not { } descriptors || descriptors > Unlimited + MinReserve)
        {
            descriptors = Unlimited;
        }
        var reserve = Math.Max(MinReserve, descriptors / 8);
        return (int)Math.Max(16, descriptors - inUse - reserve);
    }

    /// <summary>Descriptors open now, where the system lists them; 0 where it does not.</summary>
    public static int InUse()
    {
        try
        {
            return OperatingSystem.IsLinux() ? Directory.GetFileSystemEntries("/proc/self/fd").Length : 0;
        }
        catch (IOException)
        {
            return 0;
        }
        catch (UnauthorizedAccessException)
        {
            return 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out RLimit limit);
}
