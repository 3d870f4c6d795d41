/*
 * Stores games through five commands that are built once on one connection and rebound for each
 * game. Open prepares the connection, the constructor builds the commands, and Write runs them in
 * a fixed order, leaving the windowed boards to WriteWindows. The parameter values are shared
 * state overwritten by each call, so an instance serves one write at a time. Nothing is committed
 * here: the caller begins the transaction on Connection and commits it, and SqliteWriter discards
 * the whole instance when a batch fails.
 */
using Microsoft.Data.Sqlite;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Storage.Sqlite;

/// <summary>The writer's connection and its prepared statements, kept for the connection's life.</summary>
internal sealed class SqliteStatements : IDisposable
{
    /// <summary>
    /// Entry i holds the name numbered i + 1, so entry 0 is $c1. Command and Bind both take the
    /// names from here, which keeps them in step.
    /// </summary>
    private static readonly string[] CountParameters = Enumerable.Range(1, ScoreSubmission.RingSlots).Select(i => "$c" + i).ToArray();

    private readonly SqliteCommand _insert;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _best;
    private readonly SqliteCommand _window;
    private readonly SqliteCommand _windowBest;

    private SqliteStatements(SqliteConnection connection)
    {
        // Set first, because Command creates its commands from this property.
        Connection = connection;
        // Has no $id parameter, since the id is what this statement returns.
        _insert = Command(SqliteSchema.InsertSubmission, withId: false);
        _upsert = Command(SqliteSchema.UpsertBest, withId: true);
        _best = connection.CreateCommand();
        _best.CommandText = "SELECT score FROM rank_best WHERE name = $name";
        _best.Parameters.Add("$name", SqliteType.Text);
        _window = Command(SqliteBoardSchema.UpsertWindow, withId: true);
        _window.Parameters.Add("$board", SqliteType.Integer);
        _window.Parameters.Add("$period", SqliteType.Integer);
        _windowBest = connection.CreateCommand();
        _windowBest.CommandText = "SELECT score FROM rank_best_window WHERE board = $board AND period = $period AND name = $name";
        _windowBest.Parameters.Add("$board", SqliteType.Integer);
        _windowBest.Parameters.Add("$period", SqliteType.Integer);
        _windowBest.Parameters.Add("$name", SqliteType.Text);
    }

    public SqliteConnection Connection { get; }

