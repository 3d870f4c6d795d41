using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace ReflexRings.RankServer.Storage.Postgres;

/// <summary>What the submission statement said of one game, read before the commit and true once it is done.</summary>
internal readonly record struct PostgresWritten(long Id, bool IsNewBest, long Ahead, int Best, bool WindowTop, long Ties);

/// <summary>
/// Writes games in batches: a few loops, each taking every game waiting when it is free (up to
/// <see cref="MaxBatch"/>) and sending their statements in one round trip and one transaction, so one commit
/// (and one disk flush) stands for all of them. None is acknowledged before that commit. Under light load a
/// game goes alone, at once; the loops keep several batches in PostgreSQL at a time, since it spreads them
/// over its cores. A batch's games are written in name order, so two batches that share names take their row
/// locks in the same order and cannot deadlock; a batch that fails is written again one game at a time, so one
/// bad game fails alone.
/// </summary>
internal sealed class PostgresWriter : IAsyncDisposable
{
    public const int MaxBatch = 64;

    private readonly NpgsqlDataSource _source;
    private readonly ILogger _log;
    private readonly Channel<Pending> _queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(4096)
    {
        FullMode = BoundedChannelFullMode.Wait,
    });
    private readonly Task[] _loops;

    public PostgresWriter(NpgsqlDataSource source, int loops, ILogger log)
    {
        _source = source;
        _log = log;
        _loops = Enumerable.Range(0, loops).Select(_ => Task.Run(RunAsync)).ToArray();
    }

    /// <summary>Completes once the game's transaction has committed.</summary>
    public Task<PostgresWritten> WriteAsync(string name, Action<NpgsqlParameterCollection> bind)
    {
        var pending = new Pending(name, bind);
        if (!_queue.Writer.TryWrite(pending))
        {
            // A full queue means PostgreSQL has stopped keeping up; refusing is better than holding requests unbounded.
            throw new StoreUnavailableException(new TimeoutException("the write queue is full"));
        }
        return pending.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_loops);
    }

    private async Task RunAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var next))
            {
                batch.Add(next);
            }
            if (batch.Count == 0)
            {
                continue;
            }
            batch.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            try
            {
                var written = await WriteBatchAsync(batch);
                for (var i = 0; i < batch.Count; i++)
                {
                    batch[i].Done.TrySetResult(written[i]);
                }
            }
            catch (Exception ex) when (batch.Count > 1)
            {
                _log.LogWarning("storing a batch of {Count} games failed, storing them one by one: {Message}", batch.Count, ex.Message);
                foreach (var pending in batch)
                {
                    try
                    {
                        pending.Done.TrySetResult((await WriteBatchAsync([pending]))[0]);
                    }
                    catch (Exception one)
                    {
                        pending.Done.TrySetException(one);
                    }
                }
            }
            catch (Exception ex)
            {
                batch[0].Done.TrySetException(ex);
            }
        }
    }

    private async Task<PostgresWritten[]> WriteBatchAsync(List<Pending> batch)
    {
        // The request's own cancellation is not passed on: a game the database has taken is kept and
        // acknowledged even when its client has gone.
        await using var connection = await _source.OpenConnectionAsync(CancellationToken.None);
        await using var transaction = await connection.BeginTransactionAsync(CancellationToken.None);
        await using var command = new NpgsqlBatch(connection, transaction);
        foreach (var pending in batch)
        {
            var statement = new NpgsqlBatchCommand(PostgresSchema.Submit);
            pending.Bind(statement.Parameters);
            command.BatchCommands.Add(statement);
        }
        var written = new PostgresWritten[batch.Count];
        await using (var reader = await command.ExecuteReaderAsync(CancellationToken.None))
        {
            for (var i = 0; i < batch.Count; i++)
            {
                if (i > 0)
                {
                    await reader.NextResultAsync(CancellationToken.None);
                }
                await reader.ReadAsync(CancellationToken.None);
                written[i] = new PostgresWritten(reader.GetInt64(0), reader.GetBoolean(1), reader.GetInt64(2), reader.GetInt32(3),
                    reader.GetBoolean(5), reader.GetInt64(6));
            }
        }
        await transaction.CommitAsync(CancellationToken.None);
        return written;
    }

    private sealed class Pending
    {
        public Pending(string name, Action<NpgsqlParameterCollection> bind)
        {
            Name = name;
            Bind = bind;
        }

        public string Name { get; }

        public Action<NpgsqlParameterCollection> Bind { get; }

        // Continuations must not run on a writing loop, or one slow request would hold up its next batch.
        public TaskCompletionSource<PostgresWritten> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
