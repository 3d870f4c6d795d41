/*
 * Holds the page's captions as two shared, read-only instances and picks one of them per request.
 * FromAcceptLanguage turns the request header into English or Korean, and BoardCaption then gives
 * the tab text for a board in that language. RankPageCache tells the languages apart by comparing
 * references and keeps two page slots per board, so callers must pass on these very instances, and
 * a third language would need more slots there.
 */
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;
using ReflexRings.RankServer.Boards;

namespace ReflexRings.RankServer.Web;

/// <summary>The page's captions in the game's two languages; the browser's Accept-Language picks one.</summary>
internal sealed class PageLanguage
{
    public static readonly PageLanguage English = new()
    {
        Code = "en",
        Title = "Reflex Rings",
        Heading = "Ranking",
        Rank = "Rank",
        Name = "Name",
        Score = "Score",
        Rings = "Rings",
        AllTime = "All time",
        Today = "Today",
        ThisWeek = "This week",
        Boards = "Boards",
        SearchLabel = "Find a name",
        SearchButton = "Find",
        ShowTop = "Back to the top 100",
        Empty = "No games yet.",
        NotFound = "No game by this name on this board.",
        PlaceFormat = "#{0} of {1}",
        SpreadFormat = "How the {0} players on this board scored, in quarter points; {1} is marked.",
    };

    /// <summary>
    /// The numbered placeholders mean the same as in English but may stand in another order: place
    /// 3 of 1,200 reads "1,200명 중 3위" here and "#3 of 1,200" there.
    /// </summary>
    public static readonly PageLanguage Korean = new()
    {
        Code = "ko",
        Title = "리플렉스 링",
        Heading = "랭킹",
        Rank = "순위",
        Name = "이름",
        Score = "점수",
        Rings = "링",
        AllTime = "전체",
        Today = "오늘",
        ThisWeek = "이번 주",
        Boards = "순위표",
        SearchLabel = "이름 찾기",
        SearchButton = "찾기",
        ShowTop = "상위 100위 보기",
        Empty = "아직 기록이 없습니다.",
        NotFound = "이 순위표에 이 이름의 기록이 없습니다.",
        PlaceFormat = "{1}명 중 {0}위",
        SpreadFormat = "이 순위표 {0}명의 점수 분포 (0.25점 단위) · {1}의 점수를 표시했어요.",
    };

    /// <summary>
    /// Being required, a new caption does not compile until both languages set it; being init-only,
    /// it cannot change while requests share the instance.
    /// </summary>
    public required string Code { get; init; }
    public required string Title { get; init; }
    public required string Heading { get; init; }
    public required string Rank { get; init; }
    public required string Name { get; init; }
    public required string Score { get; init; }
    public required string Rings { get; init; }
    public required string AllTime { get; init; }
    public required string Today { get; init; }
    public required string ThisWeek { get; init; }
    public required string Boards { get; init; }
    public required string SearchLabel { get; init; }
    public required string SearchButton { get; init; }
    public required string ShowTop { get; init; }
    public required string Empty { get; init; }
    public required string NotFound { get; init; }

    /// <summary>{0} the place, {1} the number of names on the board, both with digit grouping.</summary>
    public required string PlaceFormat { get; init; }

    /// <summary>The caption of the board's spread: {0} the number of names (grouped), {1} the searched name.</summary>
    public required string SpreadFormat { get; init; }

    /// <summary>
    /// The all-time caption is also the fallback for a board value without a case of its own.
    /// </summary>
    public string BoardCaption(RankBoard board) => board switch
    {
        RankBoard.Day => Today,
        RankBoard.Week => ThisWeek,
        _ => AllTime,
    };

    /// <summary>The language the browser ranks higher of the two; English when it names neither.</summary>
    public static PageLanguage FromAcceptLanguage(StringValues header)
    {
        if (StringValues.IsNullOrEmpty(header) || !StringWithQualityHeaderValue.TryParseList(header, out var ranges))
        {
            return English;
        }
        PageLanguage? best = null;
        // Starting at 0 with a strict comparison below means a language sent with "q=0", which
        // HTTP defines as not acceptable, is never picked.
        var bestQuality = 0.0;
        foreach (var range in ranges)
        {
            // A range without a quality counts as 1, so "en;q=0.8, ko-KR" gives Korean although
            // English is listed first.
            var quality = range.Quality ?? 1.0;
            var tag = range.Value.Value ?? "";
            // Only the part before the first hyphen decides, so "ko-KR" matches as "ko", while "*"
            // and "fr" match neither language and are skipped.
            var primary = tag.Split('-')[0];
            var language = primary.Equals("ko", StringComparison.OrdinalIgnoreCase) ? Korean
                : primary.Equals("en", StringComparison.OrdinalIgnoreCase) ? English
                : null;
            // The first of equal qualities wins: that is the order the browser listed them in.
            if (language is not null && quality > bestQuality)
            {
                best = language;
                bestQuality = quality;
            }
        }
        return best ?? English;
    }
}
