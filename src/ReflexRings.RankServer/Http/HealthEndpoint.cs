using Microsoft.AspNetCore.Http;
using ReflexRings.RankServer.Storage;

namespace ReflexRings.RankServer.Http;

/// <summary>GET "/health": "ok" while the database answers, and the rank index's state when there is one;
/// otherwise the 503 of the unavailable-database handler.</summary>
internal sealed class HealthEndpoint
{
    private readonly IScoreStore _store;

    public HealthEndpoint(IScoreStore store)
    {
        _store = store;
    }

    public async Task HandleAsync(HttpContext context)
    {
        await _store.CheckAsync(context.RequestAborted);
        // Counting instead of the index is slower but right: still healthy, and said on a line of its own.
        var index = _store.RankIndexState;
        await PlainText.WriteAsync(context, StatusCodes.Status200OK, index is null ? "ok" : "ok\nrank index: " + index);
    }
}
