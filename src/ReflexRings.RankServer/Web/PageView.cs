using ReflexRings.RankServer.Boards;
namespace ReflexRings.RankServer.Web;

/// <summary>Where a searched name stands: its place among <see cref="Of"/> names on the board.</summary>
internal sealed record PagePlace(long Place, long Of)
{
    /// <summary>The name's score, in millionths of a point.</summary>
    public long ScoreMicros { get; init; }
}

/// <summary>What one page shows: a board's top, or (with <see cref="SearchName"/>) a name's neighbourhood.</summary>
internal sealed record PageView(RankBoard Board, PageLanguage Language, IReadOnlyList<PageRow> Rows)
{
    /// <summary>The name searched for, already in its stored form; null on a board's top.</summary>
    public string? SearchName { get; init; }

    /// <summary>The searched name's place; null when it has no entry on the board.</summary>
    public PagePlace? Place { get; init; }

    /// <summary>The board's names over the scores, the searched name marked; null when it could not be read.</summary>
    public PageSpread? Spread { get; init; }
}
