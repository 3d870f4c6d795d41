using System.Text.Json;

namespace ReflexRings.RankServer.Tests.Support;

/// <summary>A real ranking server on a free loopback port, with a client and the log it wrote.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly StringWriter _log;

    private TestServer(RankServerHost host, StringWriter log)
    {
        Host = host;
        _log = log;
        Client = new HttpClient { BaseAddress = host.BaseAddress };
    }

    public RankServerHost Host { get; }

    public HttpClient Client { get; }

    /// <summary>What the server logged; read it after disposing, when nothing writes any more.</summary>
    public string Log => _log.ToString();

    /// <summary>Starts a server; the rate limits and the reaction floor are out of the way unless the test sets
    /// them, so that a test's games may have rings of any score the form allows.</summary>
    public static async Task<TestServer> StartAsync(RankDatabase database, Action<RankServerOptions>? configure = null)
    {
        var log = new StringWriter();
        var options = new RankServerOptions
        {
            Database = database,
            SubmitRateLimit = 1_000_000,
            NameRateLimit = 1_000_000,
            ReactionFloorMs = 0,
            LogOutput = TextWriter.Synchronized(log),
        };
        configure?.Invoke(options);
        return new TestServer(await RankServerHost.StartAsync(options), log);
    }

    /// <summary>Starts a server on the test's database, with its rank index when it has one, and waits for the
    /// index to be ready so that places come from it.</summary>
    public static async Task<TestServer> StartAsync(TestDatabase db, Action<RankServerOptions>? configure = null)
    {
        var server = await StartAsync(db.Database, options =>
        {
            options.RankIndex = db.Redis?.RankIndex;
            configure?.Invoke(options);
        });
        if (db.Redis is not null)
        {
            await server.WaitForHealthAsync("rank index: ready");
        }
        return server;
    }

    /// <summary>Polls /health until its answer holds <paramref name="text"/>; bounded in count.</summary>
    public async Task<string> WaitForHealthAsync(string text)
    {
        var health = "";
        for (var attempt = 0; attempt < 1200; attempt++)
        {
            using var response = await Client.GetAsync("/health");
            health = await response.Content.ReadAsStringAsync();
            if (health.Contains(text, StringComparison.Ordinal))
            {
                return health;
            }
            await Task.Delay(25);
        }
        Assert.Fail($"/health never said \"{text}\"; last: {health}");
        return health;
    }

    public Task<HttpResponseMessage> SubmitAsync(GameForm form) => Client.PostAsync("/new_update", form.ToContent());

    /// <summary>Submits and expects acceptance; returns the acknowledgement text.</summary>
    public async Task<string> SubmitOkAsync(GameForm form)
    {
        using var response = await SubmitAsync(form);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {text}");
        return text;
    }

    public async Task<JsonElement[]> GetRankAsync(string query = "")
    {
        using var response = await Client.GetAsync("/new_rank" + query);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {text}");
        return JsonDocument.Parse(text).RootElement.EnumerateArray().Select(e => e.Clone()).ToArray();
    }

    public async Task<string[]> GetNamesAsync(string query = "") =>
        (await GetRankAsync(query)).Select(e => e.GetProperty("name").GetString()!).ToArray();

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
    }
}
