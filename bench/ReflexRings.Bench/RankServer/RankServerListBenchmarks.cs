using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using ReflexRings.RankServer;

namespace ReflexRings.Bench.RankServer;

/// <summary>
/// GET "/new_rank" on a server holding a million submissions, against a plain-text endpoint of the same server.
/// One operation is one answered request; the Ratio column is the list's cost relative to the plain text
/// (requests per second of the list / of the plain text = 1 / Ratio). The top is about 23 KB of JSON, 6 KB
/// gzipped for clients that send Accept-Encoding: gzip.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 8, iterationCount: 20)]
public class RankServerListBenchmarks
{
    private const int Requests = 100_000;
    private const int Connections = 64;
    private static readonly byte[] PlainTextBody = "ok\n"u8.ToArray();

    private RankDatabase _database = null!;
    private RankServerHost _host = null!;
    private byte[] _plainText = null!;
    private byte[] _top = null!;
    private byte[] _topGzip = null!;
    private byte[] _page = null!;

    [GlobalSetup]
    public void Setup()
    {
        _database = BenchDatabases.Seed(BenchStore.Sqlite);
        _host = RankServerHost.StartAsync(new RankServerOptions
        {
            Database = _database,
            LogOutput = TextWriter.Null,
        },
        endpoints => endpoints.MapGet("/plaintext", context =>
        {
            context.Response.ContentType = "text/plain; charset=utf-8";
            context.Response.ContentLength = PlainTextBody.Length;
            return context.Response.Body.WriteAsync(PlainTextBody).AsTask();
        })).GetAwaiter().GetResult();
        _plainText = LoopbackLoad.Get("/plaintext");
        _top = LoopbackLoad.Get("/new_rank");
        _topGzip = LoopbackLoad.Get("/new_rank", "Accept-Encoding: gzip\r\n");
        _page = LoopbackLoad.Get("/new_rank?offset=1000&limit=100");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        BenchDatabases.Remove(_database);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Requests)]
    public Task<int> PlainText() => Run(_plainText, Requests);

    [Benchmark(OperationsPerInvoke = Requests)]
    public Task<int> NewRankTop() => Run(_top, Requests);

    [Benchmark(OperationsPerInvoke = Requests)]
    public Task<int> NewRankTopGzip() => Run(_topGzip, Requests);

    // Not the cached top: every request reads the database. Fewer requests, the same per-request figure.
    [Benchmark(OperationsPerInvoke = Requests / 10)]
    public Task<int> NewRankPageAt1000() => Run(_page, Requests / 10);

    private async Task<int> Run(byte[] request, int count)
    {
        var failures = await LoopbackLoad.RunAsync(_host.BaseAddress, count, Connections, _ => request);
        return failures == 0 ? failures : throw new InvalidOperationException($"{failures} requests failed");
    }
}
