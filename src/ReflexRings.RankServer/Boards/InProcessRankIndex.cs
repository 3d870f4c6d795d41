using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Extensions.Logging;
using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Boards;

/// <summary>A change a commit made to one board: a name's entry moved from one score to another, or appeared.</summary>
internal readonly record struct RankChange(RankBoard Board, int Period, long? OldScoreMicros, long NewScoreMicros);

/// <summary>
/// The rank index inside the server, for a store whose every write goes through this process: per board and
/// window, how many names stand at each score (<see cref="ScoreCounts"/>). A window is built from a snapshot of
/// the store the first time it is asked for (the all-time board and the current windows at start-up); until
/// then places are counted. The writer hands every commit to <see cref="Commit"/>, which applies its changes
/// under the same lock that pins a new window's snapshot, so each change is either in the snapshot or applied
/// to the window afterwards, never both and never neither.
/// </summary>
internal sealed class InProcessRankIndex : IRankCounter, IDisposable
{
    private const string AllScores = "SELECT score FROM rank_best";
    private const string WindowScores = "SELECT score FROM rank_best_window WHERE board = @board AND period = @period";

    private readonly Func<DbConnection> _openSnapshot;
    private readonly ILogger _log;
    private readonly long _maxScoreMicros;
    private readonly object _gate = new();
    private readonly ConcurrentDictionary<(RankBoard Board, int Period), Window> _windows = new();
    private readonly ConcurrentDictionary<Task, bool> _builds = new();
    private readonly CancellationTokenSource _stop = new();

    /// <param name="openSnapshot">Opens a connection inside a read transaction that already sees a fixed state of
    /// the store, and that never waits for the writer (the writer may be waiting for the index's lock).</param>
    public InProcessRankIndex(Func<DbConnection> openSnapshot, ILogger log, long maxScoreMicros = SubmissionParser.MaxScoreMicros)
    {
        _openSnapshot = openSnapshot;
        _log = log;
        _maxScoreMicros = maxScoreMicros;
    }

    /// <summary>For tests: runs on a build's thread just before it pins its snapshot, and just after.</summary>
    internal Action<RankBoard>? BeforePin { get; init; }

    internal Action<RankBoard>? AfterPin { get; init; }

    public string State => _windows.TryGetValue((RankBoard.All, 0), out var all) ? all.State : "counting: the index is not built yet";

    /// <summary>Builds the all-time board and the windows holding <paramref name="now"/> in the background.</summary>
    public void Start(DateTimeOffset now)
    {
        Request(RankBoard.All, 0);
        foreach (var board in RankBoards.Windowed)
        {
            Request(board, RankBoards.Period(board, now));
        }
    }

    public Task<(long Higher, long Of)?> CountAsync(RankBoard board, int period, long scoreMicros)
    {
        if (!_windows.TryGetValue((board, period), out var window))
        {
            Request(board, period);
            return Task.FromResult<(long, long)?>(null);
        }
        return Task.FromResult(window.Count(scoreMicros));
    }

    /// <summary>Runs the commit, then applies what it changed, both under the lock that pins new snapshots.
    /// A commit that throws changes nothing here.</summary>
    public void Commit(Action commit, IReadOnlyList<RankChange> changes)
    {
        lock (_gate)
        {
            commit();
            foreach (var change in changes)
            {
                if (_windows.TryGetValue((change.Board, change.Period), out var window))
                {
                    window.Apply(change);
                }
            }
        }
    }

    /// <summary>Drops the board's windows before <paramref name="oldestKept"/>, whose rows the record no longer keeps.</summary>
    public void Forget(RankBoard board, int oldestKept)
    {
        foreach (var key in _windows.Keys)
        {
            if (key.Board == board && key.Period < oldestKept)
            {
                _windows.TryRemove(key, out _);
            }
        }
    }

    /// <summary>Waits for the builds under way; for the benchmarks and tests that time or check a build.</summary>
    public async Task WaitForBuildsAsync(TimeSpan limit)
    {
        using var timeout = new CancellationTokenSource(limit);
        await Task.WhenAll(_builds.Keys).WaitAsync(timeout.Token);
    }

