using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ReflexRings.RankServer;

namespace ReflexRings.Bench.RankServer;

/// <summary>
/// GET "/" (the ranking page of the all-time top, rendered from the list cache) beside GET "/new_rank" (the
/// cached list itself) on a server holding a million submissions. One operation is one answered request; the
/// Ratio column is the page's cost relative to the list (requests per second = 1 / (Mean) each). "Revalidated"
/// is a browser that already has the page and asks with its tag: a 304 without a body.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 12)]
public class RankPageBenchmarks
{
    private const int Requests = 40_000;
    private const int Connections = 64;

    private RankDatabase _database = null!;
    private RankServerHost _host = null!;
    private byte[] _list = null!;
    private byte[] _listGzip = null!;
    private byte[] _page = null!;
    private byte[] _pageGzip = null!;
    private byte[] _pageRevalidated = null!;

    [GlobalSetup]
    public void Setup()
    {
        _database = BenchDatabases.Seed(BenchStore.Sqlite);
        _host = RankServerHost.StartAsync(new RankServerOptions { Database = _database, LogOutput = TextWriter.Null })
            .GetAwaiter().GetResult();
        const string browser = "Accept-Language: ko-KR,ko;q=0.9,en;q=0.8\r\n";
        _list = LoopbackLoad.Get("/new_rank");
        _listGzip = LoopbackLoad.Get("/new_rank", "Accept-Encoding: gzip\r\n");
        _page = LoopbackLoad.Get("/", browser);
        _pageGzip = LoopbackLoad.Get("/", browser + "Accept-Encoding: gzip\r\n");
        using var client = new HttpClient { BaseAddress = _host.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/");
        request.Headers.TryAddWithoutValidation("Accept-Language", "ko-KR,ko;q=0.9,en;q=0.8");
        request.Headers.TryAddWithoutValidation("Accept-Encoding", "gzip");
        using var response = client.Send(request);
        var tag = response.Headers.ETag?.Tag ?? throw new InvalidOperationException("the page has no tag");
        _pageRevalidated = LoopbackLoad.Get("/", browser + "Accept-Encoding: gzip\r\nIf-None-Match: " + tag + "\r\n");
        var html = client.GetStringAsync("/").GetAwaiter().GetResult();
        Console.WriteLine($"// page: {html.Length} bytes of HTML, {Regex.Matches(html, "<tr").Count - 1} rows");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        BenchDatabases.Remove(_database);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Requests)]
    public Task<int> NewRankTop() => Run(_list, 200);

    [Benchmark(OperationsPerInvoke = Requests)]
    public Task<int> NewRankTopGzip() => Run(_listGzip, 200);

    [Benchmark(OperationsPerInvoke = Requests)]
    public Task<int> PageTop() => Run(_page, 200);

    [Benchmark(OperationsPerInvoke = Requests)]
    public Task<int> PageTopGzip() => Run(_pageGzip, 200);

    [Benchmark(OperationsPerInvoke = Requests)]
    public Task<int> PageTopRevalidated() => Run(_pageRevalidated, 304);

    private async Task<int> Run(byte[] request, int status)
    {
        var failures = await LoopbackLoad.RunAsync(_host.BaseAddress, Requests, Connections, _ => request, status);
        return failures == 0 ? failures : throw new InvalidOperationException($"{failures} requests failed");
    }
}
