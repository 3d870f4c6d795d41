namespace ReflexRings.RankServer;

/// <summary>The per-user data folder the server keeps its SQLite file in by default.</summary>
internal static class RankDataFolder
{
    public const string DatabaseFileName = "ranking.db";

    /// <summary>"ranking.db" in the folder the game keeps its own files in.</summary>
    public static string DefaultDatabasePath() => Path.Combine(UserDataFolder.Default(), DatabaseFileName);
}
