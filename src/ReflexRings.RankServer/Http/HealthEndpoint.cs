using Microsoft.AspNetCore.Http;
using ReflexRings.RankServer.Storage;

namespace ReflexRings.RankServer.Http;

/// <summary>GET "/health": "ok" while the database answers; otherwise the 503 of the unavailable-database handler.</summary>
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
        await PlainText.WriteAsync(context, StatusCodes.Status200OK, "ok");
    }
}
