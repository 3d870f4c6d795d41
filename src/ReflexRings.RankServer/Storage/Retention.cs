using ReflexRings.RankServer.Boards;

namespace ReflexRings.RankServer.Storage;

/// <summary>What the record keeps: games younger than the setting, and the day and week windows someone can
/// still read (the current one, and the one before it for the requests in flight at the turn).</summary>
internal static class Retention
{
    /// <summary>Games kept by default: a season of a player's games, far longer than any board reads back.</summary>
    public static readonly TimeSpan DefaultKeepGames = TimeSpan.FromDays(90);

    /// <summary>The least a setting may keep: the current ISO week's games, from which a board is rebuilt.</summary>
    public static readonly TimeSpan LeastKeepGames = TimeSpan.FromDays(8);

    /// <summary>How often a server prunes; also once at start-up.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromHours(1);

    /// <summary>Rows one statement deletes, so no prune holds the writer (SQLite) or many row locks for long.</summary>
    public const int Batch = 5_000;

    /// <summary>The oldest window of each board that is kept at <paramref name="now"/>.</summary>
    public static int OldestKeptPeriod(RankBoard board, DateTimeOffset now) =>
        board == RankBoard.Day ? RankBoards.Period(RankBoard.Day, now) - 1 : RankBoards.Period(RankBoard.Week, now) - 7;
}

/// <summary>What one prune deleted.</summary>
internal readonly record struct PruneResult(long Games, long WindowEntries);
