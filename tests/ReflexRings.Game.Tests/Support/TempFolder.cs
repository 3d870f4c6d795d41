/*
 * Gives a test a uniquely named folder under the system's temp path, made at construction and
 * removed on Dispose, where a failed delete is swallowed so that cleanup cannot fail the test.
 */
namespace ReflexRings.Game.Tests.Support;

/// <summary>A data folder that outlives one game, for tests that restart on the same files.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "reflex-rings-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            // A test may have made the folder read-only, which would stop the delete on Unix.
            MakeWritable(Path);
            // A test may also have put a regular file at this path.
            if (Directory.Exists(Path))
            {
                Directory.Delete(Path, recursive: true);
            }
            else if (File.Exists(Path))
            {
                File.Delete(Path);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void MakeWritable(string path)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(path))
        {
            return;
        }

        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (var dir in Directory.GetDirectories(path))
        {
            MakeWritable(dir);
        }
    }
}
