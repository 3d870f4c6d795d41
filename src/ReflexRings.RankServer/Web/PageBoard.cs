using ReflexRings.RankServer.Boards;

namespace ReflexRings.RankServer.Web;

/// <summary>The boards as the page's tabs show them.</summary>
internal static class PageBoards
{
    public static readonly RankBoard[] Tabs = [RankBoard.All, RankBoard.Day, RankBoard.Week];

    public static string QueryName(this RankBoard board) => RankBoards.Name(board);

    /// <summary>No value means the all-time board, as on "/new_rank"; anything but the three names is refused.</summary>
    public static bool TryParse(string? text, out RankBoard board)
    {
        board = RankBoard.All;
        return string.IsNullOrEmpty(text) || RankBoards.TryParse(text, out board);
    }
}
