/*
 * Measures three reads straight on the score store, with no HTTP server in between. For each store
 * in turn, setup seeds a database and opens the store on it; the benchmarks then share that store
 * and write nothing, so their order doesn't matter. Cleanup undoes the two steps in reverse.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using ReflexRings.RankServer;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Storage;

namespace ReflexRings.Bench.RankServer;

/// <summary>The list query itself, in the database, on a million submissions of 200,000 players; and the ranking
/// page's picture of the board, one grouped pass over all of them.</summary>
[MemoryDiagnoser]
public class RankQueryBenchmarks
{
    private RankDatabase _database = null!;
    private IScoreStore _store = null!;

    [ParamsSource(nameof(Stores))]
    public BenchStore Store { get; set; }

    public static IEnumerable<BenchStore> Stores => BenchDatabases.Available;

    [GlobalSetup]
    public void Setup()
    {
        _database = BenchDatabases.Seed(Store);
        _store = ScoreStoreFactory.Create(_database, TimeSpan.FromSeconds(30), NullLogger.Instance);
        _store.InitializeAsync(CancellationToken.None).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store goes first, so it has let go of the database when that is removed.
        _store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        BenchDatabases.Remove(_database);
    }

    [Benchmark(Baseline = true)]
    public async Task<int> Top100() => (await _store.ReadRankAsync(0, RankLimits.DefaultLimit, CancellationToken.None)).Count;

    /// <summary>
    /// The same page size as the baseline from offset 10,000, so the ratio shows what depth costs.
    /// </summary>
    [Benchmark]
    public async Task<int> Page100At10000() => (await _store.ReadRankAsync(10_000, RankLimits.DefaultLimit, CancellationToken.None)).Count;

    [Benchmark]
    public async Task<long> SpreadOfAllTime() =>
        (await _store.ReadSpreadAsync(RankBoard.All, RankBoards.Period(RankBoard.All, DateTimeOffset.UtcNow), 250_000, 40, CancellationToken.None)).Sum();
}
