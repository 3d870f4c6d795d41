/*
 * Runs a load and latency measurement against an in-process rank server and checks its answers as
 * it goes. Run parses the arguments, RunAsync seeds a database or reuses one and makes a throwaway
 * copy, and MeasureAsync starts the server on that copy, times it and prints the figures. The
 * steps depend on one rule set by SeedAsync, that name s{i} holds place i, so expected places need
 * no lookup until submissions are sent; after that CountPlace recounts them in the file. A wrong
 * place or a failed request throws, so a run that returns 0 has passed its checks.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using ReflexRings.RankServer;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Storage.Sqlite;

namespace ReflexRings.Bench.RankServer;

/// <summary>
/// The standalone server on its default store, a SQLite file, at a million names or more: how long the in-process
/// rank index takes to build at start-up and what it holds, places and around-me under 64 connections and one at a
/// time, and durable submissions per second. Figures rather than a BenchmarkDotNet run, as for rank-scale.
/// Usage: dotnet run -c Release --project bench/ReflexRings.Bench -- rank-sqlite-scale [--names N] [--reseed]
/// [--folder DIR] (the file, about 200 bytes a name, is kept there between runs; /tmp by default).
/// </summary>
internal static class SqliteScaleFigures
{
    public const string Command = "rank-sqlite-scale";
    /// <summary>
    /// Five successive names share a score, so places inside a group come from the tie-break on
    /// time and not from the score alone.
    /// </summary>
    private const int TieGroup = 5;
    /// <summary>
    /// Score of s1 to s5, in millionths. One is taken off every TieGroup names, so seeded scores
    /// stay above zero up to 22,500,000 names.
    /// </summary>
    private const int TopScore = 4_500_000;
    /// <summary>
    /// Names whose number divides by this are on the day board; the day-board requests build their
    /// names from the same constant, so they ask only for names that were seeded there.
    /// </summary>
    private const int DayEvery = 10;
    private const int Connections = 64;

    /// <summary>
    /// Blocks until the run ends and returns its exit code; GetResult rethrows the first failure as
    /// it was, not wrapped in an AggregateException.
    /// </summary>
    public static int Run(string[] args)
    {
        var names = 1_000_000;
        var reseed = false;
        var folder = Path.GetTempPath();
        for (var i = 0; i < args.Length; i++)
        {
            // Arguments that match no case are passed over. An option's value is taken with ++i,
            // so the loop doesn't read it again as an option.
            switch (args[i])
            {
                case "--names":
                    names = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--reseed":
                    reseed = true;
                    break;
                case "--folder":
                    folder = args[++i];
                    break;
            }
        }
        return RunAsync(names, reseed, folder).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int names, bool reseed, string folder)
    {
        // The name count is part of the file name, so files of different sizes stand side by side
        // and a reused one has the size asked for.
        var path = Path.Combine(folder, $"reflex-sqlite-scale-{names}.db");
        // Reads the Linux load average on every run, so the figures can be judged against what
        // else the machine was doing; without /proc the run stops here.
        Report($"machine: {Environment.ProcessorCount} cores (shared with other work: load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]})");
        if (reseed || !File.Exists(path))
        {
            var seeding = Stopwatch.StartNew();
            await SeedAsync(path, names);
            Report($"seeded {names:N0} names ({names / DayEvery:N0} on today's board) in {seeding.Elapsed.TotalSeconds:N0} s, file {new FileInfo(path).Length / 1e6:N0} MB");
        }
        else
        {
            Report($"reusing {path}");
        }
        // The run's submissions move places; the copy keeps the seeded file as it was for the next run.
        var work = path + ".run";
        // Only the main file is copied. That is enough because seeding ends with a truncating
        // checkpoint, which moves the write-ahead log's content into it.
        File.Copy(path, work, overwrite: true);
        try
        {
            return await MeasureAsync(work, names);
        }
        finally
        {
            // MeasureAsync has disposed the server by now, but pooled connections can still hold
            // the copy open, so they are closed before the delete. File.Delete passes over a side
            // file that isn't there.
            SqliteConnection.ClearAllPools();
            foreach (var file in new[] { work, work + "-wal", work + "-shm" })
            {
                File.Delete(file);
            }
        }
    }

    private static async Task<int> MeasureAsync(string path, int names)
    {
        GC.Collect();
        // Taken before the server exists, and again before the client and the request arrays are
        // made, so the difference is the growth of the whole server rather than of the index alone
        // or of the load.
        var heapBefore = GC.GetTotalMemory(forceFullCollection: true);
        var started = Stopwatch.StartNew();
        // The rate limits are lifted because all the load comes from one machine and would
        // otherwise measure the limiter. The server is disposed when this method ends, before the
        // caller deletes the file.
        await using var server = await RankServerHost.StartAsync(new RankServerOptions
        {
            Database = RankDatabase.Sqlite(path),
            LogOutput = TextWriter.Null,
            SubmitRateLimit = int.MaxValue,
            NameRateLimit = int.MaxValue,
            DatabaseTimeout = TimeSpan.FromSeconds(60),
        });
        var index = ((SqliteScoreStore)server.Store).Index;
        // The clock started before StartAsync and is read after this wait, so the start-up figure
        // includes the index builds.
        await index.WaitForBuildsAsync(TimeSpan.FromMinutes(10));
        Report($"start-up to a ready index (all-time {names:N0}, day {names / DayEvery:N0}, week 0): {started.Elapsed.TotalSeconds:N2} s");
        var heapAfter = GC.GetTotalMemory(forceFullCollection: true);
        // All-time entries plus day entries: 1,000,000 names give 1,100,000. This is worked out
        // from the seeding rule, not read from the index.
        var entries = names + names / DayEvery;
        Report($"index trees {index.Bytes / 1e6:N1} MB ({(double)index.Bytes / entries:N2} bytes per entry); "
            + $"server heap grew {(heapAfter - heapBefore) / 1e6:N1} MB ({(double)(heapAfter - heapBefore) / entries:N2} bytes per entry); "
            + $"the trees' bound is {new ScoreCounts(ReflexRings.RankServer.Submissions.SubmissionParser.MaxScoreMicros).BytesWhenFull / 1e6:N0} MB per board, reached when its scores span the whole range");

        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        // The fixed seed makes each run ask for the same sequence of names. Mid-board means the
        // middle half: with 1,000,000 names, s250000 to s749999.
        var random = new Random(3);
        // Places are checked before anything is timed and before submissions can move them, while
        // name number and place are still equal.
        foreach (var place in new[] { 10, names / 2, names })
        {
            await CheckPlaceAsync(client, $"/rank/place?name={Name(place)}", place);
        }
        Report($"place, one connection, mid-board: {await SequentialAsync(client, i => $"/rank/place?name={Name(names / 4 + random.Next(names / 2))}", 5000)}");
        Report($"place, one connection, last name: {await SequentialAsync(client, _ => $"/rank/place?name={Name(names)}", 2000)}");
        Report($"around-me, one connection, mid-board, 11 entries: {await SequentialAsync(client, _ => $"/new_rank?around={Name(names / 4 + random.Next(names / 2))}&limit=11", 2000)}");
        Report($"day board place, one connection: {await SequentialAsync(client, _ => $"/rank/place?name={Name(DayEvery * (1 + random.Next(names / DayEvery)))}&board=day", 2000)}");

        // ToArray builds all the requests here, so making them is not part of the time RateAsync
        // measures.
        var places = Enumerable.Range(0, 200_000).Select(_ => LoopbackLoad.Get($"/rank/place?name={Name(names / 4 + random.Next(names / 2))}")).ToArray();
        Report($"place, {Connections} connections, mid-board: {await RateAsync(server.BaseAddress, places)}");
        var arounds = Enumerable.Range(0, 50_000).Select(_ => LoopbackLoad.Get($"/new_rank?around={Name(names / 4 + random.Next(names / 2))}&limit=11")).ToArray();
        Report($"around-me, {Connections} connections, mid-board: {await RateAsync(server.BaseAddress, arounds)}");

        // The second round doubles the connections. Its own seed gives different games and
        // different new names, so it doesn't resubmit the first round's.
        foreach (var (connections, seed) in new[] { (Connections, 5), (2 * Connections, 6) })
        {
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var games = Submissions(names, 60_000, seed);
            Report($"submissions (durable, synchronous=FULL), {connections} connections: {await RateAsync(server.BaseAddress, games, connections)}");
            Report($"  CPU of this process (server and load) per submission: {(Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / games.Length:N3} ms");
        }
        // Name number no longer has to equal place once games have been submitted, so the expected
        // value is counted in the file and compared with the server's answer for the first, middle
        // and last name.
        foreach (var name in new[] { Name(1), Name(names / 2), Name(names) })
        {
            var counted = CountPlace(path, name);
            var text = await client.GetStringAsync($"/rank/place?name={name}");
            if (!text.Contains($"\"place\":{counted},", StringComparison.Ordinal))
            {
                throw new InvalidOperationException($"{name}: counted place {counted}, the server said {text}");
            }
        }
        Report("places after the submissions agree with a count in the file");
        return 0;
    }

    /// <summary>
    /// Sends prepared requests over several connections and throws if any failed, so failures never
    /// pass as throughput. Percentiles are picked by index from the sorted latencies: of 60,000,
    /// the median is element 30,000 and p99 element 59,400.
    /// </summary>
    private static async Task<string> RateAsync(Uri server, byte[][] requests, int connections = Connections)
    {
        var latencies = new double[requests.Length];
        var clock = Stopwatch.StartNew();
        var failures = await LoopbackLoad.RunAsync(server, requests.Length, connections, i => requests[i], latencies: latencies);
        var seconds = clock.Elapsed.TotalSeconds;
        if (failures > 0)
        {
            throw new InvalidOperationException($"{failures} requests failed");
        }
        Array.Sort(latencies);
        return $"{requests.Length / seconds:N0}/s, median {Ms(latencies[latencies.Length / 2])}, p99 {Ms(latencies[latencies.Length * 99 / 100])} ({requests.Length:N0} requests)";
    }

    /// <summary>Median and 99th percentile of requests one after another over one keep-alive connection.</summary>
    private static async Task<string> SequentialAsync(HttpClient client, Func<int, string> path, int count)
    {
        var times = new double[count];
        for (var i = 0; i < count; i++)
        {
            var clock = Stopwatch.StartNew();
            using var response = await client.GetAsync(path(i));
            // The body is read before the clock is, so a time covers the full answer and not just
            // its headers.
            await response.Content.ReadAsByteArrayAsync();
            times[i] = clock.Elapsed.TotalMilliseconds;
            if (!response.IsSuccessStatusCode)
            {
                throw new InvalidOperationException($"{path(i)}: {(int)response.StatusCode}");
            }
        }
        Array.Sort(times);
        return $"median {Ms(times[count / 2])}, p99 {Ms(times[count * 99 / 100])} ({count:N0} requests)";
    }

    private static async Task CheckPlaceAsync(HttpClient client, string path, int place)
    {
        var text = await client.GetStringAsync(path);
        // The comma after the number matters: without it an expected place of 10 would also match
        // 100.
        if (!text.Contains($"\"place\":{place},", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"{path}: expected place {place}, got {text}");
        }
    }

    /// <summary>
    /// Counts the rows ahead of the name, plus one: a higher score, or an equal score with an
    /// earlier time, or the same time with a lower submission id. It works from the table,
    /// independently of the server's index. The name must exist, since no row gives a null that the
    /// cast can't unbox.
    /// </summary>
    private static long CountPlace(string path, string name)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT (SELECT count(*) FROM rank_best o WHERE o.score > me.score
                       OR (o.score = me.score AND (o.submitted_at, o.submission_id) < (me.submitted_at, me.submission_id))) + 1
            FROM rank_best me WHERE me.name = $name
            """;
        command.Parameters.AddWithValue("$name", name);
        return (long)command.ExecuteScalar()!;
    }

    private static string Ms(double ms) => ms.ToString("N3", CultureInfo.InvariantCulture) + " ms";

    /// <summary>
    /// Must spell names exactly as the seeding SQL does with 's' || i.
    /// </summary>
    private static string Name(int place) => "s" + place.ToString(CultureInfo.InvariantCulture);

    private static void Report(string line) => Console.WriteLine(line);

    /// <summary>Games of seeded names (a third beating their best) and of new names, built before the clock runs.</summary>
    private static byte[][] Submissions(int names, int count, int seed)
    {
        var random = new Random(seed);
        var culture = CultureInfo.InvariantCulture;
        var requests = new byte[count][];
        for (var i = 0; i < count; i++)
        {
            // About a third of the games go to new names. The seed and the index in them keep them
            // distinct within a round and between rounds.
            var name = random.Next(3) == 0 ? $"new{seed}-{i}" : Name(1 + random.Next(names));
            // Reactions of 150-600 ms: above the server's floor for reactions no person makes.
            var rings = Enumerable.Range(0, 5).Select(_ => 0.4f + (float)random.NextDouble() * 0.45f).ToArray();
            var body = $"name={name}&score={rings.Sum().ToString("N6", culture)}&platform=Android";
            // The form carries ten counts: the first five are the rings, whose sum was sent as the
            // score, and the other five are zero.
            for (var r = 0; r < 10; r++)
            {
                body += $"&count_{r + 1}={(r < 5 ? rings[r] : 0f).ToString("N6", culture)}";
            }
            requests[i] = LoopbackLoad.PostForm("/new_update", body);
        }
        return requests;
    }

    /// <summary>
    /// Names straight into the boards, as rank-scale seeds PostgreSQL: name s{i} stands at place i (scores fall by
    /// one millionth every five names; equal scores are ordered by time); every tenth name is on today's board.
    /// </summary>
    private static async Task SeedAsync(string path, int names)
    {
        // Pooled connections could still hold the old file, so they are closed first. The side
        // files go too, because a log left from the old database must not meet a new main file.
        SqliteConnection.ClearAllPools();
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
        {
            File.Delete(file);
        }
        // The store creates the schema and is disposed at once; the rows are then written straight
        // to the tables over a separate connection.
        await using (var store = new SqliteScoreStore(path, TimeSpan.FromSeconds(60), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance))
        {
            await store.InitializeAsync(CancellationToken.None);
        }
        SqliteConnection.ClearAllPools();
        var at = SqliteSchema.ToUnixMicros(DateTimeOffset.UtcNow.AddDays(-30));
        var today = SqliteSchema.ToUnixMicros(DateTimeOffset.UtcNow.Date);
        var day = RankBoards.Period(RankBoard.Day, DateTimeOffset.UtcNow);
        // SQL text, not a number: i is the row's counter and the division is integer, so i = 1 to
        // 5 give 4,500,000 and i = 6 gives 4,499,999. The outer brackets keep it whole when it is
        // pasted into the expressions below.
        var score = $"({TopScore} - (i - 1) / {TieGroup})";
        // Splits the score into five counts that add up to it exactly, the first taking the
        // remainder: 4,499,999 becomes 900,003 and four times 899,999.
        var counts = $"{score} / 5 + {score} % 5, {score} / 5, {score} / 5, {score} / 5, {score} / 5, 0, 0, 0, 0, 0";
        await using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // Zero means no time limit, as a large seeding may outlast the default.
        command.CommandTimeout = 0;
        command.CommandText = $"""
            PRAGMA synchronous=OFF; PRAGMA cache_size=-1000000;
            DROP INDEX rank_best_order; DROP INDEX rank_best_window_order;
            BEGIN;
            WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {names})
            INSERT INTO rank_best (name, submission_id, platform, score, count_1, count_2, count_3, count_4, count_5,
                                   count_6, count_7, count_8, count_9, count_10, submitted_at)
            SELECT 's' || i, i, 'Android', {score}, {counts}, {at} + i * 10 FROM n;
            WITH RECURSIVE n(i) AS (SELECT {DayEvery} UNION ALL SELECT i + {DayEvery} FROM n WHERE i + {DayEvery} <= {names})
            INSERT INTO rank_best_window (board, period, name, submission_id, platform, score, count_1, count_2, count_3,
                                          count_4, count_5, count_6, count_7, count_8, count_9, count_10, submitted_at)
            SELECT {(int)RankBoard.Day}, {day}, 's' || i, i, 'Android', {score}, {counts}, {today} + i * 10 FROM n;
            -- New games' ids follow the seeded ones, as they would on a file that grew by play.
            INSERT INTO rank_submission (id, name, platform, score, count_1, count_2, count_3, count_4, count_5,
                                         count_6, count_7, count_8, count_9, count_10, submitted_at)
            VALUES ({names}, 's0', 'Android', 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, {at});
            COMMIT;
            """ + SqliteSchema.Create[SqliteSchema.Create.IndexOf("CREATE INDEX", StringComparison.Ordinal)..]
            + SqliteBoardSchema.Create[SqliteBoardSchema.Create.IndexOf("CREATE INDEX", StringComparison.Ordinal)..]
            + "ANALYZE; PRAGMA wal_checkpoint(TRUNCATE);";
        await command.ExecuteNonQueryAsync();
    }
}
