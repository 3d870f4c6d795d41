namespace ReflexRings.RankServer.Logging;

/// <summary>
/// At most a few lines of one kind per period, however often the thing they report happens: what a hostile
/// client can repeat at will must not be able to fill the log. The lines held back are counted, and the next
/// line let through says how many there were.
/// </summary>
internal sealed class LogThrottle
{
    private readonly int _linesPerPeriod;
    private readonly TimeSpan _period;
    private readonly TimeProvider _clock;
    private readonly object _gate = new();
    private DateTimeOffset _periodStart = DateTimeOffset.MinValue;
    private int _lines;
    private long _held;

    public LogThrottle(int linesPerPeriod, TimeSpan period, TimeProvider? clock = null)
    {
        _linesPerPeriod = linesPerPeriod;
        _period = period;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>True when a line may be written now, with <paramref name="heldBack"/> the lines of this kind
    /// held back since the last one written; false (and counted) when it must not.</summary>
    public bool TryTake(out long heldBack)
    {
        var now = _clock.GetUtcNow();
        lock (_gate)
        {
            if (now - _periodStart >= _period)
            {
                _periodStart = now;
                _lines = 0;
            }
            if (_lines >= _linesPerPeriod)
            {
                _held++;
                heldBack = 0;
                return false;
            }
            _lines++;
            heldBack = _held;
            _held = 0;
            return true;
        }
    }

    /// <summary>" (N more held back)" for a line that follows held-back ones, or nothing.</summary>
    public static string HeldBackNote(long heldBack) => heldBack > 0 ? $" ({heldBack} more like it held back)" : "";
}
