using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace ReflexRings.Game.Tests.Play;

/// <summary>
/// A stand-in for the ranking server on a free loopback port: it records every form posted to it, in the
/// order of its fields as they arrived on the wire, and answers "stored N". It can hold its answers back
/// until released, to play a slow server.
/// </summary>
public sealed class FormServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentQueue<Post> _posts = new();
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _holding;
    private int _count;

    /// <summary>One request as the server saw it.</summary>
    public sealed record Post(string Path, string ContentType, string Body, List<KeyValuePair<string, string>> Fields)
    {
        public string this[string name] => Fields.Single(f => f.Key == name).Value;
    }

    private FormServer(WebApplication app)
    {
        _app = app;
        app.MapPost("/{**path}", HandleAsync);
    }

    public string Url { get; private set; } = "";

    public IReadOnlyList<Post> Posts => _posts.ToArray();

    public static async Task<FormServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var server = new FormServer(builder.Build());
        await server._app.StartAsync();
        var addresses = server._app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        server.Url = addresses.Addresses.First().TrimEnd('/');
        return server;
    }

    /// <summary>From now on, answers wait until <see cref="Release"/>.</summary>
    public void HoldAnswers() => _holding = true;

    public void Release() => _release.TrySetResult();

    /// <summary>The answer body of the n-th request (from 1).</summary>
    public static string AnswerOf(int n) => "stored " + n;

    private async Task HandleAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        var body = await reader.ReadToEndAsync();
        var fields = new List<KeyValuePair<string, string>>();
        foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            fields.Add(new(Decode(pair[..eq]), Decode(pair[(eq + 1)..])));
        }
        _posts.Enqueue(new Post(context.Request.Path.Value ?? "", context.Request.ContentType ?? "", body, fields));
        int n = Interlocked.Increment(ref _count);
        if (_holding) await _release.Task;
        await context.Response.WriteAsync(AnswerOf(n));
    }

    private static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    public async ValueTask DisposeAsync()
    {
        Release();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
