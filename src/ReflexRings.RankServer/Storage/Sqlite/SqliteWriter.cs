using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Claims;

namespace ReflexRings.RankServer.Storage.Sqlite;

/// <summary>
/// The one thread that writes. Submissions that arrive while a commit is under way, or while the batch before
/// them is being written, are written together in one transaction, so with synchronous=FULL one disk flush acknowledges many of them; none is acknowledged
/// before its transaction is committed. The writer does only the writes, and hands what each commit changed on
/// the boards to the in-process rank index; places are found by the requests themselves, in parallel, on
/// reading connections.
/// </summary>
internal sealed class SqliteWriter : IDisposable
{
    private const int QueueLimit = 4096;
    private const int MaxBatch = 256;

    private readonly string _connectionString;
    private readonly ILogger _log;
    private readonly InProcessRankIndex _index;
    private readonly BlockingCollection<SqlitePendingWrite> _queue = new(QueueLimit);
    private readonly Thread _thread;
    private SqliteStatements? _statements;

    public SqliteWriter(string connectionString, ILogger log, InProcessRankIndex index)
    {
        _connectionString = connectionString;
        _log = log;
        _index = index;
        _thread = new Thread(Run) { IsBackground = true, Name = "rank-sqlite-writer" };
        _thread.Start();
    }

    public Task<SqliteWriteResult> EnqueueAsync(SqlitePendingWrite write)
    {
        // A full queue means the disk has stopped keeping up; refusing is better than holding requests unbounded.
        if (!_queue.TryAdd(write))
        {
            throw new StoreUnavailableException(new TimeoutException("the write queue is full"));
        }
        return write.Done.Task;
    }

    private SqliteWriteResult Write(SqliteTransaction transaction, SqlitePendingWrite write, List<RankChange> changes)
    {
        if (write.Claim is { } claim)
        {
            var verdict = SqliteNameClaims.ClaimInTransaction(_statements!.Connection, transaction, claim);
            if (verdict is ClaimVerdict.Taken or ClaimVerdict.LimitReached or ClaimVerdict.AddressLimitReached)
            {
                return new SqliteWriteResult(0, false, 0, false, verdict);
            }
        }
        return _statements!.Write(transaction, write.Submission, write.SubmittedAt, changes);
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join();
        _statements?.Dispose();
        _queue.Dispose();
    }

    private void Run()
    {
        var batch = new List<SqlitePendingWrite>(MaxBatch);
        var outcomes = new List<SqliteWriteResult>(MaxBatch);
        foreach (var first in _queue.GetConsumingEnumerable())
        {
            batch.Clear();
            outcomes.Clear();
            batch.Add(first);
            try
            {
                WriteBatch(batch, outcomes);
            }
            catch (Exception ex)
            {
                _log.LogWarning("storing {Count} submissions failed: {Message}", batch.Count, ex.Message);
                // The connection may be what broke; the next batch opens a fresh one.
                _statements?.Dispose();
                _statements = null;
                Exception failure = StoreUnavailableException.IsDatabaseFailure(ex) ? new StoreUnavailableException(ex) : ex;
                foreach (var write in batch)
                {
                    write.Done.TrySetException(failure);
                }
                continue;
            }
            for (var i = 0; i < batch.Count; i++)
            {
                batch[i].Done.TrySetResult(outcomes[i]);
            }
        }
    }

    private void WriteBatch(List<SqlitePendingWrite> batch, List<SqliteWriteResult> outcomes)
    {
        _statements ??= SqliteStatements.Open(_connectionString);
        using var transaction = _statements.Connection.BeginTransaction(deferred: false);
        var changes = new List<RankChange>(batch.Count * 3);
        // Games that arrive while the batch is being written join it: one more flush is dearer than the wait.
        for (var written = 0; written < batch.Count; written++)
        {
            var write = batch[written];
            outcomes.Add(Write(transaction, write, changes));
            while (written == batch.Count - 1 && batch.Count < MaxBatch && _queue.TryTake(out var next))
            {
                batch.Add(next);
            }
        }
        _index.Commit(transaction.Commit, changes);
    }
}
