namespace ReflexRings.RankServer.Storage.Postgres;

/// <summary>
/// The same two tables as the SQLite store: every submission, and each name's best copied into rank_best, which
/// rank_best_order serves in list order. Scores are whole millionths.
/// </summary>
internal static class PostgresSchema
{
    public const string TopChannel = "reflex_rank_top";

    /// <summary>
    /// The channel of the servers that share the tables of one schema. NOTIFY reaches every listener of the
    /// database, so rankings kept in other schemas of it (each test's own, say) get channels of their own;
    /// the default schema keeps the plain name.
    /// </summary>
    public static string TopChannelFor(string? searchPath)
    {
        var schema = searchPath?.Split(',')[0].Trim().Trim('"') ?? "";
        if (schema.Length == 0 || schema is "public" or "$user")
        {
            return TopChannel;
        }
        var safe = schema.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') && schema.Length <= 40
            ? schema.ToLowerInvariant()
            : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(schema)))[..32].ToLowerInvariant();
        return TopChannel + "_" + safe;
    }

    // Two servers starting together must not both run CREATE TABLE; the lock ends with the transaction.
    public const string Create = """
        SELECT pg_advisory_xact_lock(52651937);
        CREATE TABLE IF NOT EXISTS rank_submission (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            name text NOT NULL,
            platform text NOT NULL,
            score integer NOT NULL,
            count_1 integer NOT NULL, count_2 integer NOT NULL, count_3 integer NOT NULL, count_4 integer NOT NULL,
            count_5 integer NOT NULL, count_6 integer NOT NULL, count_7 integer NOT NULL, count_8 integer NOT NULL,
            count_9 integer NOT NULL, count_10 integer NOT NULL,
            submitted_at timestamptz NOT NULL);
        CREATE TABLE IF NOT EXISTS rank_best (
            name text NOT NULL PRIMARY KEY,
            submission_id bigint NOT NULL,
            platform text NOT NULL,
            score integer NOT NULL,
            count_1 integer NOT NULL, count_2 integer NOT NULL, count_3 integer NOT NULL, count_4 integer NOT NULL,
            count_5 integer NOT NULL, count_6 integer NOT NULL, count_7 integer NOT NULL, count_8 integer NOT NULL,
            count_9 integer NOT NULL, count_10 integer NOT NULL,
            submitted_at timestamptz NOT NULL);
        CREATE INDEX IF NOT EXISTS rank_best_order ON rank_best (score DESC, submitted_at, submission_id);
        """;

    /// <summary>
    /// The column list shared by the three inserts of Submit and by ReadRank. An insert pairs
    /// columns and values by position and all ten are integers, so swapping two names here without
    /// swapping them in CountValues would store counts in the wrong columns without an error. In
    /// ReadRank the counts follow name and score, so count_1 is at index 2 and count_10 at index
    /// 11. It has to stay a constant, as the statements built from it are constants too.
    /// </summary>
    private const string Counts = "count_1, count_2, count_3, count_4, count_5, count_6, count_7, count_8, count_9, count_10";
    /// <summary>
    /// The parameters in the same order as Counts. Submit uses them three times, for
    /// rank_submission, rank_best and rank_best_window: the parts of one statement do not see each
    /// other's rows in the tables, so up and win cannot read the counts back from rank_submission
    /// and take only the id that ins returns.
    /// </summary>
    private const string CountValues = "@c1, @c2, @c3, @c4, @c5, @c6, @c7, @c8, @c9, @c10";

    /// <summary>
    /// One statement, so one round trip and one transaction: store the game, make it the name's best (and its best
    /// of the day and of the week) when it ranks ahead of the old one, note it for the rank index, count the bests
    /// ahead of it, and tell the other servers when a cached top changed.
    /// Every part sees the snapshot from before the statement, which the place arithmetic allows for.
    /// </summary>
    public const string Submit = $"""
        WITH ins AS (
            INSERT INTO rank_submission (name, platform, score, {Counts}, submitted_at)
            VALUES (@name, @platform, @score, {CountValues}, @at)
            RETURNING id),
        up AS (
            INSERT INTO rank_best (submission_id, name, platform, score, {Counts}, submitted_at)
            SELECT ins.id, @name, @platform, @score, {CountValues}, @at FROM ins
            ON CONFLICT (name) DO UPDATE SET
                submission_id = EXCLUDED.submission_id, platform = EXCLUDED.platform, score = EXCLUDED.score,
                count_1 = EXCLUDED.count_1, count_2 = EXCLUDED.count_2, count_3 = EXCLUDED.count_3,
                count_4 = EXCLUDED.count_4, count_5 = EXCLUDED.count_5, count_6 = EXCLUDED.count_6,
                count_7 = EXCLUDED.count_7, count_8 = EXCLUDED.count_8, count_9 = EXCLUDED.count_9,
                count_10 = EXCLUDED.count_10, submitted_at = EXCLUDED.submitted_at
            WHERE EXCLUDED.score > rank_best.score
               OR (EXCLUDED.score = rank_best.score
                   AND (EXCLUDED.submitted_at, EXCLUDED.submission_id) < (rank_best.submitted_at, rank_best.submission_id))
            RETURNING score),
        win AS (
            INSERT INTO rank_best_window (board, period, submission_id, name, platform, score, {Counts}, submitted_at)
            SELECT w.board, w.period, ins.id, @name, @platform, @score, {CountValues}, @at
            FROM ins, (VALUES (1, @day), (2, @week)) AS w (board, period)
            ON CONFLICT (board, period, name) DO UPDATE SET
                submission_id = EXCLUDED.submission_id, platform = EXCLUDED.platform, score = EXCLUDED.score,
                count_1 = EXCLUDED.count_1, count_2 = EXCLUDED.count_2, count_3 = EXCLUDED.count_3,
                count_4 = EXCLUDED.count_4, count_5 = EXCLUDED.count_5, count_6 = EXCLUDED.count_6,
                count_7 = EXCLUDED.count_7, count_8 = EXCLUDED.count_8, count_9 = EXCLUDED.count_9,
                count_10 = EXCLUDED.count_10, submitted_at = EXCLUDED.submitted_at
            WHERE EXCLUDED.score > rank_best_window.score
               OR (EXCLUDED.score = rank_best_window.score
                   AND (EXCLUDED.submitted_at, EXCLUDED.submission_id) < (rank_best_window.submitted_at, rank_best_window.submission_id))
            RETURNING board, period),
        pending AS (
            -- A game that raised no best leaves the index as it is, so it needs no note.
            INSERT INTO rank_index_pending (submission_id) SELECT id FROM ins
            WHERE @indexed AND (EXISTS (SELECT 1 FROM up) OR EXISTS (SELECT 1 FROM win))),
        win_ahead AS (
            -- Per board with its own constants, higher and equal scores apart, each walk ordered like the order
            -- index and limited: the planner then always walks that index and stops at the limit, where a
            -- filter over the whole window (or a scan of the table) would cost time in proportion to its size.
            SELECT (SELECT count(*) FROM (SELECT 1 FROM rank_best_window b
                                          WHERE b.board = 1 AND b.period = @day AND b.score > @score
                                          ORDER BY b.score DESC LIMIT @top) h)
                 + (SELECT count(*) FROM (SELECT 1 FROM rank_best_window b
                                          WHERE b.board = 1 AND b.period = @day AND b.score = @score
                                            AND (b.submitted_at, b.submission_id) < (@at, (SELECT id FROM ins))
                                          ORDER BY b.score DESC, b.submitted_at, b.submission_id LIMIT @top) e) AS n
            FROM win WHERE win.board = 1
            UNION ALL
            SELECT (SELECT count(*) FROM (SELECT 1 FROM rank_best_window b
                                          WHERE b.board = 2 AND b.period = @week AND b.score > @score
                                          ORDER BY b.score DESC LIMIT @top) h)
                 + (SELECT count(*) FROM (SELECT 1 FROM rank_best_window b
                                          WHERE b.board = 2 AND b.period = @week AND b.score = @score
                                            AND (b.submitted_at, b.submission_id) < (@at, (SELECT id FROM ins))
                                          ORDER BY b.score DESC, b.submitted_at, b.submission_id LIMIT @top) e)
            FROM win WHERE win.board = 2),
        ahead AS (
            SELECT h.n + e.n AS n, e.n AS ties
            FROM (SELECT count(*) AS n FROM (SELECT 1 FROM rank_best WHERE score > @score ORDER BY score DESC LIMIT @cap) x) h,
                 (SELECT count(*) AS n FROM (SELECT 1 FROM rank_best b, ins
                                             WHERE b.score = @score AND (b.submitted_at, b.submission_id) < (@at, ins.id)
                                             ORDER BY b.score DESC, b.submitted_at, b.submission_id LIMIT @cap) x) e),
        note AS (
            SELECT pg_notify(@channel, '') FROM ahead
            WHERE (EXISTS (SELECT 1 FROM up) AND ahead.n < @top) OR EXISTS (SELECT 1 FROM win_ahead WHERE n < @top))
        SELECT ins.id,
               EXISTS (SELECT 1 FROM up),
               ahead.n,
               COALESCE((SELECT score FROM up), (SELECT score FROM rank_best WHERE name = @name), @score),
               (SELECT count(*) FROM note),
               EXISTS (SELECT 1 FROM win_ahead WHERE n < @top),
               ahead.ties
        FROM ins, ahead
        """;

    public const string ReadRank = $"""
        SELECT name, score, {Counts}
        FROM rank_best ORDER BY score DESC, submitted_at, submission_id LIMIT @limit OFFSET @offset
        """;
}
