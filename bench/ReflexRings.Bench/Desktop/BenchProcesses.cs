using System.Diagnostics;

namespace ReflexRings.Bench.Desktop;

/// <summary>What the whole-program figures share: finding the checkout they were built from, and running a build
/// step that must succeed.</summary>
internal static class BenchProcesses
{
    /// <summary>The folder above the bench's binaries that holds ReflexRings.slnx.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ReflexRings.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository root (ReflexRings.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs <paramref name="file"/> to its end, its output read and dropped; a failure throws.</summary>
    public static void Exec(string file, params string[] args)
    {
        using Process process = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true })!;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({process.ExitCode})");
        }
    }
}
