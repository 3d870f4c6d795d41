namespace ReflexRings.RankServer;

/// <summary>The per-user data folder the server keeps its SQLite file in by default.</summary>
internal static class RankDataFolder
{
    public const string DatabaseFileName = "ranking.db";

    public static string DefaultDatabasePath() => Path.Combine(DefaultFolder(), DatabaseFileName);

    public static string DefaultFolder()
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
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid by the base-directory rules and is ignored.
        var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, "reflex-rings");
    }
}
