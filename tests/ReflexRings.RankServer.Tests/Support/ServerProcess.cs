/*
 * Launches the server's dll in a child process and gives tests an HTTP client for it. The public
 * StartAsync overloads turn a TestDatabase into command-line arguments; the private one starts the
 * process on a port the system picks and learns the address from a line of its output. Output
 * handlers keep filling a shared log while the test runs. The test then sends requests, waits on
 * /health or kills the process, and DisposeAsync ends it if it is still running.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Npgsql;

namespace ReflexRings.RankServer.Tests.Support;

/// <summary>The ranking server as its own process, the way it is deployed, so a test can kill it outright.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Written by the handlers of both output streams and read by Log, possibly on different
    /// threads, so they lock on this object; StringWriter does no locking of its own.
    /// </summary>
    private readonly StringWriter _log;

    private ServerProcess(Process process, Uri baseAddress, StringWriter log)
    {
        _process = process;
        _log = log;
        Client = new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public HttpClient Client { get; }

    public string Log
    {
        get
        {
            lock (_log)
            {
                return _log.ToString();
            }
        }
    }

    public static async Task<ServerProcess> StartAsync(TestDatabase db)
    {
        // The games these tests send are about places, not reactions: rings of any score.
        var arguments = new List<string> { "--rate-limit", "1000000/1", "--reaction-floor-ms", "0" };
        string? password = null;
        if (db.Database.Kind == RankDatabaseKind.Postgres)
        {
            // The password goes by the environment, never on the command line.
            var builder = new NpgsqlConnectionStringBuilder(db.Database.Target);
            // The password must be read before it is cleared. "Host=h;Username=u;Password=p"
            // becomes the argument "postgres:Host=h;Username=u", with p passed on as PGPASSWORD,
            // which Npgsql reads when the connection string has no password.
            password = builder.Password;
            builder.Password = null;
            arguments.AddRange(["--db", "postgres:" + builder.ConnectionString]);
        }
        else
        {
            arguments.AddRange(["--db", "sqlite:" + db.Database.Target]);
        }
        if (db.Redis is not null)
        {
            arguments.AddRange(["--rank-index", db.Redis.RankIndex]);
        }
        return await StartAsync(arguments, password, descriptorLimit: null);
    }

    /// <summary>Starts the server on <paramref name="db"/> with <paramref name="arguments"/> added, under
    /// <c>prlimit --nofile</c> when <paramref name="descriptorLimit"/> is given.</summary>
    public static Task<ServerProcess> StartAsync(TestDatabase db, int? descriptorLimit, params string[] arguments)
    {
        // This overload passes no password and adds neither the rate limit nor the reaction floor
        // of the other one; a test that needs those options gives them in its arguments.
        if (db.Database.Kind != RankDatabaseKind.Sqlite)
        {
            throw new ArgumentException("a server under a descriptor limit is tested on SQLite", nameof(db));
        }
        return StartAsync(["--db", "sqlite:" + db.Database.Target, .. arguments], null, descriptorLimit);
    }

    private static async Task<ServerProcess> StartAsync(IEnumerable<string> arguments, string? password, int? descriptorLimit)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "ReflexRings.RankServer.dll");
        // With a limit of 1024 the command is "prlimit --nofile=1024 dotnet <dll> ...". prlimit
        // sets the limit and then becomes dotnet in the same process, so killing this process
        // still kills the server.
        var start = new ProcessStartInfo(descriptorLimit is null ? "dotnet" : "prlimit")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (descriptorLimit is { } limit)
        {
            start.ArgumentList.Add("--nofile=" + limit.ToString(System.Globalization.CultureInfo.InvariantCulture));
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--urls");
        // Port 0 lets servers of parallel tests run side by side; the real port is known only from
        // the listening line.
        start.ArgumentList.Add("http://127.0.0.1:0");
        foreach (var argument in arguments)
        {
            // ArgumentList passes each entry as one argument, so a connection string with spaces
            // needs no quoting.
            start.ArgumentList.Add(argument);
        }
        if (password is not null)
        {
            start.Environment["PGPASSWORD"] = password;
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        // Without this option the rest of StartAsync could run inside the output handler and hold
        // up the lines after it.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var log = new StringWriter();
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of standard output. Once the address is known, TrySetException
            // does nothing, so a later normal exit is harmless.
            if (e.Data is null)
            {
                listening.TrySetException(new InvalidOperationException("the server exited before listening:\n" + log));
                return;
            }
            lock (log)
            {
                log.WriteLine(e.Data);
            }
            var match = ListeningLine().Match(e.Data);
            if (match.Success)
            {
                listening.TrySetResult(new Uri(match.Groups[1].Value));
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (log)
                {
                    log.WriteLine(e.Data);
                }
            }
        };
        // Reading begins only after both handlers are attached, so no early line is lost.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Gives the address, or throws when output ends first or 60 s pass.
        var address = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return new ServerProcess(process, address, log);
    }

    /// <summary>Whether the process has ended, and its exit code if so.</summary>
    public int? ExitCode => _process.HasExited ? _process.ExitCode : null;

    /// <summary>SIGKILL: no request in progress is finished and nothing is flushed.</summary>
    public async Task KillAsync()
    {
        // Safe to repeat, as when a test kills the server and DisposeAsync follows. Waiting for
        // the exit means the process is gone before the caller goes on to restart or delete
        // anything.
        if (!_process.HasExited)
        {
            _process.Kill();
            await _process.WaitForExitAsync();
        }
    }

    /// <summary>Polls /health until its answer holds <paramref name="text"/>; bounded in count.</summary>
    public async Task WaitForHealthAsync(string text)
    {
        var health = "";
        // 1200 attempts with 25 ms pauses make at least 30 s, plus the time of the requests. A
        // refused connection or an error status counts as an attempt, and its message is kept for
        // the failure text.
        for (var attempt = 0; attempt < 1200; attempt++)
        {
            try
            {
                health = await Client.GetStringAsync("/health");
                if (health.Contains(text, StringComparison.Ordinal))
                {
                    return;
                }
            }
            catch (HttpRequestException ex)
            {
                health = ex.Message;
            }
            await Task.Delay(25);
        }
        Assert.Fail($"/health never said \"{text}\"; last: {health}");
    }

    public async ValueTask DisposeAsync()
    {
        // The process object goes last, because KillAsync still needs it.
        Client.Dispose();
        await KillAsync();
        _process.Dispose();
    }

    [GeneratedRegex(@"ranking server listening on (http://\S+?),")]
    private static partial Regex ListeningLine();
}
