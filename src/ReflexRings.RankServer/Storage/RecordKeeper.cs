using Microsoft.Extensions.Logging;

namespace ReflexRings.RankServer.Storage;

/// <summary>Prunes the record once when the server starts and then every <see cref="Retention.Interval"/>, by
/// the server's clock; a prune that fails (the database away) is tried again at the next turn.</summary>
internal sealed class RecordKeeper : IAsyncDisposable
{
    private readonly IScoreStore _store;
    private readonly TimeSpan? _keepGames;
    private readonly TimeProvider _clock;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _one = new(1, 1);
    private Task _loop = Task.CompletedTask;

    public RecordKeeper(IScoreStore store, TimeSpan? keepGames, TimeProvider clock, ILogger log)
    {
        _store = store;
        _keepGames = keepGames;
        _clock = clock;
        _log = log;
    }

    public void Start() => _loop = Task.Run(() => RunAsync(_stop.Token));

    /// <summary>One prune now, by the clock; one at a time.</summary>
    public async Task<PruneResult> PruneAsync(CancellationToken ct)
    {
        await _one.WaitAsync(ct);
        try
        {
            var now = _clock.GetUtcNow();
            var pruned = await _store.PruneAsync(now, now - _keepGames, ct);
            if (pruned.Games > 0 || pruned.WindowEntries > 0)
            {
                _log.LogInformation("pruned the record: {Games} games older than {Days} days, {Entries} entries of past day and week windows",
                    pruned.Games, _keepGames?.TotalDays, pruned.WindowEntries);
            }
            return pruned;
        }
        finally
        {
            _one.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        try
        {
            await _loop;
        }
        catch (OperationCanceledException)
        {
            // Stopped in the middle of a prune; the next start goes on from where it is.
        }
        _stop.Dispose();
    }

    private async Task RunAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(Retention.Interval);
        do
        {
            try
            {
                await PruneAsync(ct);
            }
            catch (StoreUnavailableException ex)
            {
                _log.LogWarning("pruning the record failed, tried again in an hour: {Message}", ex.Message);
            }
        }
        while (await timer.WaitForNextTickAsync(ct));
    }
}
