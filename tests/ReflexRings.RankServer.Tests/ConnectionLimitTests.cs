/*
 * Opens raw sockets against a running server to check who is turned away at a connection cap, who
 * is still served, and when silent connections are dropped. Most tests run the server inside the
 * test process with caps or time-outs set through its options; the flood test starts a separate
 * process, so that its descriptor limit does not bind the test itself. Waits are bounded by
 * Patience, and sockets are closed in finally blocks so that a failed test does not leave them
 * open. The last test leaves out the server and puts a listener that fails on purpose beneath the
 * accept wrapper.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

public class ConnectionLimitTests
{
    // Long enough for a closed connection to be seen on a loaded machine, far short of a keep-alive of minutes.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Each row opens 50 sockets against one cap of 20, with the other at 1000 out of reach, so
    /// exactly 30 must be closed and the row tells which cap did it.
    /// </summary>
    [Theory]
    [InlineData(20, 1000, 30)] // one address past its own cap
    [InlineData(1000, 20, 30)] // past the server's cap
    public async Task Connections_past_a_cap_are_closed_at_once_with_one_log_line(int perAddress, int max, int refused)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        // Not declared with await using, because the test stops the server itself before it reads
        // the log.
        var server = await TestServer.StartAsync(db.Database, options =>
        {
            options.ConnectionsPerAddress = perAddress;
            options.MaxConnections = max;
            // Five minutes is far beyond Patience, so a connection seen closed was closed by the
            // cap and not by the header time-out.
            options.RequestHeadersTimeout = TimeSpan.FromMinutes(5);
        });
        var sockets = await LoopbackClients.OpenIdleAsync(server.Host.BaseAddress, 20 + refused);
        try
        {
            Assert.Equal(refused, await LoopbackClients.WaitForClosedAsync(sockets, refused, Patience));
            // The ones held are held, not closed late.
            await Task.Delay(200);
            Assert.Equal(refused, sockets.Count(LoopbackClients.IsClosedByPeer));
        }
        finally
        {
            LoopbackClients.CloseAll(sockets);
        }

        // Once they are gone the same address is served again.
        using var health = await server.Client.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        // Stopping the server first means the log is complete when its lines are counted: thirty
        // refusals, one line.
        await server.DisposeAsync();
        Assert.Single(server.Log.Split('\n'), line => line.Contains("refusing connections: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task One_address_at_its_cap_leaves_other_addresses_served()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database, options =>
        {
            options.ConnectionsPerAddress = 10;
            options.RequestHeadersTimeout = TimeSpan.FromMinutes(5);
        });
        // Ten silent sockets fill the address's cap exactly, so none of these is refused.
        var sockets = await LoopbackClients.OpenIdleAsync(server.Host.BaseAddress, 10);
        try
        {
            using var bystander = LoopbackClients.From(LoopbackClients.Bystander, server.Host.BaseAddress);
            using var served = await bystander.GetAsync("/health");
            Assert.Equal(HttpStatusCode.OK, served.StatusCode);
            // One more from the full address is closed unanswered.
            var refused = await Record.ExceptionAsync(() => server.Client.GetAsync("/health"));
            Assert.True(refused is HttpRequestException or SocketException, refused?.ToString() ?? "answered");
        }
        finally
        {
            LoopbackClients.CloseAll(sockets);
        }
    }

    [Theory]
    [InlineData("")] // opened and silent
    [InlineData("GET /health HTTP/1.1\r\nHost: x\r\n")] // headers begun, never finished
    [InlineData("GET /health HTTP/1.1\r\nHost: x\r\n\r\n")] // one request answered, then silent
    public async Task A_connection_that_sends_no_complete_request_headers_is_closed_within_the_time_out(string sent)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        // One second against twenty of Patience, so even a slow machine has ample room to see the
        // close.
        await using var server = await TestServer.StartAsync(db.Database, options => options.RequestHeadersTimeout = TimeSpan.FromSeconds(1));
        var sockets = await LoopbackClients.OpenIdleAsync(server.Host.BaseAddress, 1);
        try
        {
            await sockets[0].SendAsync(Encoding.ASCII.GetBytes(sent));

            // Reads instead of only looking at the socket's state, because the complete request
            // gets an answer that must be taken in before the close can be seen.
            var closed = await ReadUntilClosedAsync(sockets[0], Patience);

            Assert.True(closed, "the server still holds the connection");
        }
        finally
        {
            LoopbackClients.CloseAll(sockets);
        }
    }

    [DescriptorFloodTheory]
    [InlineData(true)] // the shipped caps: the flood stops at its address's cap
    [InlineData(false, "--connections-per-address", "100000")] // the server's own cap alone
    public async Task A_flood_of_idle_connections_past_the_descriptor_limit_leaves_the_server_up_and_serving(
        bool bystanderServedThroughout, params string[] arguments)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        // ServerLimit caps the descriptors of the child process, and the extra arguments go to its
        // command line.
        await using var server = await ServerProcess.StartAsync(db, DescriptorFloodTheoryAttribute.ServerLimit, arguments);
        var baseAddress = server.Client.BaseAddress!;
        using var bystander = LoopbackClients.From(LoopbackClients.Bystander, baseAddress);
        var flooding = new CancellationTokenSource();
        // This list and the counter are written only by the watching task and read only after it
        // has been awaited, so they need no lock.
        var unanswered = new List<string>();
        var checks = 0;
        // Asks for /health from the second address about ten times a second while the flood runs.
        // Failures are collected, not thrown, since whether they matter depends on the row.
        var watch = Task.Run(async () =>
        {
            while (!flooding.IsCancellationRequested)
            {
                try
                {
                    using var response = await bystander.GetAsync("/health");
                    if (response.StatusCode != HttpStatusCode.OK)
                    {
                        unanswered.Add(((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture));
                    }
                }
                catch (Exception ex) when (ex is HttpRequestException or SocketException or TaskCanceledException)
                {
                    unanswered.Add(ex.Message);
                }
                checks++;
                await Task.Delay(100);
            }
        });

        var sockets = await LoopbackClients.OpenIdleAsync(baseAddress, DescriptorFloodTheoryAttribute.Connections);
        try
        {
            // Held past the moment every one is accepted, then the header time-out closes the rest.
            await Task.Delay(TimeSpan.FromSeconds(2));
            // Checked while the flood is still on: a process that died would also close every
            // socket, and the next assertion alone would take that for success.
            Assert.Null(server.ExitCode);
            Assert.Equal(sockets.Count, await LoopbackClients.WaitForClosedAsync(sockets, sockets.Count, Patience));
        }
        finally
        {
            LoopbackClients.CloseAll(sockets);
            // Cancel first, then wait, or the loop would not end. This stands in finally so that
            // the task is stopped before its client is disposed, also when an assertion failed.
            await flooding.CancelAsync();
            await watch.WaitAsync(Patience);
        }

        Assert.True(server.ExitCode is null, "the server ended: " + server.Log);
        // Without at least one check, an empty list of failures would prove nothing.
        Assert.True(checks > 0);
        // With only the server-wide cap, the flood may take every place and the bystander may be
        // refused for a while, so only the first row demands an unbroken service.
        if (bystanderServedThroughout)
        {
            Assert.Empty(unanswered);
        }
        // A stored game that can be read back shows that the server can still use its database,
        // not only accept connections.
        using var game = await server.Client.PostAsync("/new_update", GameForm.Scoring("after the flood", 2f).ToContent());
        Assert.Equal(HttpStatusCode.OK, game.StatusCode);
        Assert.Contains("after the flood", await server.Client.GetStringAsync("/new_rank"));
        // One line for the flood; another only when it outlasts the ten seconds between such lines.
        Assert.InRange(server.Log.Split('\n').Count(line => line.Contains("refusing connections: ", StringComparison.Ordinal)), 1, 3);
    }

    [Fact]
    public async Task Accepting_goes_on_after_the_system_refused_an_accept_with_one_line_each_way()
    {
        var log = new StringWriter();
        // Timestamps are off and the writer is synchronized, so the log can be split into plain
        // lines.
        var logger = new Logging.TextWriterLoggerProvider(TextWriter.Synchronized(log), timestamps: false).CreateLogger("ReflexRings.RankServer");
        var factory = new Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets.SocketTransportFactory(
            Microsoft.Extensions.Options.Options.Create(new Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets.SocketTransportOptions()),
            Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance);
        await using var inner = await factory.BindAsync(new IPEndPoint(IPAddress.Loopback, 0));
        await using var listener = Hosting.SteadyAcceptFactory.Steady(new RefusingListener(inner, refusals: 3), logger);
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Connects before anyone accepts. The system queues the connection on the listening
        // socket, so it is waiting when an accept finally gets through.
        await client.ConnectAsync((IPEndPoint)inner.EndPoint);

        using var limit = new CancellationTokenSource(Patience);
        // One call covers four attempts: three are refused inside the wrapper, and the fourth
        // reaches the real listener. The caller sees no exception.
        await using var accepted = await listener.AcceptAsync(limit.Token);

        Assert.NotNull(accepted);
        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three failures in a row give one line, and the recovery gives the other.
        Assert.Equal(2, lines.Length);
        Assert.Contains("failed (TooManyOpenSockets", lines[0]);
        Assert.Contains("again", lines[1]);
    }

    /// <summary>
    /// True once the peer has closed the connection, false if it is still open when patience runs
    /// out.
    /// </summary>
    private static async Task<bool> ReadUntilClosedAsync(Socket socket, TimeSpan patience)
    {
        using var limit = new CancellationTokenSource(patience);
        var buffer = new byte[4096];
        try
        {
            // Zero bytes means the peer closed in an orderly way; anything more is an answer,
            // which is dropped.
            while (await socket.ReceiveAsync(buffer, limit.Token) > 0)
            {
                // An answer to the request sent; the connection is closed after it or not at all.
            }
            return true;
        }
        catch (SocketException)
        {
            // A reset is a close too, only a less polite one.
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>A listener whose first accepts fail the way they do when the process is out of descriptors.</summary>
    private sealed class RefusingListener(Microsoft.AspNetCore.Connections.IConnectionListener inner, int refusals)
        : Microsoft.AspNetCore.Connections.IConnectionListener
    {
        private int _left = refusals;

        public EndPoint EndPoint => inner.EndPoint;

        /// <summary>
        /// With three refusals the counter goes 2, 1, 0 and each of those calls throws; at -1 and
        /// below, calls pass to the inner listener. The exception is thrown by the call itself,
        /// before there is a task to await.
        /// </summary>
        public ValueTask<Microsoft.AspNetCore.Connections.ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default) =>
            Interlocked.Decrement(ref _left) >= 0
                ? throw new SocketException((int)SocketError.TooManyOpenSockets)
                : inner.AcceptAsync(cancellationToken);

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default) => inner.UnbindAsync(cancellationToken);

        /// <summary>
        /// Does nothing because the test owns the inner listener and disposes it separately.
        /// </summary>
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
