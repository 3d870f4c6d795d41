/*
 * Fills a PostgreSQL schema with a ranking in which each name's place is known beforehand, then
 * prints timings of servers run inside this process. One server counts places in PostgreSQL and
 * the others use a Redis index over the same tables. Reads are checked and timed first, because
 * submissions move places; the submissions they leave behind make the next run seed again. The CPU
 * figures come from /proc, so they need Linux and a PostgreSQL on the same machine.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Npgsql;
using NpgsqlTypes;
using ReflexRings.RankServer;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Storage.Postgres;
using StackExchange.Redis;

namespace ReflexRings.Bench.RankServer;

/// <summary>
/// The ranking at scale, as figures rather than a BenchmarkDotNet run (one seeding of ten million names takes
/// minutes, more than a job per benchmark can pay): places counted in PostgreSQL beside the Redis index,
/// around-me, the day board's list, and durable submissions per second with the index, one server and two.
/// Usage: dotnet run -c Release --project bench/ReflexRings.Bench -- rank-scale [--names N] [--reseed] [--pool N] [--writes-only]
/// (--pool: PostgreSQL connections per server, 20 by default; three servers run at once, so mind max_connections)
/// (needs REFLEX_PG, see .ci/postgres.sh, and redis-server on the PATH).
/// </summary>
internal static class ScaleFigures
{
    public const string Command = "rank-scale";
    /// <summary>
    /// Seeding drops this schema with everything in it, so the name must not be one that holds
    /// other data. PgbenchFigures sets the same name as its search path; change both together.
    /// </summary>
    private const string Schema = "reflex_scale";
    // Names share each score in fives, so the equal scores the index leaves to PostgreSQL are there too.
    private const int TieGroup = 5;
    /// <summary>
    /// The score of places 1 to 5 in millionths: 4,500,000 is 4.5 in a submitted form.
    /// </summary>
    private const int TopScore = 4_500_000;
    // Every tenth name also played today: the day board holds a tenth of the names.
    private const int DayEvery = 10;

    /// <summary>
    /// Options with a value take the next argument through ++i; arguments it doesn't know are
    /// passed over. Failures leave as exceptions, so a returned code is 0.
    /// </summary>
    public static int Run(string[] args)
    {
        var names = 10_000_000;
        var reseed = false;
        var writesOnly = false;
        var pool = 20;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--names")
            {
                names = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--pool")
            {
                pool = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--reseed")
            {
                reseed = true;
            }
            else if (args[i] == "--writes-only")
            {
                writesOnly = true;
            }
        }
        return RunAsync(names, reseed, pool, writesOnly).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int names, bool reseed, int pool, bool writesOnly)
    {
        var admin = BenchDatabases.PostgresConnectionString ?? throw new InvalidOperationException("REFLEX_PG is not set");
        // The search path lets the servers and the seeding use bare table names inside the schema.
        // The admin string stays without it, for statements that create, drop or inspect the
        // schema from outside.
        var builder = new NpgsqlConnectionStringBuilder(admin) { SearchPath = Schema, MaxPoolSize = pool, CommandTimeout = 120 };
        var connectionString = builder.ConnectionString;
        Report($"machine: {Environment.ProcessorCount} cores (shared), {pool} connections per server, PostgreSQL {await ScalarAsync(admin, "SHOW server_version")}, "
            + $"shared_buffers {await ScalarAsync(admin, "SHOW shared_buffers")}, synchronous_commit {await ScalarAsync(admin, "SHOW synchronous_commit")}");
        if (reseed || !await SeededAsync(admin, names))
        {
            var clock = Stopwatch.StartNew();
            await SeedAsync(admin, connectionString, names);
            Report($"seeded {names:N0} names ({names / DayEvery:N0} on today's board) by COPY in {clock.Elapsed.TotalSeconds:N0} s");
        }
        else
        {
            Report($"reusing the seeded schema {Schema} ({names:N0} names)");
        }
        // Cleared before any server starts, so the count of notes printed at the end belongs to
        // this run.
        await ExecuteAsync(connectionString, "DELETE FROM rank_index_pending");
        var database = RankDatabase.Postgres(connectionString);

        // Disposal runs in reverse order of declaration: the servers stop before the Redis they
        // talk to, so this stays declared ahead of them.
        await using var redis = await RedisServer.StartAsync();
        await using var counting = await StartAsync(database, null);
        await using var indexed = await StartAsync(database, redis.RankIndex);
        var rebuild = Stopwatch.StartNew();
        await WaitReadyAsync(indexed);
        Report($"rank index rebuilt from PostgreSQL in {rebuild.Elapsed.TotalSeconds:N1} s");
        await using (var mux = await ConnectionMultiplexer.ConnectAsync(redis.Endpoint + ",allowAdmin=true"))
        {
            var info = (string)(await mux.GetDatabase().ExecuteAsync("INFO", "memory"))!;
            // The colon keeps out lines such as used_memory_human, and the prefix is 12 characters
            // long, hence [12..]. Trim drops the carriage return that splitting on the line feed
            // leaves.
            var used = long.Parse(info.Split('\n').First(l => l.StartsWith("used_memory:", StringComparison.Ordinal))[12..].Trim(), CultureInfo.InvariantCulture);
            // By default the divisor is 10,000,000 + 1,000,000 entries. The memory is all that
            // Redis uses, its fixed overhead included.
            Report($"Redis memory with all-time ({names:N0}) and day ({names / DayEvery:N0}) boards: {used / 1024.0 / 1024.0:N0} MiB, "
                + $"{used / (names + names / DayEvery):N0} bytes per entry, {used / 1024.0 / 1024.0 / ((names + names / DayEvery) / 1e6):N1} MiB per million entries");
        }

        // Counting a deep place can take long, so the limit is raised well above HttpClient's
        // default of 100 seconds.
        using var countingClient = new HttpClient { BaseAddress = counting.BaseAddress, Timeout = TimeSpan.FromMinutes(5) };
        using var indexedClient = new HttpClient { BaseAddress = indexed.BaseAddress, Timeout = TimeSpan.FromMinutes(5) };
        if (!writesOnly)
        {
            // Near the top, the middle and the last place: by default 10, 5,000,000 and
            // 10,000,000.
            foreach (var place in new[] { 10, names / 2, names })
            {
                var path = "/rank/place?name=" + Name(place);
                // Both servers must return the seeded place before either is timed, so a fast
                // wrong answer can't become a figure.
                await CheckPlaceAsync(indexedClient, path, place);
                await CheckPlaceAsync(countingClient, path, place);
                // The work of counting grows with the place, so from the middle down 5 requests
                // are made instead of 50.
                Report($"place {place,10:N0}: counting {await TimeAsync(countingClient, path, place >= names / 2 ? 5 : 50)}; "
                    + $"index {await TimeAsync(indexedClient, path, 2000)}");
            }
            var around = $"/new_rank?around={Name(names / 2)}&limit=11";
            Report($"around-me at {names / 2:N0}, 11 entries: counting {await TimeAsync(countingClient, around, 5)}; index {await TimeAsync(indexedClient, around, 2000)}");
            // A seeded name i is on the day board at place i / 10 if i is a multiple of 10:
            // s5000000 stands at 500,000. The middle name is such a multiple when --names is a
            // multiple of 20.
            var dayPlace = $"/rank/place?name={Name(names / 2)}&board=day";
            Report($"day board place at {names / 2 / DayEvery:N0} of {names / DayEvery:N0}: counting {await TimeAsync(countingClient, dayPlace, 20)}; index {await TimeAsync(indexedClient, dayPlace, 2000)}");
            Report($"day board list, top 100 (cached): {await TimeAsync(indexedClient, "/new_rank?board=day", 2000)}");
            Report($"day board list, 100 entries read each time: {await TimeAsync(indexedClient, "/new_rank?board=day&limit=99", 1000)}");
            Report($"day board around-me at {names / 2 / DayEvery:N0}: {await TimeAsync(indexedClient, $"/new_rank?around={Name(names / 2)}&board=day&limit=11", 1000)}");
        }

        // One batch cut in two: the new names carry their index in the batch, so those of the
        // second half are still new after the first has run.
        var requests = Submissions(names, 40_000);
        Report($"submissions, 64 clients, one server with the index: {await SubmitRateAsync([indexed.BaseAddress], requests[..20_000], connectionString):N0}/s");
        // Started after the one-server run, so it takes no share of the machine during that
        // figure. It uses the same tables and the same Redis as the first.
        await using var second = await StartAsync(database, redis.RankIndex);
        await WaitReadyAsync(second);
        Report($"submissions, 64 clients, two servers with the index (32 each): {await SubmitRateAsync([indexed.BaseAddress, second.BaseAddress], requests[20_000..], connectionString):N0}/s");
        var pending = await ScalarAsync(connectionString, "SELECT count(*) FROM rank_index_pending");
        Report($"notes left in rank_index_pending after the runs: {pending}");
        // A much smaller batch, since this server has no index to find places with. The other seed
        // gives its newcomers names that the earlier batch didn't use.
        var probe = Submissions(names, 400, seed: 11);
        Report($"submissions, 64 clients, one server counting places (no index): {await SubmitRateAsync([counting.BaseAddress], probe):N0}/s");
        return 0;
    }

    /// <summary>
    /// Seeding, lookups and submissions all build names here: Name(10) is s10, which holds place 10
    /// until submissions move it.
    /// </summary>
    private static string Name(int place) => "s" + place.ToString(CultureInfo.InvariantCulture);

    private static void Report(string line) => Console.WriteLine(line);

    /// <summary>
    /// The rate limits are lifted because the whole load comes from this machine and repeats names;
    /// otherwise the figures could show refusals rather than work. A null rankIndex gives the
    /// server that counts in PostgreSQL.
    /// </summary>
    private static async Task<RankServerHost> StartAsync(RankDatabase database, string? rankIndex) =>
        await RankServerHost.StartAsync(new RankServerOptions
        {
            Database = database,
            RankIndex = rankIndex,
            LogOutput = TextWriter.Null,
            SubmitRateLimit = int.MaxValue,
            NameRateLimit = int.MaxValue,
            DatabaseTimeout = TimeSpan.FromSeconds(120),
        });

    /// <summary>
    /// Asks every 100 ms until the health text reports the index ready, which also sets how finely
    /// the rebuild time is measured. Meant for servers started with a rank index.
    /// </summary>
    private static async Task WaitReadyAsync(RankServerHost host)
    {
        using var client = new HttpClient { BaseAddress = host.BaseAddress };
        while (!(await client.GetStringAsync("/health")).Contains("rank index: ready", StringComparison.Ordinal))
        {
            await Task.Delay(100);
        }
    }

    private static async Task CheckPlaceAsync(HttpClient client, string path, int place)
    {
        var text = await client.GetStringAsync(path);
        // The closing comma is part of the match, so an expected place 10 isn't satisfied by 100.
        if (!text.Contains($"\"place\":{place},", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"{path}: expected place {place}, got {text}");
        }
    }

    /// <summary>Median and 99th percentile of sequential requests over one keep-alive connection.</summary>
    private static async Task<string> TimeAsync(HttpClient client, string path, int count)
    {
        // One request outside the measurement, so that opening the connection and first-call costs
        // stay out of the times.
        await client.GetStringAsync(path);
        var times = new double[count];
        for (var i = 0; i < count; i++)
        {
            var clock = Stopwatch.StartNew();
            using var response = await client.GetAsync(path);
            await response.Content.ReadAsByteArrayAsync();
            times[i] = clock.Elapsed.TotalMilliseconds;
            if (!response.IsSuccessStatusCode)
            {
                throw new InvalidOperationException($"{path}: {(int)response.StatusCode}");
            }
        }
        Array.Sort(times);
        // Indexes into the sorted times: 2,000 requests give 1000 and 1980, while 5 give 2 and 4,
        // so with 5 requests the p99 is simply the slowest.
        return $"median {Ms(times[count / 2])}, p99 {Ms(times[Math.Min(count - 1, count * 99 / 100)])} ({count} requests)";
    }

    private static string Ms(double ms) => ms < 10 ? ms.ToString("N3", CultureInfo.InvariantCulture) + " ms" : ms.ToString("N0", CultureInfo.InvariantCulture) + " ms";

    /// <summary>Games of seeded names (a third beating their best) and of new names, built before the clock runs.</summary>
    private static byte[][] Submissions(int names, int count, int seed = 5)
    {
        // The fixed seed makes the batch repeatable: the same names, count and seed give the same
        // requests in the same order.
        var random = new Random(seed);
        var requests = new byte[count][];
        for (var i = 0; i < count; i++)
        {
            // About one in three is a newcomer, such as new5-7 for seed 5 and index 7; the rest
            // are drawn from places 1 to names.
            var name = random.Next(3) == 0 ? $"new{seed}-{i}" : Name(1 + random.Next(names));
            var culture = CultureInfo.InvariantCulture;
            // Reactions of 150-600 ms: above the server's floor for reactions no person makes.
            var rings = Enumerable.Range(0, 5).Select(_ => 0.4f + (float)random.NextDouble() * 0.45f).ToArray();
            // Five rings of 0.4 to 0.85 add up to between 2.0 and 4.25. Ten million seeded bests
            // run from 2.500001 to 4.5, so some games beat the stored score and others don't.
            var body = $"name={name}&score={rings.Sum().ToString("N6", culture)}&platform=Android";
            for (var r = 0; r < 10; r++)
            {
                body += $"&count_{r + 1}={(r < 5 ? rings[r] : 0f).ToString("N6", culture)}";
            }
            requests[i] = LoopbackLoad.PostForm("/new_update", body);
        }
        return requests;
    }

    /// <summary>
    /// Sends the requests with 64 connections in all and returns accepted submissions per second.
    /// Giving a PostgreSQL connection string also prints the CPU spent per submission.
    /// </summary>
    private static async Task<double> SubmitRateAsync(Uri[] servers, byte[][] requests, string? postgres = null)
    {
        var postmaster = postgres is null ? 0 : await PostmasterAsync(postgres);
        var ownBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var pgBefore = PostgresCpuSeconds(postmaster);
        var clock = Stopwatch.StartNew();
        // Server s gets the requests from s * share on: with 20,000 and two servers, 0 to 9,999
        // and 10,000 to 19,999. A remainder of the division is not sent, and done below leaves it
        // out too.
        var share = requests.Length / servers.Length;
        var runs = servers.Select((server, s) =>
            LoopbackLoad.RunAsync(server, share, 64 / servers.Length, i => requests[s * share + i])).ToArray();
        var failures = (await Task.WhenAll(runs)).Sum();
        // One failure voids the run, because the rate stands for stored submissions.
        if (failures > 0)
        {
            throw new InvalidOperationException($"{failures} submissions failed");
        }
        var done = share * servers.Length;
        if (postgres is not null)
        {
            var own = (Process.GetCurrentProcess().TotalProcessorTime - ownBefore).TotalMilliseconds / done;
            var pg = (PostgresCpuSeconds(postmaster) - pgBefore) * 1000 / done;
            Report($"  CPU per submission: PostgreSQL {pg:N2} ms, this process (servers, Redis client and load) {own:N2} ms");
        }
        return done / clock.Elapsed.TotalSeconds;
    }

    /// <summary>The PostgreSQL server process, found as the parent of a connection's backend (same machine only).</summary>
    private static async Task<int> PostmasterAsync(string connectionString)
    {
        // With pooling on, Npgsql's default, the connection stays open after ScalarAsync returns
        // it, so its backend is still listed in /proc when the parent is looked up.
        var backend = int.Parse((await ScalarAsync(connectionString, "SELECT pg_backend_pid()"))!, CultureInfo.InvariantCulture);
        return ParentOf(backend);
    }

    private static int ParentOf(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The process name stands in parentheses and may itself hold spaces or parentheses, so
        // fields are counted from after the last one. "4321 (postgres: a b) S 1200" leaves "S
        // 1200", where field 1 is the parent.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[1], CultureInfo.InvariantCulture);
    }

    /// <summary>User and system CPU of the PostgreSQL server and all its processes alive now, in seconds.</summary>
    private static double PostgresCpuSeconds(int postmaster)
    {
        // Zero means that no PostgreSQL process was asked for, as in the run without a connection
        // string.
        if (postmaster == 0)
        {
            return 0;
        }
        long ticks = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            // /proc also holds directories that aren't processes; those with a number for a name
            // are.
            if (!int.TryParse(Path.GetFileName(dir), out var pid))
            {
                continue;
            }
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                // PostgreSQL's backends and background processes are direct children of the server
                // process, so one level of parents is enough.
                if (pid == postmaster || int.Parse(fields[1], CultureInfo.InvariantCulture) == postmaster)
                {
                    // utime and stime, fields 14 and 15 of the line (11 and 12 after the name).
                    ticks += long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
                }
            }
            catch (IOException)
            {
                // The process ended while it was read.
            }
        }
        // Takes the kernel's clock as 100 ticks a second: 250 ticks are 2.5 s.
        return ticks / 100.0;
    }

    private static async Task<bool> SeededAsync(string admin, int names)
    {
        // Asked first, because the count below would fail on a missing table. ScalarAsync turns
        // the boolean into "True" or "False".
        if (await ScalarAsync(admin, $"SELECT to_regclass('{Schema}.rank_best') IS NOT NULL") != "True")
        {
            return false;
        }
        // Seeding leaves rank_submission empty, so a row there means that a run has already moved
        // places. The -1 then matches no number of names and forces a new seeding.
        var count = await ScalarAsync(admin,
            $"SELECT CASE WHEN EXISTS (SELECT 1 FROM {Schema}.rank_submission) THEN -1 ELSE (SELECT count(*) FROM {Schema}.rank_best) END");
        return count == names.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Ten million names straight into the tables by binary COPY, the indexes built afterwards: name n{i} stands at
    /// place i (scores fall by one millionth every five names; equal scores are ordered by time). A run's
    /// submissions move places, so the next run seeds afresh.
    /// </summary>
    private static async Task SeedAsync(string admin, string connectionString, int names)
    {
        // The schema must exist before the store opens, since the search path merely names it.
        await ExecuteAsync(admin, $"DROP SCHEMA IF EXISTS {Schema} CASCADE; CREATE SCHEMA {Schema};");
        // The server's own store creates the tables, so the seeded rows go into the schema the
        // servers use.
        await using (var store = new PostgresScoreStore(connectionString, TimeSpan.FromSeconds(120), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance))
        {
            await store.InitializeAsync(CancellationToken.None);
        }
        // Loading without indexes and building them once at the end is much faster than updating
        // them row by row. What is dropped here is built again below; a change to these indexes
        // must be made in both places.
        await ExecuteAsync(connectionString, "DROP INDEX rank_best_order; DROP INDEX rank_best_window_order; "
            + "ALTER TABLE rank_best DROP CONSTRAINT rank_best_pkey; ALTER TABLE rank_best_window DROP CONSTRAINT rank_best_window_pkey;");
        // Row i is stamped i microseconds later (10 ticks of 100 ns), the finest step a PostgreSQL
        // timestamp holds. That puts equal scores in the order of i.
        var start = DateTime.UtcNow.AddDays(-30);
        var today = DateTime.UtcNow.Date;
        var day = RankBoards.Period(RankBoard.Day, DateTimeOffset.UtcNow);
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        // WriteColumnsAsync writes values in exactly this order; binary COPY matches them by
        // position, not by name.
        const string Columns = "name, submission_id, platform, score, count_1, count_2, count_3, count_4, count_5, count_6, count_7, count_8, count_9, count_10, submitted_at";
        await using (var copy = await connection.BeginBinaryImportAsync($"COPY rank_best ({Columns}) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 1; i <= names; i++)
            {
                await WriteRowAsync(copy, i, start.AddTicks(i * 10L));
            }
            // Without this call, disposing the importer cancels the COPY and no rows are kept.
            await copy.CompleteAsync();
        }
        await using (var copy = await connection.BeginBinaryImportAsync($"COPY rank_best_window (board, period, {Columns}) FROM STDIN (FORMAT BINARY)"))
        {
            // Names 10, 20, 30 and so on take day places 1, 2, 3. Their scores are two apart, so
            // this board has no ties.
            for (var i = DayEvery; i <= names; i += DayEvery)
            {
                await copy.StartRowAsync();
                await copy.WriteAsync((int)RankBoard.Day, NpgsqlDbType.Integer);
                await copy.WriteAsync(day, NpgsqlDbType.Integer);
                await WriteColumnsAsync(copy, i, today.AddTicks(i * 10L));
            }
            await copy.CompleteAsync();
        }
        // Seeded rows use their number as submission id, so the identity continues after the last
        // one and new submissions don't repeat an id.
        var ids = names + 1;
        await ExecuteAsync(connectionString, $"""
            ALTER TABLE rank_best ADD PRIMARY KEY (name);
            CREATE INDEX rank_best_order ON rank_best (score DESC, submitted_at, submission_id);
            ALTER TABLE rank_best_window ADD PRIMARY KEY (board, period, name);
            CREATE INDEX rank_best_window_order ON rank_best_window (board, period, score DESC, submitted_at, submission_id);
            ALTER TABLE rank_submission ALTER COLUMN id RESTART WITH {ids};
            """);
        // Each on its own: VACUUM runs outside a transaction. It marks the pages all-visible, so counting walks
        // the order index alone, as it would on a table that autovacuum keeps up with.
        await ExecuteAsync(connectionString, "VACUUM ANALYZE rank_best");
        await ExecuteAsync(connectionString, "VACUUM ANALYZE rank_best_window");
    }

    private static async Task WriteRowAsync(NpgsqlBinaryImporter copy, int i, DateTime at)
    {
        await copy.StartRowAsync();
        await WriteColumnsAsync(copy, i, at);
    }

    /// <summary>
    /// The caller starts the row, because the day board has two columns to write ahead of these.
    /// </summary>
    private static async Task WriteColumnsAsync(NpgsqlBinaryImporter copy, int i, DateTime at)
    {
        // Places 1 to 5 get 4,500,000, place 6 gets 4,499,999 and place 10,000,000 gets 2,500,001.
        // Scores stay above zero up to 22,500,000 names.
        var score = TopScore - (i - 1) / TieGroup;
        await copy.WriteAsync(Name(i), NpgsqlDbType.Text);
        await copy.WriteAsync((long)i, NpgsqlDbType.Bigint);
        await copy.WriteAsync("Android", NpgsqlDbType.Text);
        await copy.WriteAsync(score, NpgsqlDbType.Integer);
        for (var r = 0; r < 10; r++)
        {
            // The remainder goes to the first ring so that the rings add up to the score:
            // 4,499,999 becomes 900,003 and four times 899,999. The last five are zero.
            await copy.WriteAsync(r < 5 ? score / 5 + (r == 0 ? score % 5 : 0) : 0, NpgsqlDbType.Integer);
        }
        await copy.WriteAsync(at, NpgsqlDbType.TimestampTz);
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        // Zero means no time limit, in place of the connection string's 120 seconds: index builds
        // and VACUUM on millions of rows may take longer.
        await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 0 };
        await command.ExecuteNonQueryAsync();
    }

    private static async Task<string?> ScalarAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 0 };
        return Convert.ToString(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    /// <summary>A redis-server of the benchmark's own on a free loopback port, keeping nothing on disk.</summary>
    private sealed class RedisServer : IAsyncDisposable
    {
        private readonly Process _process;
        private readonly string _folder;

        private RedisServer(Process process, string folder, int port)
        {
            _process = process;
            _folder = folder;
            Endpoint = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        }

        public string Endpoint { get; }

        public string RankIndex => "redis:" + Endpoint;

        public static async Task<RedisServer> StartAsync()
        {
            int port;
            // Port 0 makes the system pick a free one. The listener is closed before redis-server
            // starts, as both can't hold the port.
            using (var listener = new TcpListener(IPAddress.Loopback, 0))
            {
                listener.Start();
                port = ((IPEndPoint)listener.LocalEndpoint).Port;
            }
            var folder = Directory.CreateTempSubdirectory("reflex-bench-redis-").FullName;
            var process = Process.Start(new ProcessStartInfo("redis-server")
            {
                ArgumentList = { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", folder },
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            // The redirected output has to be read, or redis-server would block once the pipe is
            // full. The empty handler drops it, which keeps it out of the printed figures.
            process.OutputDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            for (var attempt = 0; ; attempt++)
            {
                try
                {
                    using var client = new TcpClient();
                    await client.ConnectAsync(IPAddress.Loopback, port);
                    return new RedisServer(process, folder, port);
                }
                catch (SocketException) when (attempt < 200)
                {
                    await Task.Delay(25);
                }
            }
        }

        public async ValueTask DisposeAsync()
        {
            // Waiting for the process to end comes before deleting its folder, which it may still
            // be using until then.
            _process.Kill();
            await _process.WaitForExitAsync();
            _process.Dispose();
            Directory.Delete(_folder, recursive: true);
        }
    }
}
