namespace ReflexRings.RankServer.Web;

/// <summary>The boards the page shows as tabs, with the name each has in a query ("board=week").</summary>
internal enum PageBoard
{
    All,
    Day,
    Week,
}

internal static class PageBoards
{
    public static readonly PageBoard[] Tabs = [PageBoard.All, PageBoard.Day, PageBoard.Week];

    public static string QueryName(this PageBoard board) => board switch
    {
        PageBoard.Day => "day",
        PageBoard.Week => "week",
        _ => "all",
    };

    /// <summary>No value means the all-time board; anything but the three names is refused.</summary>
    public static bool TryParse(string? text, out PageBoard board)
    {
        board = PageBoard.All;
        switch (text)
        {
            case null or "" or "all":
                return true;
            case "day":
                board = PageBoard.Day;
                return true;
            case "week":
                board = PageBoard.Week;
                return true;
            default:
                return false;
        }
    }
}
