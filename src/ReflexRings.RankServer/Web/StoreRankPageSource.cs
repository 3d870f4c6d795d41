using ReflexRings.RankServer.Ranking;
using ReflexRings.RankServer.Storage;

namespace ReflexRings.RankServer.Web;

/// <summary>The page's lists from the server's own list cache and store.</summary>
internal sealed class StoreRankPageSource : IRankPageSource
{
    private readonly IScoreStore _store;
    private readonly RankListCache _cache;

    public StoreRankPageSource(IScoreStore store, RankListCache cache)
    {
        _store = store;
        _cache = cache;
    }

    public Task<RankListBody> TopAsync(PageBoard board) => _cache.GetAsync();

    public Task<PageAround?> AroundAsync(PageBoard board, string name, int limit, CancellationToken ct) =>
        Task.FromResult<PageAround?>(null);
}
