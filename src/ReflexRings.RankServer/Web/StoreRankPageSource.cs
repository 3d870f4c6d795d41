using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Ranking;
using ReflexRings.RankServer.Storage;

namespace ReflexRings.RankServer.Web;

/// <summary>The page's lists from the server's own list caches and store, the boards taken at the server's clock.</summary>
internal sealed class StoreRankPageSource : IRankPageSource
{
    private readonly IScoreStore _store;
    private readonly RankListCache _cache;
    private readonly WindowTopCaches _windowTops;
    private readonly TimeProvider _clock;

    // The spread is one pass over a whole board; a search page reads the one made in the last few seconds.
    private static readonly TimeSpan SpreadKept = TimeSpan.FromSeconds(10);
    private readonly Lock _spreadLock = new();
    private readonly Dictionary<(RankBoard, int), (PageSpread Spread, DateTimeOffset At)> _spreads = new();

    public StoreRankPageSource(IScoreStore store, RankListCache cache, WindowTopCaches windowTops, TimeProvider clock)
    {
        _store = store;
        _cache = cache;
        _windowTops = windowTops;
        _clock = clock;
    }

    public Task<RankListBody> TopAsync(RankBoard board) =>
        board == RankBoard.All ? _cache.GetAsync() : _windowTops.GetAsync(board, RankBoards.Period(board, _clock.GetUtcNow()));

    public async Task<PageAround?> AroundAsync(RankBoard board, string name, int limit, CancellationToken ct)
    {
        var period = RankBoards.Period(board, _clock.GetUtcNow());
        var place = await PlaceFinder.FindAsync(_store, board, period, name, ct);
        if (place is null)
        {
            return null;
        }
        var slice = await _store.Reads.ReadAroundAsync(board, period, name, limit, ct);
        if (slice is null)
        {
            return null;
        }
        // A game stored between the two reads can move the name by a place; the line above the rows then says
        // the place the rows show.
        var shown = slice.Entries.Select((entry, i) => (entry, i)).FirstOrDefault(e => e.entry.Name == name);
        var at = shown.entry is null ? place.Place : slice.FirstPlace + shown.i;
        var shownPlace = new PagePlace(at, Math.Max(place.Of, at)) { ScoreMicros = place.Entry.ScoreMicros };
        return new PageAround(shownPlace, RankListJson.Write(slice.Entries, slice.FirstPlace));
    }

    public async Task<PageSpread> SpreadAsync(RankBoard board, CancellationToken ct)
    {
        var now = _clock.GetUtcNow();
        var key = (board, RankBoards.Period(board, now));
        lock (_spreadLock)
        {
            if (_spreads.TryGetValue(key, out var kept) && now - kept.At < SpreadKept)
            {
                return kept.Spread;
            }
        }
        var counts = await _store.ReadSpreadAsync(board, key.Item2, PageSpread.DefaultBinMicros, PageSpread.DefaultBins, ct);
        var spread = new PageSpread(counts, PageSpread.DefaultBinMicros);
        lock (_spreadLock)
        {
            // Only the current period of each board is kept: an old day's or week's spread is never asked for again.
            foreach (var old in _spreads.Keys.Where(k => k.Item1 == board && k.Item2 != key.Item2).ToList())
            {
                _spreads.Remove(old);
            }
            _spreads[key] = (spread, now);
        }
        return spread;
    }
}
