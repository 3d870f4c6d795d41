namespace ReflexRings.Engine;

/// <summary>One line of the log, as captured.</summary>
internal readonly record struct LogEntry(LogLevel Level, string Text)
{
    public override string ToString() => Level == LogLevel.Info ? Text : $"{Level}: {Text}";
}
