using System.Diagnostics;
using System.Text.RegularExpressions;
using Npgsql;

namespace ReflexRings.RankServer.Tests.Support;

/// <summary>The ranking server as its own process, the way it is deployed, so a test can kill it outright.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly StringWriter _log = new();

    private ServerProcess(Process process, Uri baseAddress)
    {
        _process = process;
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
        // The password goes by the environment, never on the command line.
        var builder = new NpgsqlConnectionStringBuilder(db.Database.Target);
        var password = builder.Password;
        builder.Password = null;
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "ReflexRings.RankServer.dll"),
                "--urls", "http://127.0.0.1:0",
                "--db", "postgres:" + builder.ConnectionString,
                "--rate-limit", "1000000/1",
                // The games these tests send are about places, not reactions: rings of any score.
                "--reaction-floor-ms", "0",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (db.Redis is not null)
        {
            start.ArgumentList.Add("--rank-index");
            start.ArgumentList.Add(db.Redis.RankIndex);
        }
        start.Environment["PGPASSWORD"] = password;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var log = new StringWriter();
        process.OutputDataReceived += (_, e) =>
        {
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
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var address = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        var server = new ServerProcess(process, address);
        lock (log)
        {
            server._log.Write(log.ToString());
        }
        return server;
    }

    /// <summary>SIGKILL: no request in progress is finished and nothing is flushed.</summary>
    public async Task KillAsync()
    {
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
        Client.Dispose();
        await KillAsync();
        _process.Dispose();
    }

    [GeneratedRegex(@"ranking server listening on (http://\S+?),")]
    private static partial Regex ListeningLine();
}
