/*
 * Builds one log entry's text from level, category and formatted message, and leaves the writer
 * and its lock to the provider that created it.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace ReflexRings.RankServer.Logging;

/// <summary>Writes "time level category: message" lines through its provider.</summary>
internal sealed class TextWriterLogger : ILogger
{
    private readonly TextWriterLoggerProvider _provider;
    private readonly string _category;

    public TextWriterLogger(TextWriterLoggerProvider provider, string category)
    {
        _provider = provider;
        _category = category;
    }

    /// <summary>
    /// Scopes are not recorded; a using statement accepts the null.
    /// </summary>
    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    /// <summary>
    /// Lets through every level but None, so a minimum level has to come from the logging filters.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel))
        {
            return;
        }
        var line = $"{Level(logLevel)} {_category}: {formatter(state, exception)}";
        if (_provider.Timestamps)
        {
            // The quoted 'Z' is literal text, true only because the time is UtcNow.
            line = DateTimeOffset.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + line;
        }

        if (exception is not null)
        {
            // Adds the type and message only; the stack trace and inner exceptions are not
            // written.
            line += " (" + exception.GetType().Name + ": " + exception.Message + ")";
        }
        _provider.Write(line);
    }

    /// <summary>
    /// Critical reaches the default arm; None was already turned away by IsEnabled.
    /// </summary>
    private static string Level(LogLevel level) => level switch
    {
        LogLevel.Trace => "trace",
        LogLevel.Debug => "debug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "crit",
    };
}
