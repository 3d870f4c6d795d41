using ReflexRings.RankServer.Boards;

namespace ReflexRings.RankServer.Ranking;

/// <summary>
/// The cached tops of the day and week boards, each for its current window: when the window turns, the old
/// cache is dropped with it rather than served for the new one.
/// </summary>
internal sealed class WindowTopCaches
{
    private readonly Func<RankBoard, int, Task<RankListBody>> _build;
    private readonly Func<bool> _isSafe;
    private readonly object _gate = new();
    private readonly Dictionary<RankBoard, (int Period, RankListCache Cache)> _caches = [];

    public WindowTopCaches(Func<RankBoard, int, Task<RankListBody>> build, Func<bool> isSafe)
    {
        _build = build;
        _isSafe = isSafe;
    }

    public Task<RankListBody> GetAsync(RankBoard board, int period)
    {
        RankListCache cache;
        lock (_gate)
        {
            if (!_caches.TryGetValue(board, out var current) || current.Period != period)
            {
                current = (period, new RankListCache(() => _build(board, period), _isSafe));
                _caches[board] = current;
            }
            cache = current.Cache;
        }
        return cache.GetAsync();
    }

    public void Invalidate()
    {
        lock (_gate)
        {
            foreach (var (_, cache) in _caches.Values)
            {
                cache.Invalidate();
            }
        }
    }
}
