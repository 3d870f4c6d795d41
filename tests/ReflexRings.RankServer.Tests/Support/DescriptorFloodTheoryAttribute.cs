namespace ReflexRings.RankServer.Tests.Support;

/// <summary>A theory that starts the server under <c>prlimit --nofile</c> and floods it from this process;
/// skipped with the reason where prlimit is missing or this process may not open enough sockets.</summary>
public sealed class DescriptorFloodTheoryAttribute : TheoryAttribute
{
    public const int ServerLimit = 1024;
    public const int Connections = 1500;

    public DescriptorFloodTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "descriptor limits are tested on Linux";
        }
        else if (!File.Exists("/usr/bin/prlimit") && !File.Exists("/bin/prlimit"))
        {
            Skip = "prlimit (util-linux) is not installed";
        }
        else if (OwnLimit() is { } own && own < Connections + 500)
        {
            Skip = $"this process may open {own} descriptors, fewer than the {Connections} connections and the test's own";
        }
    }

    private static long? OwnLimit()
    {
        var line = File.ReadLines("/proc/self/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal));
        var soft = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(3);
        return long.TryParse(soft, out var value) ? value : null;
    }
}
