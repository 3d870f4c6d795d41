using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace ReflexRings.Engine.Tests.Net;

/// <summary>What the fixture server saw of one request.</summary>
public sealed record ReceivedRequest(string Method, string Path, string Query, string? ContentType, string Body, string? Accept = null);

/// <summary>What the fixture server answers.</summary>
public sealed record ServerReply(int Status, string Body, string ContentType = "application/json; charset=utf-8");

/// <summary>
/// A real HTTP server on a free loopback port that records every request and answers what the test says.
/// One per test; disposing stops it.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentQueue<ReceivedRequest> _received = new();
    private int _replied;

    private LoopbackHttpServer(Func<ReceivedRequest, Task<ServerReply>> respond)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.Run(async context =>
        {
            using var reader = new StreamReader(context.Request.Body);
            var body = await reader.ReadToEndAsync();
            var request = new ReceivedRequest(context.Request.Method, context.Request.Path.Value ?? "",
                context.Request.QueryString.Value ?? "", context.Request.ContentType, body,
                context.Request.Headers.Accept.Count == 0 ? null : context.Request.Headers.Accept.ToString());
            _received.Enqueue(request);
            var reply = await respond(request);
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = reply.ContentType;
            await context.Response.WriteAsync(reply.Body);
            await context.Response.CompleteAsync();
            Interlocked.Increment(ref _replied);
        });
        // Started off the test's thread so no synchronisation context can hold up the start.
        Task.Run(() => _app.StartAsync()).GetAwaiter().GetResult();
        var addresses = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        BaseAddress = addresses.Addresses.First().TrimEnd('/');
    }

    /// <summary>A server that answers every request the same way.</summary>
    public static LoopbackHttpServer Start(int status, string body) => Start(_ => new ServerReply(status, body));

    public static LoopbackHttpServer Start(Func<ReceivedRequest, ServerReply> respond) =>
        new(request => Task.FromResult(respond(request)));

    /// <summary>A server whose answers may wait (for a gate the test opens, say).</summary>
    public static LoopbackHttpServer StartAsync(Func<ReceivedRequest, Task<ServerReply>> respond) => new(respond);

    /// <summary>"http://127.0.0.1:PORT", no trailing slash.</summary>
    public string BaseAddress { get; }

    /// <summary>The requests seen so far, in arrival order.</summary>
    public IReadOnlyList<ReceivedRequest> Received => _received.ToArray();

    /// <summary>How many answers have been sent in full.</summary>
    public int Replied => Volatile.Read(ref _replied);

    /// <summary>A loopback address where nothing listens: the port was free a moment ago and is closed again.</summary>
    public static string ClosedAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    public void Dispose() => Task.Run(async () => await _app.DisposeAsync()).GetAwaiter().GetResult();
}
