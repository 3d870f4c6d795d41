/*
 * Exercises WebRequest over real loopback sockets, from the bytes on the wire to the status,
 * error, body and text a caller reads. Ordinary exchanges go to LoopbackHttpServer, which records
 * what it received; stalled answers and hand-written headers come from RawHttpServer. Most tests
 * set the request's options, then pass it to Finish, which sends it and blocks without any game
 * world. The two routine tests instead step a HeadlessHost, with Probe as the component whose
 * routine waits on the request.
 */
using System.Collections;
using ReflexRings.Engine;
using ReflexRings.Engine.Tests.Net;

namespace ReflexRings.Engine.Tests.Net;

public class WebRequestTests
{
    /// <summary>
    /// Only a guard against a hang. It is far above the 300 ms time-outs set below, so those
    /// requests end by their own time-out and not by this wait.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Blocks the calling thread until the request ends, in success or failure, so tests can assert
    /// straight afterwards. Options such as Timeout, Accept and MaxBodyBytes are set before this
    /// call, because it is what sends. The same instance comes back, so callers may use the result
    /// or the variable they already hold.
    /// </summary>
    private static WebRequest Finish(WebRequest request)
    {
        request.Send();
        Assert.True(request.WaitForCompletion(Patience), "the request did not end");
        Assert.True(request.IsCompleted);
        return request;
    }

    [Fact]
    public void A_get_delivers_the_body_as_text()
    {
        using var server = LoopbackHttpServer.Start(200, "[{\"name\":\"김민수\"}]");

        var request = Finish(WebRequest.Get(server.BaseAddress + "/new_rank"));

        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("[{\"name\":\"김민수\"}]", request.Text);
        // Assert.Single returns the one element, so this also shows that the request reached the
        // server exactly once.
        var seen = Assert.Single(server.Received);
        Assert.Equal(("GET", "/new_rank", "", ""), (seen.Method, seen.Path, seen.Query, seen.Body));
    }

    [Fact]
    public void A_post_sends_its_fields_in_order_url_encoded_in_utf8()
    {
        using var server = LoopbackHttpServer.Start(200, "stored");
        var form = new WebForm();
        form.AddField("name", "Kim 민수");
        form.AddField("score", "1,234.500000");
        form.AddField("a&b", "c=d+e");
        // A space becomes "+", so a literal "+" has to travel as %2B or it would be read back as a
        // space. The separators "&" and "=" are escaped inside names and values, and 민 is its
        // three UTF-8 bytes, EB AF BC.
        const string wire = "name=Kim+%EB%AF%BC%EC%88%98&score=1%2C234.500000&a%26b=c%3Dd%2Be";

        var request = Finish(WebRequest.Post(server.BaseAddress + "/new_update", form));

        Assert.Equal("stored", request.Text);
        var seen = Assert.Single(server.Received);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("application/x-www-form-urlencoded", seen.ContentType);
        Assert.Equal(wire, seen.Body);
        Assert.Equal(wire, form.Encode());
    }

    // A server inside the program that starts with its first connection: the request waits for it and is
    // answered, where without the start it would find nobody listening; once the registration is gone, the
    // port is an ordinary closed one again.
    [Fact]
    public void A_server_started_on_connect_is_up_before_the_first_request_connects_and_only_while_registered()
    {
        var address = new Uri(LoopbackHttpServer.ClosedAddress());
        int starts = 0;
        Task<OneAnswerServer>? starting = null;
        // The task is kept, so a repeated call gets the same start back and does not bind the port
        // a second time.
        Task Start() => starting ??= Task.Run(() =>
        {
            Interlocked.Increment(ref starts);
            return new OneAnswerServer(address.Port);
        });

        // The registration lasts only for this block; the server it started outlives it and is
        // disposed separately below.
        using (WebRequest.StartOnConnect(address.Host, address.Port, Start))
        {
            var request = Finish(WebRequest.Get(address.GetLeftPart(UriPartial.Authority) + "/health"));
            Assert.Equal((false, 200, "ok"), (request.IsNetworkError, request.StatusCode, request.Text));
        }

        // The task's result is the server itself. Its listener must be closed before the next
        // request, or the port would still accept connections.
        starting!.GetAwaiter().GetResult().Dispose();
        var after = Finish(WebRequest.Get(address.GetLeftPart(UriPartial.Authority) + "/health"));
        Assert.Equal(WebRequest.CannotConnect, after.Error);
        Assert.Equal(1, starts);
    }

