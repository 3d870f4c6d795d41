using System.Runtime.CompilerServices;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Ranking;

namespace ReflexRings.RankServer.Web;

/// <summary>A rendered page: HTML, its gzip and its tag.</summary>
internal sealed record PageBytes(byte[] Html, byte[]? Gzip, string ETag);

/// <summary>
/// The page of a board's top, kept beside the cached "/new_rank" answer it is made from: the page of a cached
/// list is rendered once per language, and when the list cache lets go of an answer (a submission changed the
/// top) its pages go with it. So the page is never older or newer than the game's list.
/// </summary>
internal sealed class RankPageCache
{
    private readonly ConditionalWeakTable<RankListBody, Variants> _variants = new();
    private readonly PageAssets _assets;

    public RankPageCache(PageAssets assets)
    {
        _assets = assets;
    }

    public PageBytes Page(RankListBody body, RankBoard board, PageLanguage language)
    {
        var variants = _variants.GetValue(body, static _ => new Variants());
        var slot = (int)board * 2 + (language == PageLanguage.Korean ? 1 : 0);
        var page = Volatile.Read(ref variants.Pages[slot]);
        if (page is not null)
        {
            return page;
        }
        // Two requests that race here both render; either result is the same page.
        var html = RankPageHtml.Render(new PageView(board, language, PageRow.ReadList(body.Json)), _assets);
        page = new PageBytes(html, PageAssets.Compress(html), PageAssets.TagOf(html));
        Volatile.Write(ref variants.Pages[slot], page);
        return page;
    }

    /// <summary>The tag of the list's JSON, for the page's script asking whether the list changed.</summary>
    public string ListTag(RankListBody body)
    {
        var variants = _variants.GetValue(body, static _ => new Variants());
        return variants.ListTag ??= PageAssets.TagOf(body.Json);
    }

    private sealed class Variants
    {
        public readonly PageBytes?[] Pages = new PageBytes?[PageBoards.Tabs.Length * 2];
        public string? ListTag;
    }
}
