using System.Globalization;
using Microsoft.AspNetCore.Http;
using ReflexRings.RankServer.Boards;

namespace ReflexRings.RankServer.Http;

/// <summary>The query members the board endpoints share; a malformed one is refused by name.</summary>
internal static class BoardQuery
{
    /// <summary>The one parse of the board member, for the game's lists and places and for the page alike: no
    /// value, or an empty one, is the all-time board; one of the three names picks that board; anything else,
    /// or the member given twice, is refused.</summary>
    public static bool TryReadBoard(IQueryCollection query, out RankBoard board, out string? refusal)
    {
        board = RankBoard.All;
        refusal = null;
        if (!query.TryGetValue("board", out var values))
        {
            return true;
        }
        if (values.Count == 1 && (string.IsNullOrEmpty(values[0]) || RankBoards.TryParse(values[0], out board)))
        {
            return true;
        }
        board = RankBoard.All;
        refusal = "board: must be all, day or week";
        return false;
    }

    /// <summary>The one value of a text member, or null when it is absent, repeated or empty.</summary>
    public static string? ReadText(IQueryCollection query, string name) =>
        query.TryGetValue(name, out var values) && values.Count == 1 && !string.IsNullOrEmpty(values[0]) ? values[0] : null;

    /// <summary>A player name in the form a submission of it stores it (composed, without invisible characters), or
    /// null when the member is absent, repeated, or no name a game could submit under.</summary>
    public static string? ReadName(IQueryCollection query, string name) =>
        ReadText(query, name) is { } raw ? Submissions.PlayerName.Normalize(raw, out _) : null;

    public static bool TryReadInt(IQueryCollection query, string name, int fallback, int min, int max, out int value)
    {
        value = fallback;
        if (!query.TryGetValue(name, out var values))
        {
            return true;
        }
        return values.Count == 1
            && int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out value)
            && value >= min && value <= max;
    }
}
