namespace ReflexRings.Engine;

/// <summary>
/// The world's log: information, warning and error lines, written to the console (optional),
/// a log file (optional) and an in-memory capture that tests read.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _captured = new();
    private StreamWriter? _file;

    public bool WriteToConsole { get; set; }

    /// <summary>Whether lines are kept in memory; on for tests, off in a long-running game.</summary>
    public bool Capture { get; set; } = true;

    /// <summary>Called for every line, on the thread that wrote it.</summary>
    internal event Action<LogEntry>? LineWritten;

    /// <summary>Appends every later line to a file, creating its folder.</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>An error line naming where the exception was caught, with its stack.</summary>
    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"Exception in {where}: {e}");

    internal void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text);
        lock (_gate)
        {
            if (Capture)
            {
                _captured.Add(entry);
            }

            if (WriteToConsole)
            {
                var writer = level == LogLevel.Info ? Console.Out : Console.Error;
                writer.WriteLine(entry.ToString());
            }
            _file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {entry}");
        }
        LineWritten?.Invoke(entry);
    }

    /// <summary>A copy of the captured lines.</summary>
    internal List<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return new List<LogEntry>(_captured);
            }
        }
    }

    /// <summary>The captured lines' texts, in order.</summary>
    internal List<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return _captured.ConvertAll(static e => e.Text);
            }
        }
    }

    internal void ClearCapture()
    {
        lock (_gate)
        {
            _captured.Clear();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
