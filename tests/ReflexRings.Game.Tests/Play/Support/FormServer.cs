using ReflexRings.Engine.Tests.Net;

namespace ReflexRings.Game.Tests.Play;

/// <summary>
/// A stand-in for the ranking server on a free loopback port: it records every form posted to it, in the
/// order of its fields as they arrived on the wire, and answers "stored N". It can hold its answers back
/// until released, to play a slow server.
/// </summary>
public sealed class FormServer : IAsyncDisposable
{
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly LoopbackHttpServer _server;
    private volatile bool _holding;
    private int _count;

    /// <summary>One request as the server saw it.</summary>
    public sealed record Post(string Path, string ContentType, string Body, List<KeyValuePair<string, string>> Fields)
    {
        public string this[string name] => Fields.Single(f => f.Key == name).Value;
    }

    private FormServer() => _server = LoopbackHttpServer.StartAsync(AnswerAsync);

    public string Url => _server.BaseAddress;

    /// <summary>The forms posted, leaving out the menu's name checks, which are questions rather than games.</summary>
    public IReadOnlyList<Post> Posts => _server.Received
        .Where(r => r.Method == "POST" && !r.Path.EndsWith(CoCNameClaim.STATUS_URL, StringComparison.Ordinal))
        .Select(r => new Post(r.Path, r.ContentType ?? "", r.Body, Fields(r.Body)))
        .ToList();

    public static Task<FormServer> StartAsync() => Task.FromResult(new FormServer());

    /// <summary>From now on, answers wait until <see cref="Release"/>.</summary>
    public void HoldAnswers() => _holding = true;

    public void Release() => _release.TrySetResult();

    /// <summary>The answer body of the n-th request (from 1).</summary>
    public static string AnswerOf(int n) => "stored " + n;

    private async Task<ServerReply> AnswerAsync(ReceivedRequest request)
    {
        if (request.Path.EndsWith(CoCNameClaim.STATUS_URL, StringComparison.Ordinal))
        {
            return new ServerReply(200, """{"status": "free"}""", "application/json");
        }

        int n = Interlocked.Increment(ref _count);
        if (_holding)
        {
            await _release.Task;
        }

        return new ServerReply(200, AnswerOf(n), "text/plain; charset=utf-8");
    }

    private static List<KeyValuePair<string, string>> Fields(string body)
    {
        var fields = new List<KeyValuePair<string, string>>();
        foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            fields.Add(new(Decode(pair[..eq]), Decode(pair[(eq + 1)..])));
        }
        return fields;
    }

    private static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    public ValueTask DisposeAsync()
    {
        Release();
        _server.Dispose();
        return ValueTask.CompletedTask;
    }
}
