using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ReflexRings.RankServer;

namespace ReflexRings.Bench.RankServer;

/// <summary>
/// POST "/new_update" accepted per second on a database of a million submissions: SQLite with synchronous=FULL
/// and PostgreSQL (when REFLEX_PG names one). One operation is one stored, acknowledged submission. Keyed games
/// carry an install key per name, so each one also checks (and a new name makes) the name's claim.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class RankServerSubmitBenchmarks
{
    private const int Requests = 10_000;
    private const int Distinct = 50_000;

    private RankDatabase _database = null!;
    private RankServerHost _host = null!;
    private byte[][] _requests = null!;
    private int _next;

    [ParamsSource(nameof(Stores))]
    public BenchStore Store { get; set; }

    [Params(1, 64)]
    public int Connections { get; set; }

    [Params(false, true)]
    public bool Keyed { get; set; }

    public static IEnumerable<BenchStore> Stores => BenchDatabases.Available;

    [GlobalSetup]
    public void Setup()
    {
        _database = BenchDatabases.Seed(Store);
        _host = RankServerHost.StartAsync(new RankServerOptions
        {
            Database = _database,
            LogOutput = TextWriter.Null,
            SubmitRateLimit = int.MaxValue,
        }).GetAwaiter().GetResult();
        // Games of seeded players (some beat their best) and of new ones, built before the clock runs.
        var random = new Random(7);
        _requests = new byte[Distinct][];
        for (var i = 0; i < Distinct; i++)
        {
            var name = random.Next(4) == 0 ? "newcomer-" + i : "player-" + random.Next(BenchDatabases.Names);
            var form = Form(name, random);
            if (Keyed)
            {
                form += "&key=" + KeyOf(name);
            }
            _requests[i] = LoopbackLoad.PostForm("/new_update", form);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        BenchDatabases.Remove(_database);
    }

    [Benchmark(OperationsPerInvoke = Requests)]
    public async Task<int> NewUpdate()
    {
        var first = _next;
        _next += Requests;
        var failures = await LoopbackLoad.RunAsync(_host.BaseAddress, Requests, Connections, i => _requests[(first + i) % Distinct]);
        return failures == 0 ? failures : throw new InvalidOperationException($"{failures} submissions failed");
    }

    // One install per name: a key of its own, the same every time the name comes round.
    private static string KeyOf(string name) =>
        Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(name)))
            .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static string Form(string name, Random random)
    {
        var rings = new float[10];
        var score = 0f;
        for (var r = 0; r < 5; r++)
        {
            rings[r] = (float)random.NextDouble();
            score += rings[r];
        }
        var culture = CultureInfo.InvariantCulture;
        var body = $"name={Uri.EscapeDataString(name)}&score={score.ToString("N6", culture)}&platform=Android";
        for (var i = 0; i < rings.Length; i++)
        {
            body += $"&count_{i + 1}={rings[i].ToString("N6", culture)}";
        }
        return body;
    }
}
