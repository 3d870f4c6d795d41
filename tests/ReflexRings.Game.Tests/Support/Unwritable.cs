namespace ReflexRings.Game.Tests.Support;

/// <summary>Makes a data folder that nothing can be written to, also for a user whom permissions do not stop.</summary>
public static class Unwritable
{
    /// <summary>
    /// Makes the folder read-only. Where that does not stop a write (root), the folder and its parent are
    /// replaced by a regular file, so the folder can neither be written nor made again.
    /// </summary>
    public static void Make(string folder)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            if (!CanWrite(folder))
            {
                return;
            }

            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var parent = Path.GetDirectoryName(folder)!;
        Directory.Delete(parent, recursive: true);
        File.WriteAllText(parent, "not a folder");
    }

    private static bool CanWrite(string folder)
    {
        var probe = Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