    /// <summary>Bytes held by the ready windows, for the figures.</summary>
    public long Bytes => _windows.Values.Sum(w => w.Bytes);

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            Task.WaitAll(_builds.Keys.ToArray(), TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
            // A build stopped by the cancellation, or one that failed and has said so in the log.
        }
        _stop.Dispose();
    }

    private void Request(RankBoard board, int period)
    {
        if (_stop.IsCancellationRequested)
        {
            return;
        }
        var window = new Window(board, period);
        if (!_windows.TryAdd((board, period), window))
        {
            return;
        }
        if (board != RankBoard.All)
        {
            // Only the current window is asked for, and the one before it for a moment at the turn; older ones
            // would only hold memory.
            var previous = period - (board == RankBoard.Day ? 1 : 7);
            foreach (var key in _windows.Keys)
            {
                if (key.Board == board && key.Period < previous)
                {
                    _windows.TryRemove(key, out _);
                }
            }
        }
        var build = Task.Run(() => Build(window));
        _builds.TryAdd(build, true);
        build.ContinueWith(t => _builds.TryRemove(t, out _), TaskScheduler.Default);
    }

    private void Build(Window window)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        DbConnection? connection = null;
        try
        {
            BeforePin?.Invoke(window.Board);
            lock (_gate)
            {
                // The commits after the snapshot reach the window through Commit, since it is pinned before the
                // lock is let go.
                connection = _openSnapshot();
                window.Pin();
            }
            AfterPin?.Invoke(window.Board);
            using var command = connection.CreateCommand();
            command.CommandText = window.Board == RankBoard.All ? AllScores : WindowScores;
            if (window.Board != RankBoard.All)
            {
                Add(command, "board", (int)window.Board);
                Add(command, "period", window.Period);
            }
            var counts = ScoreCounts.Build(_maxScoreMicros, Scores(command, _stop.Token));
            window.Ready(counts);
            _log.LogInformation("rank index: {Board} board of {Period} built, {Count} names in {Ms} ms",
                RankBoards.Name(window.Board), window.Period, counts.Total,
                (long)System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        catch (OperationCanceledException)
        {
            _windows.TryRemove(new KeyValuePair<(RankBoard, int), Window>((window.Board, window.Period), window));
        }
        catch (ArgumentOutOfRangeException ex)
        {
            // A score this index cannot hold: the board stays counted, which is slow but right.
            window.Fail("counting: a stored score is outside 0 ... " + ScoreText.Format(_maxScoreMicros));
            _log.LogWarning("rank index: {Board} board stays counted: {Message}", RankBoards.Name(window.Board), ex.Message);
        }
        catch (Exception ex) when (Storage.StoreUnavailableException.IsDatabaseFailure(ex))
        {
            // Asked for again by the next place once the store answers.
            _windows.TryRemove(new KeyValuePair<(RankBoard, int), Window>((window.Board, window.Period), window));
            _log.LogWarning("rank index: building the {Board} board failed: {Message}", RankBoards.Name(window.Board), ex.Message);
        }
        finally
        {
            connection?.Dispose();
        }
    }

    private static IEnumerable<long> Scores(DbCommand command, CancellationToken ct)
    {
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            ct.ThrowIfCancellationRequested();
            yield return reader.GetInt64(0);
        }
    }

    private static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = "@" + name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    /// <summary>One board and window: the changes since its snapshot wait in a list until its counts are built.</summary>
    private sealed class Window
    {
        private readonly object _lock = new();
        private List<RankChange>? _waiting;
        private ScoreCounts? _counts;
        private string _state = "counting: building the index";

        public Window(RankBoard board, int period)
        {
            Board = board;
            Period = period;
        }

        public RankBoard Board { get; }

        public int Period { get; }

        public string State
        {
            get
            {
                lock (_lock)
                {
                    return _state;
                }
            }
        }

        public long Bytes
        {
            get
            {
                lock (_lock)
                {
                    return _counts?.Bytes ?? 0;
                }
            }
        }

        public void Pin()
        {
            lock (_lock)
            {
                _waiting = [];
            }
        }

        public void Apply(RankChange change)
        {
            lock (_lock)
            {
                if (_counts is not null)
                {
                    if (!Move(_counts, change))
                    {
                        _counts = null;
                        _waiting = null;
                        _state = "counting: a stored score is outside the index";
                    }
                }
                else
                {
                    // Before the pin the change is in the snapshot; a failed window takes no more.
                    _waiting?.Add(change);
                }
            }
        }

        public (long Higher, long Of)? Count(long scoreMicros)
        {
            lock (_lock)
            {
                return _counts is { } counts ? (counts.CountAbove(scoreMicros), counts.Total) : null;
            }
        }

        public void Ready(ScoreCounts counts)
        {
            lock (_lock)
            {
                foreach (var change in _waiting ?? [])
                {
                    if (!Move(counts, change))
                    {
                        throw new ArgumentOutOfRangeException(nameof(change), change.NewScoreMicros, "outside the board's scores");
                    }
                }
                _waiting = null;
                _counts = counts;
                _state = "ready";
            }
        }

        public void Fail(string state)
        {
            lock (_lock)
            {
                _waiting = null;
                _counts = null;
                _state = state;
            }
        }

        private static bool Move(ScoreCounts counts, RankChange change)
        {
            if (!counts.Holds(change.NewScoreMicros) || change.OldScoreMicros is { } old && !counts.Holds(old))
            {
                return false;
            }
            if (change.OldScoreMicros is { } from)
            {
                counts.Add(from, -1);
            }
            counts.Add(change.NewScoreMicros, 1);
            return true;
        }
    }
}
