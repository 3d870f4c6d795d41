namespace ReflexRings.RankServer.Boards;

/// <summary>Which games a list or a place is taken from: every game, the current UTC day's, or the current ISO week's.</summary>
public enum RankBoard
{
    All = 0,
    Day = 1,
    Week = 2,
}

/// <summary>The board names of the query string and the windows they stand for.</summary>
public static class RankBoards
{
    public static readonly RankBoard[] Windowed = [RankBoard.Day, RankBoard.Week];

    public static string Name(RankBoard board) => board switch
    {
        RankBoard.All => "all",
        RankBoard.Day => "day",
        RankBoard.Week => "week",
        _ => throw new ArgumentOutOfRangeException(nameof(board), board, null),
    };

    public static bool TryParse(string? text, out RankBoard board)
    {
        switch (text)
        {
            case "all":
                board = RankBoard.All;
                return true;
            case "day":
                board = RankBoard.Day;
                return true;
            case "week":
                board = RankBoard.Week;
                return true;
            default:
                board = RankBoard.All;
                return false;
        }
    }

    /// <summary>
    /// The window holding <paramref name="at"/>, as the number of its first day counted from 1970-01-01 UTC: the
    /// day itself, or the Monday of its ISO week. The all-time board has the one window 0.
    /// </summary>
    public static int Period(RankBoard board, DateTimeOffset at)
    {
        var day = (int)(at.UtcDateTime.Date - DateTime.UnixEpoch).TotalDays;
        return board switch
        {
            RankBoard.All => 0,
            RankBoard.Day => day,
            // ISO weeks start on Monday; DayOfWeek counts from Sunday = 0.
            RankBoard.Week => day - ((int)at.UtcDateTime.DayOfWeek + 6) % 7,
            _ => throw new ArgumentOutOfRangeException(nameof(board), board, null),
        };
    }

    /// <summary>The first instant of a window, for the catch-up of a board table from the submissions.</summary>
    public static DateTimeOffset PeriodStart(int period) => DateTimeOffset.UnixEpoch.AddDays(period);
}
