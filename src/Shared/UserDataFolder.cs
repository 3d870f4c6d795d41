namespace ReflexRings;

/// <summary>
/// The per-user data folder of Reflex Rings, the one rule for the game and the standalone ranking server: both
/// compile this file, so a player's save file and a local server's database sit side by side.
/// </summary>
internal static class UserDataFolder
{
    /// <summary>The platform's usual per-user data folder, read from the running user's environment.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "ReflexRings");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "ReflexRings");
        }
        return ForXdg(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    /// <summary>The folder on a freedesktop system: under XDG_DATA_HOME, or ~/.local/share when it is unset, empty
    /// or relative (the base-directory rules call a relative value invalid and have it ignored).</summary>
    public static string ForXdg(string? xdgDataHome, string home)
    {
        var dataHome = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, "reflex-rings");
    }
}
