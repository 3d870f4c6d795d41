/*
 * Holds the writer its loggers share: CreateLogger gives a category a logger that calls back into
 * Write, where the lock keeps lines from different threads whole.
 */
using Microsoft.Extensions.Logging;

namespace ReflexRings.RankServer.Logging;

/// <summary>Plain log lines to one writer (the console, or the desktop game's log), one lock for all categories.</summary>
internal sealed class TextWriterLoggerProvider : ILoggerProvider
{
    private readonly TextWriter _output;
    private readonly object _gate = new();

    public TextWriterLoggerProvider(TextWriter output, bool timestamps = true)
    {
        _output = output;
        Timestamps = timestamps;
    }

    internal bool Timestamps { get; }

    public ILogger CreateLogger(string categoryName) => new TextWriterLogger(this, ShortCategory(categoryName));

    /// <summary>
    /// Only flushes; the writer came from the caller and stays open.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _output.Flush();
        }
    }

    internal void Write(string line)
    {
        lock (_gate)
        {
            _output.WriteLine(line);
            // Flushed per line, so a crash does not leave the last lines in the writer's buffer.
            _output.Flush();
        }
    }

    private static string ShortCategory(string category)
    {
        // "ReflexRings.RankServer.Http" becomes "Http".
        var dot = category.LastIndexOf('.');
        return dot >= 0 ? category[(dot + 1)..] : category;
    }
}
