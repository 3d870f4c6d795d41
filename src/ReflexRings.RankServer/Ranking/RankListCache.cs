namespace ReflexRings.RankServer.Ranking;

/// <summary>
/// The default answer of "/new_rank" (the top of the list) as ready bytes. A submission that changes the top
/// invalidates it; the next request rebuilds it once, however many ask at the same time. A rebuild that began
/// before an invalidation serves its own requests but is not kept, so a change is never covered by older bytes.
/// </summary>
internal sealed class RankListCache
{
    private readonly Func<Task<RankListBody>> _build;
    private readonly Func<bool> _isSafe;
    private readonly object _gate = new();
    private long _version;
    private RankListBody? _bytes;
    private Task<RankListBody>? _building;
    private long _buildingVersion;

    /// <param name="build">Reads the top from the database and writes it.</param>
    /// <param name="isSafe">False while changes could go unseen; the cache then keeps nothing.</param>
    public RankListCache(Func<Task<RankListBody>> build, Func<bool> isSafe)
    {
        _build = build;
        _isSafe = isSafe;
    }

    public Task<RankListBody> GetAsync()
    {
        var bytes = Volatile.Read(ref _bytes);
        if (bytes is not null)
        {
            return Task.FromResult(bytes);
        }
        lock (_gate)
        {
            if (_bytes is not null)
            {
                return Task.FromResult(_bytes);
            }
            if (_building is null || _buildingVersion != _version)
            {
                _buildingVersion = _version;
                _building = BuildAsync(_version, _isSafe());
            }
            return _building;
        }
    }

    public void Invalidate()
    {
        lock (_gate)
        {
            _version++;
            _bytes = null;
        }
    }

    private async Task<RankListBody> BuildAsync(long version, bool keep)
    {
        try
        {
            // Off the caller's stack: the lock in GetAsync must not be held while the database is read.
            await Task.Yield();
            var bytes = await _build();
            lock (_gate)
            {
                if (keep && _version == version && _isSafe())
                {
                    _bytes = bytes;
                }
            }
            return bytes;
        }
        finally
        {
            lock (_gate)
            {
                if (_buildingVersion == version)
                {
                    _building = null;
                }
            }
        }
    }
}
