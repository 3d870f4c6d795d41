/*
 * Stores submissions one at a time inside a transaction that the caller begins on Connection and
 * commits itself. Open builds the connection and its four commands, and Write then runs the
 * insert, the upsert and the window statement in that order, because the later ones carry the id
 * the insert returned. The commands are reused and their parameter values overwritten on each
 * call, so one instance can serve only one Write at a time; SqliteWriter does this from its single
 * thread.
 */
using Microsoft.Data.Sqlite;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Storage.Sqlite;

/// <summary>The writer's connection and its prepared statements, kept for the connection's life.</summary>
internal sealed class SqliteStatements : IDisposable
{
    /// <summary>
    /// Names are counted from 1 and slots from 0: slot 0 binds to "$c1", slot 9 to "$c10".
    /// </summary>
    private static readonly string[] CountParameters = Enumerable.Range(1, ScoreSubmission.RingSlots).Select(i => "$c" + i).ToArray();

    private readonly SqliteCommand _insert;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _best;
    private readonly SqliteCommand _window;

    private SqliteStatements(SqliteConnection connection)
    {
        // Set before the first Command call, which creates its command from this property.
        Connection = connection;
        _insert = Command(SqliteSchema.InsertSubmission, withId: false);
        _upsert = Command(SqliteSchema.UpsertBest, withId: true);
        // Takes only a name, so it is built by hand and bypasses Bind, which would look up
        // parameters it lacks.
        _best = connection.CreateCommand();
        _best.CommandText = "SELECT score FROM rank_best WHERE name = $name";
        _best.Parameters.Add("$name", SqliteType.Text);
        _window = Command(SqliteBoardSchema.UpsertWindow, withId: true);
        _window.Parameters.Add("$board", SqliteType.Integer);
        _window.Parameters.Add("$period", SqliteType.Integer);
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
                // FULL flushes the log on every commit: an acknowledged submission survives a power cut.
                pragma.CommandText = "PRAGMA synchronous=FULL;";
                pragma.ExecuteNonQuery();
            }
            return new SqliteStatements(connection);
        }
        catch
        {
            // No instance exists yet to own the connection, so it is closed here before the caller
            // sees the error.
            connection.Dispose();
            throw;
        }
    }

    public SqliteWriteResult Write(SqliteTransaction transaction, ScoreSubmission submission, DateTimeOffset submittedAt)
    {
        var at = SqliteSchema.ToUnixMicros(submittedAt);
        Bind(_insert, transaction, submission, at);
        var id = (long)_insert.ExecuteScalar()!;
        Bind(_upsert, transaction, submission, at);
        _upsert.Parameters["$id"].Value = id;
        // Zero affected rows means the upsert left the name's row as it was, so this game is not
        // the new best.
        var isNewBest = _upsert.ExecuteNonQuery() > 0;
        var windowChanged = WriteWindows(transaction, submission, submittedAt, at, id);
        if (isNewBest)
        {
            return new SqliteWriteResult(id, true, submission.ScoreMicros, windowChanged);
        }
        // Reading in the same transaction also sees bests written by earlier submissions of the
        // batch, before they are committed.
        _best.Transaction = transaction;
        _best.Parameters["$name"].Value = submission.Name;
        return new SqliteWriteResult(id, false, (long)_best.ExecuteScalar()!, windowChanged);
    }

    private bool WriteWindows(SqliteTransaction transaction, ScoreSubmission submission, DateTimeOffset submittedAt, long at, long id)
    {
        Bind(_window, transaction, submission, at);
        _window.Parameters["$id"].Value = id;
        var changed = false;
        foreach (var board in RankBoards.Windowed)
        {
            _window.Parameters["$board"].Value = (int)board;
            _window.Parameters["$period"].Value = RankBoards.Period(board, submittedAt);
            // The |= operator still runs its right side once changed is true, so a change on one
            // board does not skip the write to the next.
            changed |= _window.ExecuteNonQuery() > 0;
        }
        return changed;
    }

    public void Dispose()
    {
        _insert.Dispose();
        _upsert.Dispose();
        _best.Dispose();
        _window.Dispose();
        Connection.Dispose();
    }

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

    /// <summary>
    /// Fills only the parameters Command adds for every statement. $id, $board and $period keep the
    /// previous submission's values until the caller sets them.
    /// </summary>
    private static void Bind(SqliteCommand command, SqliteTransaction transaction, ScoreSubmission submission, long at)
    {
        // Microsoft.Data.Sqlite refuses to run a command whose transaction is not the one open on
        // its connection, and each batch begins a new one.
        command.Transaction = transaction;
        var p = command.Parameters;
        p["$name"].Value = submission.Name;
        p["$platform"].Value = submission.Platform;
        p["$score"].Value = submission.ScoreMicros;
        for (var i = 0; i < ScoreSubmission.RingSlots; i++)
        {
            // Needs at least RingSlots counts; a shorter array throws here, before the statement
            // runs.
            p[CountParameters[i]].Value = submission.CountMicros[i];
        }
        p["$at"].Value = at;
    }
}
