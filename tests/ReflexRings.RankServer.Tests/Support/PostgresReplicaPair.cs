/*
 * Runs PostgreSQL's own programs as child processes to build a primary and a standby, and gives a
 * connection string for each. StartAsync finds the programs, makes the folder and picks the ports;
 * CreateAsync then initialises and starts the primary, copies it and starts the copy, each step
 * needing the one before. A test writes through Primary, reads through Replica, and controls the
 * gap between them by pausing, resuming and catching up. DisposeAsync stops whatever was created
 * and deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace ReflexRings.RankServer.Tests.Support;

/// <summary>
/// A PostgreSQL primary and its streaming replica of the test's own, in a fresh folder, on free loopback ports,
/// made with the server's own programs (initdb, pg_basebackup, pg_ctl). Trust authentication, since both
/// listen on 127.0.0.1 only and live as long as the test. As root the programs run as the postgres user, which
/// the database refuses to run as root. Null with a reason when the programs are not installed.
/// </summary>
public sealed class PostgresReplicaPair : IAsyncDisposable
{
    /// <summary>
    /// Bounds each program run and the wait in CatchUpAsync. It is longer than the 60 s given to
    /// pg_ctl, so pg_ctl reports a slow start itself before the run is cancelled.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private readonly string _bin;
    private readonly string _folder;

    private PostgresReplicaPair(string bin, string folder, int primaryPort, int replicaPort)
    {
        _bin = bin;
        _folder = folder;
        // These strings are also where the ports are kept: CreateAsync parses them back out.
        Primary = $"Host=127.0.0.1;Port={primaryPort};Username=reflex;Database=postgres;Pooling=True";
        Replica = $"Host=127.0.0.1;Port={replicaPort};Username=reflex;Database=postgres;Pooling=True";
    }

    public string Primary { get; }

    public string Replica { get; }

    public static string? SkipReason => FindBin() is null ? "no PostgreSQL server programs (initdb) under /usr/lib/postgresql" : null;

    public static async Task<PostgresReplicaPair> StartAsync()
    {
        var bin = FindBin() ?? throw new InvalidOperationException(SkipReason);
        var folder = Directory.CreateTempSubdirectory("reflex-replica-").FullName;
        var pair = new PostgresReplicaPair(bin, folder, FreePort(), FreePort());
        // The pair exists before anything is started, so a failure halfway through CreateAsync can
        // be cleaned up by the same DisposeAsync that a test uses.
        try
        {
            await pair.CreateAsync();
            return pair;
        }
        catch
        {
            await pair.DisposeAsync();
            throw;
        }
    }

    /// <summary>Stops applying the primary's changes on the replica, so it shows the state of that moment.</summary>
    public Task PauseReplayAsync() => ReplicaScalarAsync("SELECT pg_wal_replay_pause()");

    /// <summary>
    /// While replay is paused the replayed position stands still, so after new writes CatchUpAsync
    /// needs this call first, or it waits out its limit and fails.
    /// </summary>
    public Task ResumeReplayAsync() => ReplicaScalarAsync("SELECT pg_wal_replay_resume()");

    /// <summary>Waits, bounded, until the replica has applied everything the primary has written so far.</summary>
    public async Task CatchUpAsync()
    {
        await using var primary = new NpgsqlConnection(Primary);
        await primary.OpenAsync();
        await using var lsnCommand = new NpgsqlCommand("SELECT pg_current_wal_lsn()::text", primary);
        // The target is read once, so writes made during the wait do not move it.
        var lsn = (string)(await lsnCommand.ExecuteScalarAsync())!;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Limit)
        {
            // The cast to pg_lsn compares positions as numbers: 0/9000000 is below 0/10000000,
            // though as text it would sort above. Before anything has been replayed the function
            // gives NULL, which is not true, so polling goes on.
            if (await ReplicaScalarAsync($"SELECT pg_last_wal_replay_lsn() >= '{lsn}'::pg_lsn") is true)
            {
                return;
            }
            await Task.Delay(20);
        }
        Assert.Fail($"the replica did not reach {lsn} within {Limit}");
    }

    public async ValueTask DisposeAsync()
    {
        // A cluster whose folder was never made is skipped, which lets a pair that failed early be
        // disposed. Immediate mode skips the shutdown checkpoint, as the data is deleted next.
        foreach (var cluster in new[] { "replica", "primary" })
        {
            if (Directory.Exists(Path.Combine(_folder, cluster)))
            {
                await RunAsync("pg_ctl", "-D", Path.Combine(_folder, cluster), "-m", "immediate", "-w", "stop");
            }
        }
        // Pooling leaves idle connections to the stopped servers open; this clears the Npgsql
        // pools of the whole test process, not just this pair's.
        NpgsqlConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private async Task CreateAsync()
    {
        var primary = Path.Combine(_folder, "primary");
        var replica = Path.Combine(_folder, "replica");
        if (Environment.UserName == "root")
        {
            // The temporary folder belongs to root, and the postgres user must create the
            // clusters, logs and sockets in it. The absolute path makes RunAsync run chown as root
            // itself.
            await RunAsync("/bin/chown", "postgres", _folder);
        }
        await RunAsync("initdb", "-D", primary, "-U", "reflex", "--auth=trust", "--no-sync");
        var primaryPort = new NpgsqlConnectionStringBuilder(Primary).Port;
        var replicaPort = new NpgsqlConnectionStringBuilder(Replica).Port;
        // Only loopback, a socket in the test's folder, and the test's speed rather than durability.
        await RunAsync("pg_ctl", "-D", primary, "-l", Path.Combine(_folder, "primary.log"), "-w", "-t", "60",
            "-o", $"-p {primaryPort} -c listen_addresses=127.0.0.1 -k {_folder} -c fsync=off -c wal_level=replica -c max_wal_senders=4", "start");
        // The primary must be accepting connections by now, which -w above ensures. -R writes the
        // standby settings into the copy, so its first start follows the primary instead of
        // becoming a second one.
        await RunAsync("pg_basebackup", "-h", "127.0.0.1", "-p", primaryPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-U", "reflex", "-D", replica, "-R", "-X", "stream", "--no-sync");
        // The primary's port and socket folder were given on its command line, so the copy does
        // not carry them and needs its own. hot_standby lets it answer queries while it replays.
        await RunAsync("pg_ctl", "-D", replica, "-l", Path.Combine(_folder, "replica.log"), "-w", "-t", "60",
            "-o", $"-p {replicaPort} -c listen_addresses=127.0.0.1 -k {_folder} -c fsync=off -c hot_standby=on", "start");
    }

    private async Task<object?> ReplicaScalarAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(Replica);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return await command.ExecuteScalarAsync();
    }

    private async Task RunAsync(string program, params string[] args)
    {
        var path = program.StartsWith('/') ? program : Path.Combine(_bin, program);
        // As root, a bare name such as initdb becomes "runuser -u postgres -- <_bin>/initdb ...".
        // Otherwise the program is started directly.
        var start = Environment.UserName == "root" && !program.StartsWith('/')
            ? new ProcessStartInfo("runuser", ["-u", "postgres", "--", path, .. args])
            : new ProcessStartInfo(path, args);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        // The postgres user can enter this folder, which may not hold for the test's current
        // directory.
        start.WorkingDirectory = _folder;
        using var process = Process.Start(start)!;
        // Both pipes are drained while the program runs; waiting for the exit first could hang
        // once a pipe fills. The text is used only when the exit code is not zero.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Limit);
        await process.WaitForExitAsync(timeout.Token);
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {await output}{await error}");
        }
    }

    private static string? FindBin()
    {
        const string Root = "/usr/lib/postgresql";
        if (!Directory.Exists(Root))
        {
            return null;
        }
        // Installations lacking either program are passed over; among the rest the last path in
        // ordinal order wins.
        return Directory.GetDirectories(Root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_basebackup")))
            .OrderByDescending(b => b, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose a free port; disposing the listener on return releases it
        // for PostgreSQL to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
