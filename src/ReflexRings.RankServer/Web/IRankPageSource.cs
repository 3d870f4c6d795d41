using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Ranking;

namespace ReflexRings.RankServer.Web;

/// <summary>A name's neighbourhood: its place and the entries around it in the list's JSON format.</summary>
internal sealed record PageAround(PagePlace Place, byte[] Json);

/// <summary>Where the page's lists come from: the server's list cache and store.</summary>
internal interface IRankPageSource
{
    /// <summary>The board's top, the very answer "/new_rank?board=…" serves from its cache.</summary>
    Task<RankListBody> TopAsync(RankBoard board);

    /// <summary>The entries centred on the name, or null when the name has no entry on the board.</summary>
    Task<PageAround?> AroundAsync(RankBoard board, string name, int limit, CancellationToken ct);

    /// <summary>The board's names per score bin, read again at most every few seconds.</summary>
    Task<PageSpread> SpreadAsync(RankBoard board, CancellationToken ct);
}
