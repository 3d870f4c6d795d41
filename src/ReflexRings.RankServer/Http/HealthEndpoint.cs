using Microsoft.AspNetCore.Http;
using ReflexRings.RankServer.Storage;

namespace ReflexRings.RankServer.Http;

/// <summary>GET "/health": "ok" while the database answers, and on a line of its own whether places come from a rank index;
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
        await PlainText.WriteAsync(context, StatusCodes.Status200OK, "ok\nrank index: " + _store.RankIndexState);
    }
}
