using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Http;
using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Web;

/// <summary>
/// GET "/": the ranking page, a board's top or (with ?name=) a name's neighbourhood, rendered complete by the
/// server; "/page/top" and "/page/around" give the page's script the same lists to refresh itself from, and
/// "/page/…" the files it links.
/// </summary>
internal sealed class RankPageEndpoints
{
    /// <summary>Entries shown around a searched name: ten above, the name, ten below.</summary>
    public const int AroundLimit = 21;

    private readonly IRankPageSource _source;
    private readonly PageAssets _assets;
    private readonly RankPageCache _pages;

    private RankPageEndpoints(IRankPageSource source, PageAssets assets)
    {
        _source = source;
        _assets = assets;
        _pages = new RankPageCache(assets);
    }

    public static void Map(IEndpointRouteBuilder app, IRankPageSource source)
    {
        var endpoints = new RankPageEndpoints(source, PageAssets.Load());
        app.MapMethods("/", [HttpMethods.Get, HttpMethods.Head], endpoints.PageAsync);
        app.MapGet("/page/top", endpoints.TopAsync);
        app.MapGet("/page/around", endpoints.AroundAsync);
        app.MapMethods(PageAssets.PathPrefix + "{file}", [HttpMethods.Get, HttpMethods.Head], endpoints.AssetAsync);
    }

    private async Task PageAsync(HttpContext context)
    {
        if (!TryReadQuery(context, out var board, out var name, out var refusal))
        {
            await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, refusal);
            return;
        }
        var language = PageLanguage.FromAcceptLanguage(context.Request.Headers.AcceptLanguage);
        if (name is null)
        {
            var body = await _source.TopAsync(board);
            var page = _pages.Page(body, board, language);
            await PageHttp.WriteAsync(context, "text/html; charset=utf-8", page.Html, page.Gzip, page.ETag, PageHttp.Revalidate, variesByLanguage: true);
            return;
        }
        var around = await _source.AroundAsync(board, name, AroundLimit, context.RequestAborted);
        PageSpread? spread = null;
        if (around is not null)
        {
            spread = (await _source.SpreadAsync(board, context.RequestAborted)) is { } read
                ? read with { MarkedBin = read.BinOf(around.Place.ScoreMicros) }
                : null;
        }
        var view = new PageView(board, language, around is null ? [] : PageRow.ReadList(around.Json))
        {
            SearchName = name,
            Place = around?.Place,
            Spread = spread,
        };
        var html = RankPageHtml.Render(view, _assets);
        await PageHttp.WriteAsync(context, "text/html; charset=utf-8", html, PageAssets.Compress(html), PageAssets.TagOf(html), PageHttp.Revalidate, variesByLanguage: true);
    }

    /// <summary>The board's cached top exactly as "/new_rank" serves it, with a tag so an unchanged list costs a 304.</summary>
    private async Task TopAsync(HttpContext context)
    {
        if (!TryReadQuery(context, out var board, out _, out var refusal))
        {
            await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, refusal);
            return;
        }
        var body = await _source.TopAsync(board);
        await PageHttp.WriteAsync(context, "application/json; charset=utf-8", body.Json, body.Gzip, _pages.ListTag(body), PageHttp.Revalidate, variesByLanguage: false);
    }

    /// <summary>{"place": N, "of": M, "entries": [...]} for a name, the entries in the list's format; 404 without an entry.</summary>
    private async Task AroundAsync(HttpContext context)
    {
        if (!TryReadQuery(context, out var board, out var name, out var refusal) || name is null)
        {
            await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, name is null && refusal.Length == 0 ? "name: missing" : refusal);
            return;
        }
        var around = await _source.AroundAsync(board, name, AroundLimit, context.RequestAborted);
        if (around is null)
        {
            await PlainText.WriteAsync(context, StatusCodes.Status404NotFound, "no entry for this name on this board");
            return;
        }
        var json = new StringBuilder(around.Json.Length + 64)
            .Append("{\"place\":").Append(around.Place.Place).Append(",\"of\":").Append(around.Place.Of).Append(",\"entries\":")
            .Append(Encoding.UTF8.GetString(around.Json)).Append('}');
        var bytes = Encoding.UTF8.GetBytes(json.ToString());
        await PageHttp.WriteAsync(context, "application/json; charset=utf-8", bytes, null, PageAssets.TagOf(bytes), PageHttp.Revalidate, variesByLanguage: false);
    }

    private async Task AssetAsync(HttpContext context)
    {
        var file = context.Request.RouteValues["file"] as string;
        if (file is null || !_assets.TryGet(file, out var asset))
        {
            await PlainText.WriteAsync(context, StatusCodes.Status404NotFound, "no such file");
            return;
        }
        // Only the address of the current content may be kept for good; an old or bare one is checked each time.
        var cache = context.Request.Query["v"] == asset.Version ? PageHttp.Immutable : PageHttp.Revalidate;
        await PageHttp.WriteAsync(context, asset.ContentType, asset.Bytes, asset.Gzip, asset.ETag, cache, variesByLanguage: false);
    }

    private static bool TryReadQuery(HttpContext context, out RankBoard board, out string? name, out string refusal)
    {
        var query = context.Request.Query;
        name = null;
        refusal = "";
        if (!BoardQuery.TryReadBoard(query, out board, out var boardRefusal))
        {
            refusal = boardRefusal!;
            return false;
        }
        var raw = query["name"];
        if (raw.Count > 1)
        {
            refusal = "name: given more than once";
            return false;
        }
        if (raw.Count == 1 && !string.IsNullOrWhiteSpace(raw[0]))
        {
            // The stored form of the name, so that what is searched is what a submission of it would have stored.
            // A search for nothing readable shows the board's top; a name no submission could carry is refused.
            name = PlayerName.Normalize(raw[0]!, out var problem);
            if (name is null && problem is not ("empty" or "no visible character"))
            {
                refusal = "name: " + problem;
                return false;
            }
        }
        return true;
    }
}
