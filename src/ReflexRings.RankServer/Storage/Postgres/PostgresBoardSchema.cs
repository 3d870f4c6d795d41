/*
 * Holds the SQL that creates and first fills the tables behind the day and week boards and the
 * rank index. Create can run repeatedly; Backfill then fills one board and period from
 * rank_submission, so that table has to exist first. Afterwards PostgresSchema.Submit keeps the
 * windows current.
 */
namespace ReflexRings.RankServer.Storage.Postgres;

/// <summary>
/// The day and week boards (each name's best inside a window, kept in the same statement as rank_best) and the
/// journal of games not yet known to be in the rank index.
/// </summary>
internal static class PostgresBoardSchema
{
    /// <summary>
    /// to_regclass gives NULL for a missing table instead of an error, so this answers false.
    /// </summary>
    public const string Exists = "SELECT to_regclass('rank_best_window') IS NOT NULL";

    /// <summary>
    /// The CHECK allows a single owner row and the conflict clause keeps it, so the random
    /// key_prefix stays the same on later runs.
    /// </summary>
    public const string Create = """
        CREATE TABLE IF NOT EXISTS rank_best_window (
            board integer NOT NULL,
            period integer NOT NULL,
            name text NOT NULL,
            submission_id bigint NOT NULL,
            platform text NOT NULL,
            score integer NOT NULL,
            count_1 integer NOT NULL, count_2 integer NOT NULL, count_3 integer NOT NULL, count_4 integer NOT NULL,
            count_5 integer NOT NULL, count_6 integer NOT NULL, count_7 integer NOT NULL, count_8 integer NOT NULL,
            count_9 integer NOT NULL, count_10 integer NOT NULL,
            submitted_at timestamptz NOT NULL,
            PRIMARY KEY (board, period, name));
        CREATE INDEX IF NOT EXISTS rank_best_window_order
            ON rank_best_window (board, period, score DESC, submitted_at, submission_id);
        CREATE TABLE IF NOT EXISTS rank_index_pending (
            submission_id bigint PRIMARY KEY,
            noted_at timestamptz NOT NULL DEFAULT now());
        CREATE TABLE IF NOT EXISTS rank_index_owner (
            id integer PRIMARY KEY CHECK (id = 1),
            key_prefix text NOT NULL);
        INSERT INTO rank_index_owner (id, key_prefix)
            VALUES (1, 'reflex:rank:' || md5(random()::text || clock_timestamp()::text) || ':')
            ON CONFLICT (id) DO NOTHING;
        """;

    private const string Counts = "count_1, count_2, count_3, count_4, count_5, count_6, count_7, count_8, count_9, count_10";

    /// <summary>
    /// DISTINCT ON keeps each name's first row in the ORDER BY: of scores 5, 9 and 9, the earlier
    /// 9. Rows already present win.
    /// </summary>
    public const string Backfill = $"""
        INSERT INTO rank_best_window (board, period, submission_id, name, platform, score, {Counts}, submitted_at)
        SELECT DISTINCT ON (name) @board, @period, id, name, platform, score, {Counts}, submitted_at
        FROM rank_submission WHERE submitted_at >= @from
        ORDER BY name, score DESC, submitted_at, id
        ON CONFLICT DO NOTHING
        """;
}
