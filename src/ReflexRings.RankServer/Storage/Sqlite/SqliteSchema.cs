namespace ReflexRings.RankServer.Storage.Sqlite;

/// <summary>
/// Every submission is kept in rank_submission; rank_best holds each name's best game (a copy of its columns)
/// and is updated in the same transaction, so the list is read in order from rank_best_order without a scan.
/// Scores are whole millionths; submitted_at is microseconds since 1970 UTC.
/// </summary>
internal static class SqliteSchema
{
    public const string Create = """
        PRAGMA journal_mode=WAL;
        CREATE TABLE IF NOT EXISTS rank_submission (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            platform TEXT NOT NULL,
            score INTEGER NOT NULL,
            count_1 INTEGER NOT NULL, count_2 INTEGER NOT NULL, count_3 INTEGER NOT NULL, count_4 INTEGER NOT NULL,
            count_5 INTEGER NOT NULL, count_6 INTEGER NOT NULL, count_7 INTEGER NOT NULL, count_8 INTEGER NOT NULL,
            count_9 INTEGER NOT NULL, count_10 INTEGER NOT NULL,
            submitted_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS rank_best (
            name TEXT NOT NULL PRIMARY KEY,
            submission_id INTEGER NOT NULL,
            platform TEXT NOT NULL,
            score INTEGER NOT NULL,
            count_1 INTEGER NOT NULL, count_2 INTEGER NOT NULL, count_3 INTEGER NOT NULL, count_4 INTEGER NOT NULL,
            count_5 INTEGER NOT NULL, count_6 INTEGER NOT NULL, count_7 INTEGER NOT NULL, count_8 INTEGER NOT NULL,
            count_9 INTEGER NOT NULL, count_10 INTEGER NOT NULL,
            submitted_at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS rank_best_order ON rank_best (score DESC, submitted_at, submission_id);
        """;

    public const string Columns =
        "name, platform, score, count_1, count_2, count_3, count_4, count_5, count_6, count_7, count_8, count_9, count_10, submitted_at";

    public const string InsertSubmission =
        "INSERT INTO rank_submission (" + Columns + ") VALUES ($name, $platform, $score, $c1, $c2, $c3, $c4, $c5, $c6, $c7, $c8, $c9, $c10, $at) RETURNING id";

    // A new game replaces the best only when it ranks ahead of it: higher, or equal and earlier.
    public const string UpsertBest = """
        INSERT INTO rank_best (submission_id, name, platform, score, count_1, count_2, count_3, count_4, count_5,
                               count_6, count_7, count_8, count_9, count_10, submitted_at)
        VALUES ($id, $name, $platform, $score, $c1, $c2, $c3, $c4, $c5, $c6, $c7, $c8, $c9, $c10, $at)
        ON CONFLICT (name) DO UPDATE SET
            submission_id = excluded.submission_id, platform = excluded.platform, score = excluded.score,
            count_1 = excluded.count_1, count_2 = excluded.count_2, count_3 = excluded.count_3,
            count_4 = excluded.count_4, count_5 = excluded.count_5, count_6 = excluded.count_6,
            count_7 = excluded.count_7, count_8 = excluded.count_8, count_9 = excluded.count_9,
            count_10 = excluded.count_10, submitted_at = excluded.submitted_at
        WHERE excluded.score > rank_best.score
           OR (excluded.score = rank_best.score
               AND (excluded.submitted_at, excluded.submission_id) < (rank_best.submitted_at, rank_best.submission_id))
        """;

    // Two bounded walks of the order index: the higher scores, then the equal scores that came earlier.
    public const string CountAhead = """
        SELECT (SELECT count(*) FROM (SELECT 1 FROM rank_best WHERE score > $score LIMIT $cap))
             + (SELECT count(*) FROM (SELECT 1 FROM rank_best
                                      WHERE score = $score AND (submitted_at, submission_id) < ($at, $id) LIMIT $cap))
        """;

    public const string ReadRank = """
        SELECT name, score, count_1, count_2, count_3, count_4, count_5, count_6, count_7, count_8, count_9, count_10
        FROM rank_best ORDER BY score DESC, submitted_at, submission_id LIMIT $limit OFFSET $offset
        """;

    public static long ToUnixMicros(DateTimeOffset at) => (at.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / 10;
}
