using ReflexRings.RankServer.Boards;

namespace ReflexRings.RankServer.Web;

/// <summary>The boards as the page's tabs show them.</summary>
internal static class PageBoards
{
    public static readonly RankBoard[] Tabs = [RankBoard.All, RankBoard.Day, RankBoard.Week];

    public static string QueryName(this RankBoard board) => RankBoards.Name(board);
}