    /// <summary>
    /// The expected error is the status line: protocol version, code and reason phrase. The body
    /// stays readable beside it, and IsNetworkError stays false because an answer did arrive.
    /// </summary>
    [Theory]
    [InlineData(400, "HTTP/1.1 400 Bad Request")]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(503, "HTTP/1.1 503 Service Unavailable")]
    public void An_error_status_is_an_http_error_named_by_its_status_line(int status, string description)
    {
        using var server = LoopbackHttpServer.Start(status, "the body of the error");

        var request = Finish(WebRequest.Get(server.BaseAddress + "/new_rank"));

        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(description, request.Error);
        Assert.Equal("the body of the error", request.Text);
    }

    [Fact]
    public void A_refused_connection_cannot_connect()
    {
        var request = Finish(WebRequest.Get(LoopbackHttpServer.ClosedAddress() + "/new_rank"));

        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal("Cannot connect to destination host", request.Error);
        // No response means status 0 and an empty text, not null.
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("", request.Text);
    }

    /// <summary>
    /// The first address has a port that is not a number, the second has no scheme or host. Only a
    /// non-empty error is required, not its wording.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:notaport/new_rank")]
    [InlineData("/new_rank")]
    public void A_bad_address_ends_as_a_network_error_not_as_an_empty_success(string url)
    {
        var request = Finish(WebRequest.Get(url));

        Assert.True(request.IsNetworkError);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void A_server_that_never_answers_ends_the_request_as_a_timeout()
    {
        using var server = RawHttpServer.Silent();
        var request = WebRequest.Get(server.BaseAddress + "/new_rank");
        request.Timeout = TimeSpan.FromMilliseconds(300);

        Finish(request);

        Assert.Equal((true, false, WebRequest.TimedOut), (request.IsNetworkError, request.IsHttpError, request.Error));
        // The one accepted connection shows that connecting worked, so the time-out came from
        // waiting for the answer.
        Assert.Equal(1, server.Accepted);
    }

    [Fact]
    public void A_body_that_stops_coming_ends_the_request_as_a_timeout_too()
    {
        // Headers and a first part of the body arrive at once, then nothing: the time-out covers the whole answer.
        using var server = RawHttpServer.Answering("HTTP/1.1 200 OK\nContent-Type: application/json\nContent-Length: 1000", "[{\"name\":"u8.ToArray());
        var request = WebRequest.Get(server.BaseAddress + "/new_rank");
        request.Timeout = TimeSpan.FromMilliseconds(300);

        Finish(request);

        // The nine body bytes that did arrive, of the 1000 declared, are not handed out as text.
        Assert.Equal((true, WebRequest.TimedOut, ""), (request.IsNetworkError, request.Error, request.Text));
    }

    /// <summary>
    /// The server records null when the header is absent, so the first row tells "not sent" apart
    /// from "sent empty".
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("application/json", "application/json")]
    public void The_accept_header_goes_out_only_when_asked_for(string? accept, string? seen)
    {
        using var server = LoopbackHttpServer.Start(200, "{}");
        var request = WebRequest.Post(server.BaseAddress + "/new_update", new WebForm());
        request.Accept = accept;

        Finish(request);

        Assert.Equal(seen, Assert.Single(server.Received).Accept);
    }

    /// <summary>
    /// In the first row E9 is "é" in ISO-8859-1 but would be malformed as UTF-8, so the text is
    /// right only if the declared charset is used. In the second, EF BB BF is the UTF-8 byte order
    /// mark: it is dropped from the body as well as the text, leaving 5B 5D, "[]".
    /// </summary>
    [Theory]
    [InlineData("text/plain; charset=iso-8859-1", new byte[] { 0x63, 0x61, 0x66, 0xE9 }, new byte[] { 0x63, 0x61, 0x66, 0xE9 })]
    [InlineData("application/json", new byte[] { 0xEF, 0xBB, 0xBF, 0x5B, 0x5D }, new byte[] { 0x5B, 0x5D })]
    public void The_body_keeps_its_bytes_and_the_text_follows_the_charset(string type, byte[] sent, byte[] body)
    {
        using var server = RawHttpServer.Answering($"HTTP/1.1 200 OK\nContent-Type: {type}\nContent-Length: {sent.Length}", sent);

        var request = Finish(WebRequest.Get(server.BaseAddress + "/new_rank"));

        Assert.Equal(body, request.Body.ToArray());
        Assert.Equal(type.Contains("8859") ? "caf\u00E9" : "[]", request.Text);
    }

    [Theory]
    [InlineData(4096, false)]
    [InlineData(4097, true)]
    public void A_body_past_the_cap_is_not_read_and_ends_as_a_network_error(int length, bool refused)
    {
        // Brackets and spaces take one byte each, so the body is exactly "length" bytes: 4096 just
        // meets the cap and is accepted, 4097 is one over.
        var body = "[" + new string(' ', length - 2) + "]";
        using var server = LoopbackHttpServer.Start(200, body);
        var request = WebRequest.Get(server.BaseAddress + "/new_rank");
        request.MaxBodyBytes = 4096;

        Finish(request);

        Assert.Equal(refused, request.IsNetworkError);
        Assert.Equal(refused ? "Response too large: more than 4096 bytes" : null, request.Error);
        Assert.Equal(refused ? "" : body, request.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gzip_body_is_capped_after_decompression(bool declaresLength)
    {
        // 64 MB of zeros compress to about 64 KB: far under the cap on the wire, far over it once expanded.
        using var gzipped = new MemoryStream();
        // Disposing the gzip stream writes out its last bytes, so this block must end before the
        // length and contents are read; leaveOpen keeps the memory stream usable after that.
        using (var gzip = new System.IO.Compression.GZipStream(gzipped, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 64; i++)
            {
                gzip.Write(zeros);
            }
        }
        // Without a declared length the body would end only when the connection closes, and this
        // server holds it open, so the cap has to stop the reading by itself.
        var headers = "HTTP/1.1 200 OK\nContent-Type: application/json\nContent-Encoding: gzip"
                      + (declaresLength ? $"\nContent-Length: {gzipped.Length}" : "\nConnection: close");
        using var server = RawHttpServer.Answering(headers, gzipped.ToArray());
        var request = WebRequest.Get(server.BaseAddress + "/new_rank");

        Finish(request);

        // Rules out the compressed size as the reason for the refusal.
        Assert.True(gzipped.Length < WebRequest.DefaultMaxBodyBytes);
        Assert.Equal((true, $"Response too large: more than {WebRequest.DefaultMaxBodyBytes} bytes"), (request.IsNetworkError, request.Error));
    }

    [Fact]
    public void The_waiting_routine_resumes_on_the_main_thread_once_the_answer_is_in()
    {
        using var server = LoopbackHttpServer.Start(200, "done");
        using var host = new HeadlessHost();
        var probe = new SceneObject(host.World, "probe").AddComponent<Probe>();

        probe.StartRoutine(probe.Wait(WebRequest.Get(server.BaseAddress + "/")));

        // Frames are stepped on the test's own thread, which is why the thread id below can be
        // compared with the current one.
        Assert.True(host.RunUntil(() => probe.Resumed, maxFrames: 5000));
        Assert.Equal(Environment.CurrentManagedThreadId, probe.ResumedOnThread);
        Assert.Equal("done", probe.TextSeen);
    }

    [Fact]
    public void A_routine_stopped_before_the_answer_never_resumes_yet_the_request_is_not_withdrawn()
    {
        // Continuations run asynchronously so that SetResult returns at once and does not run the
        // server's reply on the test thread.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = LoopbackHttpServer.StartAsync(async _ =>
        {
            await gate.Task;
            return new ServerReply(200, "late");
        });
        using var host = new HeadlessHost();
        var probe = new SceneObject(host.World, "probe").AddComponent<Probe>();
        var request = WebRequest.Get(server.BaseAddress + "/new_update");
        probe.StartRoutine(probe.Wait(request));
        // The server records a request before it awaits the gate, so from here the request is
        // known to be sent and unanswered.
        Assert.True(host.RunUntil(() => server.Received.Count == 1, maxFrames: 5000));

        probe.Object.SetActive(false); // hiding stops the object's routines
        gate.SetResult();
        Assert.True(host.RunUntil(() => request.IsCompleted, maxFrames: 5000));
        // Extra frames after completion give a routine that wrongly survived the chance to resume
        // and be noticed.
        host.RunFrames(3);

        Assert.False(probe.Resumed);
        Assert.Equal("late", request.Text);
        Assert.Single(server.Received);
    }

    private sealed class Probe : Component
    {
        public bool Resumed { get; private set; }

        public int ResumedOnThread { get; private set; }

        public string? TextSeen { get; private set; }

        public IEnumerator Wait(WebRequest request)
        {
            // The request is sent when the routine first runs to this point. The lines after it
            // run in one go, so once Resumed is seen between frames the other two values are set
            // too.
            yield return request.Send();
            Resumed = true;
            ResumedOnThread = Environment.CurrentManagedThreadId;
            TextSeen = request.Text;
        }
    }

    // Answers one request with 200 "ok" on a given loopback port, the way a server started on demand would.
    private sealed class OneAnswerServer : IDisposable
    {
        private readonly System.Net.Sockets.TcpListener _listener;

        public OneAnswerServer(int port)
        {
            // Listening begins inside the constructor, so when the task that builds this server
            // completes, the port already accepts connections.
            _listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
            _listener.Start();
            _ = Task.Run(ServeOneAsync);
        }

        /// <summary>
        /// Also ends an accept that is still pending; the exception that causes is caught in
        /// ServeOneAsync.
        /// </summary>
        public void Dispose() => _listener.Stop();

        private async Task ServeOneAsync()
        {
            try
            {
                using var client = await _listener.AcceptTcpClientAsync();
                using var stream = client.GetStream();
                var buffer = new byte[4096];
                var seen = "";
                // Searches the accumulated text, not the latest read, because the blank line may
                // be split between two reads.
                while (!seen.Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int read = await stream.ReadAsync(buffer);
                    // Zero bytes means the client closed before finishing its head, so there is
                    // nobody to answer.
                    if (read == 0)
                    {
                        return;
                    }

                    seen += System.Text.Encoding.ASCII.GetString(buffer, 0, read);
                }

                // Content-Length matches the two bytes of "ok". "Connection: close" tells the
                // client not to reuse a connection that is disposed as soon as this method
                // returns.
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8.ToArray());
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException or IOException)
            {
            }
        }
    }
}
