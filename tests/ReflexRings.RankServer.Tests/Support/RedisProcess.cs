/*
 * Runs a private redis-server child process for tests that need a rank index, and decides whether
 * such tests can run at all. StartAsync picks a port and a temporary folder once, and both stay
 * fixed for the object's life. A test can therefore call StopAsync and then StartAgainAsync to
 * play an outage, and the server under test finds Redis at the same address. Disposal stops the
 * process and removes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace ReflexRings.RankServer.Tests.Support;

/// <summary>A redis-server of the test's own on a free loopback port, keeping nothing on disk.</summary>
public sealed class RedisProcess : IAsyncDisposable
{
    private const string Binary = "redis-server";
    private static readonly Lazy<string?> SkipReasonOnce = new(Probe);
    private readonly string _folder;
    /// <summary>
    /// Null before the first start and after StopAsync.
    /// </summary>
    private Process? _process;

    private RedisProcess(int port, string folder)
    {
        Port = port;
        _folder = folder;
    }

    public int Port { get; }

    public string RankIndex => $"redis:127.0.0.1:{Port}";

    /// <summary>Why the Redis tests cannot run here, or null when they can.</summary>
    public static string? SkipReason => SkipReasonOnce.Value;

    public static async Task<RedisProcess> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("reflex-redis-").FullName;
        var redis = new RedisProcess(FreePort(), folder);
        await redis.StartAgainAsync();
        return redis;
    }

    /// <summary>Starts it (again) on the same port; a restart comes up empty, as a Redis without persistence.</summary>
    public async Task StartAgainAsync()
    {
        // The empty "--save" and "--appendonly no" turn off both kinds of persistence.
        // "--daemonize no" keeps redis-server as the direct child, so that killing _process kills
        // the server itself.
        var start = new ProcessStartInfo(Binary)
        {
            ArgumentList = { "--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", _folder, "--daemonize", "no" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        _process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start");
        // The output is read and thrown away: a redirected pipe that nobody reads fills up and
        // would block redis-server.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        // A successful TCP connect is the sign of readiness. With 25 ms between tries, the delays
        // add up to about 5 seconds before giving up.
        for (var attempt = 0; attempt < 200; attempt++)
        {
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                // A process that has died will not start listening, so this fails at once with the
                // exit code instead of using up the attempts.
                if (_process.HasExited)
                {
                    throw new InvalidOperationException($"redis-server exited with {_process.ExitCode}");
                }
                await Task.Delay(25);
            }
        }
        throw new TimeoutException("redis-server did not listen");
    }

    /// <summary>
    /// Does nothing when already stopped, so DisposeAsync can follow a test's own StopAsync.
    /// </summary>
    public async Task StopAsync()
    {
        if (_process is { HasExited: false })
        {
            _process.Kill();
            await _process.WaitForExitAsync();
        }
        _process?.Dispose();
        _process = null;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Port 0 makes the system choose a free port. The listener is closed on return, which leaves
    /// the number for redis-server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// A working redis-server is only half the answer: the result is then PostgreSQL's own skip
    /// reason, because the indexed tests need both. Process.Start throws Win32Exception when the
    /// binary cannot be found.
    /// </summary>
    private static string? Probe()
    {
        try
        {
            using var version = Process.Start(new ProcessStartInfo(Binary, "--version") { RedirectStandardOutput = true, UseShellExecute = false });
            version!.WaitForExit();
            return version.ExitCode == 0 ? PostgresAvailability.SkipReason : "redis-server --version failed";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "redis-server is not installed; .ci/run installs it";
        }
    }
}
