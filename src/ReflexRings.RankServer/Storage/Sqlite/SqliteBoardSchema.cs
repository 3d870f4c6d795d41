namespace ReflexRings.RankServer.Storage.Sqlite;

/// <summary>
/// The day and week boards: each name's best inside a window, kept like rank_best and in the same transaction,
/// one set of rows per board (1 day, 2 week) and window (the number of its first day since 1970-01-01 UTC).
/// </summary>
internal static class SqliteBoardSchema
{
    public const string Exists = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'rank_best_window'";

    public const string Create = """
        CREATE TABLE IF NOT EXISTS rank_best_window (
            board INTEGER NOT NULL,
            period INTEGER NOT NULL,
            name TEXT NOT NULL,
            submission_id INTEGER NOT NULL,
            platform TEXT NOT NULL,
            score INTEGER NOT NULL,
            count_1 INTEGER NOT NULL, count_2 INTEGER NOT NULL, count_3 INTEGER NOT NULL, count_4 INTEGER NOT NULL,
            count_5 INTEGER NOT NULL, count_6 INTEGER NOT NULL, count_7 INTEGER NOT NULL, count_8 INTEGER NOT NULL,
            count_9 INTEGER NOT NULL, count_10 INTEGER NOT NULL,
            submitted_at INTEGER NOT NULL,
            PRIMARY KEY (board, period, name));
        CREATE INDEX IF NOT EXISTS rank_best_window_order
            ON rank_best_window (board, period, score DESC, submitted_at, submission_id);
        """;

    private const string Counts = "count_1, count_2, count_3, count_4, count_5, count_6, count_7, count_8, count_9, count_10";

    // Same rule as the all-time best: a game replaces the window's best when higher, or equal and earlier.
    public const string UpsertWindow = $"""
        INSERT INTO rank_best_window (board, period, submission_id, name, platform, score, {Counts}, submitted_at)
        VALUES ($board, $period, $id, $name, $platform, $score, $c1, $c2, $c3, $c4, $c5, $c6, $c7, $c8, $c9, $c10, $at)
        ON CONFLICT (board, period, name) DO UPDATE SET
            submission_id = excluded.submission_id, platform = excluded.platform, score = excluded.score,
            count_1 = excluded.count_1, count_2 = excluded.count_2, count_3 = excluded.count_3,
            count_4 = excluded.count_4, count_5 = excluded.count_5, count_6 = excluded.count_6,
            count_7 = excluded.count_7, count_8 = excluded.count_8, count_9 = excluded.count_9,
            count_10 = excluded.count_10, submitted_at = excluded.submitted_at
        WHERE excluded.score > rank_best_window.score
           OR (excluded.score = rank_best_window.score
               AND (excluded.submitted_at, excluded.submission_id) < (rank_best_window.submitted_at, rank_best_window.submission_id))
        """;

    // A database from before the boards existed: its games of the current windows are put on them once.
    public const string Backfill = $"""
        INSERT OR IGNORE INTO rank_best_window (board, period, submission_id, name, platform, score, {Counts}, submitted_at)
        SELECT $board, $period, id, name, platform, score, {Counts}, submitted_at FROM (
            SELECT *, row_number() OVER (PARTITION BY name ORDER BY score DESC, submitted_at, id) AS r
            FROM rank_submission WHERE submitted_at >= $from) AS s
        WHERE r = 1
        """;
}