    public static SqliteStatements Open(string connectionString)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            using (var pragma = connection.CreateCommand())
            {
                // FULL flushes the log on every commit: an acknowledged submission survives a power cut. The
                // writer walks three tables' indexes per game; SQLite's default 2 MB of cache would read most
                // of their pages again from the file each time at a million names.
                pragma.CommandText = "PRAGMA synchronous=FULL; PRAGMA cache_size=-262144;";
                // A negative cache_size counts KiB, so 262144 means 256 MiB. Both settings belong
                // to this connection and not to the file, so each newly opened one needs them
                // again.
                pragma.ExecuteNonQuery();
            }
            return new SqliteStatements(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Writes one game; what it moved on each board goes into <paramref name="changes"/>, for the rank
    /// index once the transaction is committed.</summary>
    public SqliteWriteResult Write(SqliteTransaction transaction, ScoreSubmission submission, DateTimeOffset submittedAt,
        List<RankChange> changes)
    {
        var at = SqliteSchema.ToUnixMicros(submittedAt);
        Bind(_insert, transaction, submission, at);
        // The insert comes first because the upserts of the best and of the windows store the id
        // it returns.
        var id = (long)_insert.ExecuteScalar()!;
        // The best before the game: where the name leaves from on the board if the game beats it.
        _best.Transaction = transaction;
        _best.Parameters["$name"].Value = submission.Name;
        // Null when the name has no best yet. Earlier games of the same batch are visible in the
        // shared transaction, so two improving games of one name chain: null to 700, then 700 to
        // 900.
        var before = _best.ExecuteScalar() as long?;
        Bind(_upsert, transaction, submission, at);
        _upsert.Parameters["$id"].Value = id;
        // Zero affected rows means that the earlier best stands.
        var isNewBest = _upsert.ExecuteNonQuery() > 0;
        if (isNewBest)
        {
            changes.Add(new RankChange(RankBoard.All, 0, before, submission.ScoreMicros));
        }
        // Runs even without a new overall best: a game of 700 under an old best of 900 can still
        // lead its name's current period.
        var windowChanged = WriteWindows(transaction, submission, submittedAt, at, id, changes);
        // The null-forgiving read relies on the upsert always writing a row for a name that has
        // none, so that no new best implies an earlier one. With 900 before and a game of 700 that
        // changes nothing, 900 is returned.
        return new SqliteWriteResult(id, isNewBest, isNewBest ? submission.ScoreMicros : before!.Value, windowChanged);
    }

    private bool WriteWindows(SqliteTransaction transaction, ScoreSubmission submission, DateTimeOffset submittedAt, long at, long id,
        List<RankChange> changes)
    {
        // Binds what is the same for every board once; the loop changes only the board and the
        // period.
        Bind(_window, transaction, submission, at);
        _window.Parameters["$id"].Value = id;
        _windowBest.Transaction = transaction;
        _windowBest.Parameters["$name"].Value = submission.Name;
        var changed = false;
        foreach (var board in RankBoards.Windowed)
        {
            // Taken from the submission time, not the clock, so a game that waits in the queue
            // past a period's end still counts where it was played.
            var period = RankBoards.Period(board, submittedAt);
            _windowBest.Parameters["$board"].Value = (int)board;
            _windowBest.Parameters["$period"].Value = period;
            // Has to be read before the upsert below replaces the score; null when the name is new
            // to this period.
            var before = _windowBest.ExecuteScalar() as long?;
            _window.Parameters["$board"].Value = (int)board;
            _window.Parameters["$period"].Value = period;
            if (_window.ExecuteNonQuery() > 0)
            {
                // One changed board is enough for a true result, while each changed board adds its
                // own entry to the list.
                changed = true;
                changes.Add(new RankChange(board, period, before, submission.ScoreMicros));
            }
        }
        return changed;
    }

    public void Dispose()
    {
        _insert.Dispose();
        _upsert.Dispose();
        _best.Dispose();
        _window.Dispose();
        _windowBest.Dispose();
        Connection.Dispose();
    }

    /// <summary>
    /// Declares the parameters without values. Bind fills all but $id, $board and $period, which
    /// the caller must set itself; one forgotten on a later game would silently keep the value of
    /// the game before.
    /// </summary>
    private SqliteCommand Command(string sql, bool withId)
    {
        var command = Connection.CreateCommand();
        command.CommandText = sql;
        if (withId)
        {
            command.Parameters.Add("$id", SqliteType.Integer);
        }
        command.Parameters.Add("$name", SqliteType.Text);
        command.Parameters.Add("$platform", SqliteType.Text);
        command.Parameters.Add("$score", SqliteType.Integer);
        for (var i = 1; i <= ScoreSubmission.RingSlots; i++)
        {
            command.Parameters.Add(CountParameters[i - 1], SqliteType.Integer);
        }
        command.Parameters.Add("$at", SqliteType.Integer);
        return command;
    }

    private static void Bind(SqliteCommand command, SqliteTransaction transaction, ScoreSubmission submission, long at)
    {
        // Each batch has its own transaction, and the driver refuses a command that does not carry
        // the connection's current one.
        command.Transaction = transaction;
        var p = command.Parameters;
        p["$name"].Value = submission.Name;
        p["$platform"].Value = submission.Platform;
        p["$score"].Value = submission.ScoreMicros;
        for (var i = 0; i < ScoreSubmission.RingSlots; i++)
        {
            // Expects at least RingSlots counts in the submission; the first goes to $c1.
            p[CountParameters[i]].Value = submission.CountMicros[i];
        }
        p["$at"].Value = at;
    }
}
