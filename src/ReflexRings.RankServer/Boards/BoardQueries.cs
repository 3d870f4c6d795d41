namespace ReflexRings.RankServer.Boards;

/// <summary>
/// The reads of a board, in SQL that SQLite and PostgreSQL both take. The all-time board is rank_best; the day
/// and week boards are rank_best_window, one set of rows per board and window. Every read walks an order index
/// (score DESC, submitted_at, submission_id): a neighbourhood is two short walks from the name's own entry, in
/// each direction the equal scores first and then the others, so it never counts or skips the places before it.
/// </summary>
internal sealed class BoardQueries
{
    private const string Counts = "count_1, count_2, count_3, count_4, count_5, count_6, count_7, count_8, count_9, count_10";
    private const string Row = "name, score, " + Counts + ", submitted_at, submission_id";

    private static readonly BoardQueries AllTime = new("rank_best", "");
    private static readonly BoardQueries Windowed = new("rank_best_window", "board = @board AND period = @period AND ");

    private BoardQueries(string table, string filter)
    {
        Entry = $"SELECT {Row} FROM {table} WHERE {filter}name = @name";
        // One round trip for a place: the entry with its counts. Unqualified columns inside the subqueries are
        // theirs; the entry's own are "me".
        var higher = $"(SELECT count(*) FROM {table} WHERE {filter}score > me.score)";
        var ties = $"(SELECT count(*) FROM {table} WHERE {filter}score = me.score AND (submitted_at, submission_id) < (me.submitted_at, me.submission_id))";
        EntryCounted = $"SELECT me.{Row.Replace(", ", ", me.", StringComparison.Ordinal)}, {higher} + {ties}, (SELECT count(*) FROM {table} WHERE {filter}1 = 1) "
            + $"FROM {table} AS me WHERE me.{filter.Replace("AND ", "AND me.", StringComparison.Ordinal)}name = @name";
        EntryWithTies = $"SELECT me.{Row.Replace(", ", ", me.", StringComparison.Ordinal)}, {ties} "
            + $"FROM {table} AS me WHERE me.{filter.Replace("AND ", "AND me.", StringComparison.Ordinal)}name = @name";
        EntryAhead = $"SELECT me.{Row.Replace(", ", ", me.", StringComparison.Ordinal)}, {higher} + {ties} "
            + $"FROM {table} AS me WHERE me.{filter.Replace("AND ", "AND me.", StringComparison.Ordinal)}name = @name";
        CountAhead = $"SELECT (SELECT count(*) FROM {table} WHERE {filter}score > @score) "
            + $"+ (SELECT count(*) FROM {table} WHERE {filter}score = @score AND (submitted_at, submission_id) < (@at, @id))";
        CountTiesAhead = $"SELECT count(*) FROM {table} WHERE {filter}score = @score AND (submitted_at, submission_id) < (@at, @id)";
        CountAll = $"SELECT count(*) FROM {table} WHERE {filter}1 = 1";
        // Integer division in both databases; one pass over the board, grouped by bin.
        Spread = $"SELECT CASE WHEN score / @width >= @last THEN @last ELSE score / @width END AS bin, count(*) "
            + $"FROM {table} WHERE {filter}1 = 1 GROUP BY 1";
        Page = $"SELECT {Row} FROM {table} WHERE {filter}1 = 1 ORDER BY score DESC, submitted_at, submission_id LIMIT @limit OFFSET @offset";
        Before = $"""
            SELECT {Row} FROM (
                SELECT {Row} FROM (SELECT {Row} FROM {table}
                                   WHERE {filter}score = @score AND (submitted_at, submission_id) < (@at, @id)
                                   ORDER BY submitted_at DESC, submission_id DESC LIMIT @limit) AS tie
                UNION ALL
                SELECT {Row} FROM (SELECT {Row} FROM {table} WHERE {filter}score > @score
                                   ORDER BY score, submitted_at DESC, submission_id DESC LIMIT @limit) AS higher
            ) AS near ORDER BY score, submitted_at DESC, submission_id DESC LIMIT @limit
            """;
        After = $"""
            SELECT {Row} FROM (
                SELECT {Row} FROM (SELECT {Row} FROM {table}
                                   WHERE {filter}score = @score AND (submitted_at, submission_id) > (@at, @id)
                                   ORDER BY submitted_at, submission_id LIMIT @limit) AS tie
                UNION ALL
                SELECT {Row} FROM (SELECT {Row} FROM {table} WHERE {filter}score < @score
                                   ORDER BY score DESC, submitted_at, submission_id LIMIT @limit) AS lower
            ) AS near ORDER BY score DESC, submitted_at, submission_id LIMIT @limit
            """;
        // Both walks in one round trip; the last column tells ahead (0) from behind (1).
        Around = $"SELECT {Row}, 0 AS side FROM ({Before.Replace("@limit", "@before", StringComparison.Ordinal)}) AS ahead "
            + $"UNION ALL SELECT {Row}, 1 AS side FROM ({After.Replace("@limit", "@after", StringComparison.Ordinal)}) AS behind";
    }

    /// <summary>The name's entry: the columns of <see cref="Row"/>.</summary>
    public string Entry { get; }

    /// <summary>The name's entry, then the entries ahead of it and all entries of the board.</summary>
    public string EntryCounted { get; }

    /// <summary>The name's entry, then the entries ahead of it.</summary>
    public string EntryAhead { get; }

    /// <summary>Up to @before entries just ahead of (@score, @at, @id) and up to @after just behind, with a last
    /// column 0 for ahead and 1 for behind, in no particular order.</summary>
    public string Around { get; }

    /// <summary>The name's entry, then the equal scores ahead of it (the rest comes from the rank index).</summary>
    public string EntryWithTies { get; }

    /// <summary>Entries ranked ahead of (@score, @at, @id): higher, or equal and earlier.</summary>
    public string CountAhead { get; }

    /// <summary>The board's names per score bin of @width, the bins from @last on in one: (bin, count) rows.</summary>
    public string Spread { get; }

    /// <summary>Only the equal scores ahead: the part a rank index cannot tell.</summary>
    public string CountTiesAhead { get; }

    public string CountAll { get; }

    public string Page { get; }

    /// <summary>Up to @limit entries just ahead of (@score, @at, @id), nearest first.</summary>
    public string Before { get; }

    /// <summary>Up to @limit entries just behind (@score, @at, @id), nearest first.</summary>
    public string After { get; }

    public static BoardQueries For(RankBoard board) => board == RankBoard.All ? AllTime : Windowed;
}
