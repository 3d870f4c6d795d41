/*
 * Drives the ranking page in chromium: each test starts its own PageServer, submits games to it,
 * opens a fresh browser context from the shared Chromium fixture and reads the table, tabs, search
 * field and place line. Rows come about in two ways, in the served HTML and by the page's script
 * when the list changes, so several tests check both. Reads such as AllInnerTextsAsync take the
 * page as it is at that moment, so after a change made by script a retrying Expect has to come
 * first. FillsAsync measures the drawn rings for the first test.
 */
using System.Text.RegularExpressions;
using Microsoft.Playwright;
using ReflexRings.RankPage.Tests.Support;
using ReflexRings.RankServer.Tests.Support;
using static Microsoft.Playwright.Assertions;

namespace ReflexRings.RankPage.Tests;

/// <summary>The ranking page in a real chromium against a real server.</summary>
[Collection(ChromiumCollection.Name)]
public sealed class RankPageBrowserTests(Chromium chromium)
{
    /// <summary>
    /// As markup this would request "/x", fail to load it and raise an alert, so a leak shows
    /// itself in two ways besides the img element.
    /// </summary>
    private const string Hostile = "<img src=x onerror=alert(1)>";

    // Long enough for a slow, shared machine; the page itself refreshes every second.
    private static readonly LocatorAssertionsToHaveTextOptions Patient = new() { Timeout = 15_000 };
    // A navigation is seen by its address; the elements asked for next wait for their own page. Waiting for the
    // page's load event as well timed out now and then on a loaded machine after the address had changed.
    private static readonly PageAssertionsToHaveURLOptions Arrived = new() { Timeout = 30_000 };

    [Fact]
    public async Task Lists_the_submitted_games_best_first_with_their_scores_and_rings()
    {
        await using var server = await PageServer.StartAsync();
        await server.SubmitAsync("slow", 1.25f);
        await server.SubmitAsync("quick", 4.5f);
        await server.SubmitAsync("middle", 3f);
        // A worse game does not move a name's best.
        await server.SubmitAsync("quick", 0.5f);
        // Ten explicit rings make the score 5 × 0.9 + 5 × 0.5 = 7, above quick's 4.5, so this game
        // must lead the board.
        await server.Server.SubmitOkAsync(new GameForm("continued", [0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f]));

        await using var context = await chromium.NewContextAsync();
        var page = await context.NewPageAsync();
        // Anything the content security policy blocks, or a script error, shows here.
        var errors = new List<string>();
        // Both handlers are attached before the navigation, so errors from the first load are
        // caught too.
        page.Console += (_, message) =>
        {
            if (message.Type == "error")
            {
                errors.Add(message.Text);
            }
        };
        page.PageError += (_, error) => errors.Add(error);
        await page.GotoAsync(server.BaseUrl + "/");

        var rows = page.Locator("#board tbody tr");
        // These rows are read straight after the navigation, without waiting for a poll. Four
        // names are expected from five earlier submissions, since quick's second game scored
        // lower.
        Assert.Equal(["continued", "quick", "middle", "slow"], await rows.Locator(".name").AllInnerTextsAsync());
        Assert.Equal(["7.000000", "4.500000", "3.000000", "1.250000"], await rows.Locator(".score").AllInnerTextsAsync());
        Assert.Equal(["1", "2", "3", "4"], await rows.Locator(".no").AllInnerTextsAsync());
        // The place classes mark the leaders: the first row carries p1, the fourth has no class
        // attribute at all.
        Assert.Equal("p1", await rows.Nth(0).GetAttributeAsync("class"));
        Assert.Null(await rows.Nth(3).GetAttributeAsync("class"));
        // The drawn fill of each line of rings, in whole rings: the continued game fills both lines (5 × 0.9 and
        // 5 × 0.5), the others only the first; and so again once the script has drawn the rows itself.
        Assert.Equal(new[] { 4.5, 2.5 }, await FillsAsync(rows.Nth(0)));
        // A score of 4.5 is five rings of 0.9, all on the first line, so the second line has no
        // fill and measures 0.
        Assert.Equal(new[] { 4.5, 0 }, await FillsAsync(rows.Nth(1)));
        // The lowest score goes to the end of the board, leaving the earlier rows at their
        // indexes. Once its name appears the script has redrawn the table, so the fills below are
        // the script's own drawing.
        await server.SubmitAsync("redraw", 0.1f);
        await Expect(rows.Locator(".name").Last).ToHaveTextAsync("redraw", Patient);
        Assert.Equal(new[] { 4.5, 2.5 }, await FillsAsync(rows.Nth(0)));
        Assert.Equal(new[] { 4.5, 0 }, await FillsAsync(rows.Nth(1)));
        Assert.Equal(new[] { 0.1, 0 }, await FillsAsync(rows.Nth(4)));
        Assert.Empty(errors);
    }

    [Fact]
    public async Task The_tabs_switch_between_the_all_time_the_day_and_the_week_board()
    {
        // Wednesday 23 December 2026; the ISO week began on Monday the 21st.
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 16, 12, 0, 0, TimeSpan.Zero));
        // The server takes its time from this clock, so moving Now between submissions puts each
        // game in the wanted day and week.
        await using var server = await PageServer.StartAsync(clock);
        await server.SubmitAsync("lastweek", 4.5f);
        clock.Now = new DateTimeOffset(2026, 12, 21, 10, 0, 0, TimeSpan.Zero);
        await server.SubmitAsync("monday", 3f);
        clock.Now = new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);
        await server.SubmitAsync("today", 2f);

        await using var context = await chromium.NewContextAsync();
        var page = await context.NewPageAsync();
        await page.GotoAsync(server.BaseUrl + "/");
        // A value on window lasts only as long as the document, so finding it again later proves
        // that the tabs and the back button did not load a new page.
        await page.EvaluateAsync("() => { window.reflexMark = 7; }");
        var names = page.Locator("#board tbody tr .name");
        // All three games count for all time, ordered by score (4.5, 3, 2), which here is also the
        // order of submission.
        Assert.Equal(["lastweek", "monday", "today"], await names.AllInnerTextsAsync());

        await page.Locator(".tabs a[data-board=week]").ClickAsync();
        // The list form of ToHaveTextAsync retries until the number of rows and their order both
        // match. The plain asserts after it rely on this wait.
        await Expect(names).ToHaveTextAsync(["monday", "today"], new() { Timeout = 15_000 });
        Assert.EndsWith("/?board=week", page.Url);
        Assert.Equal("page", await page.Locator(".tabs a[data-board=week]").GetAttributeAsync("aria-current"));
        // The search form carries the board along, so it must follow the tab or a search would
        // land on another board.
        Assert.Equal("week", await page.Locator(".search input[name=board]").InputValueAsync());

        await page.Locator(".tabs a[data-board=day]").ClickAsync();
        await Expect(names).ToHaveTextAsync(["today"], new() { Timeout = 15_000 });
        // Places are counted within the board: today is third of all time but first of the day.
        Assert.Equal(["1"], await page.Locator("#board tbody tr .no").AllInnerTextsAsync());

        // Going back from the day board must bring back the week's rows, not just the address.
        await page.GoBackAsync();
        await Expect(names).ToHaveTextAsync(["monday", "today"], new() { Timeout = 15_000 });
        // Read before the next GotoAsync, which loads a new document and drops the mark.
        Assert.Equal(7, await page.EvaluateAsync<int>("() => window.reflexMark"));

        // The address the tab put in the bar is a page of its own.
        await page.GotoAsync(server.BaseUrl + "/?board=day");
        Assert.Equal(["today"], await names.AllInnerTextsAsync());
    }

    [Fact]
    public async Task The_search_finds_a_name_at_place_5000_of_10000_with_its_neighbours()
    {
        await using var server = await PageServer.StartAsync();
        // n00001 best, n10000 last; every score its own.
        await server.SubmitManyAsync(Enumerable.Range(1, 10_000)
            .Select(i => ("n" + i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture), 9.5f - 0.0009f * i)).ToArray());

        await using var context = await chromium.NewContextAsync();
        var page = await context.NewPageAsync();
        await page.GotoAsync(server.BaseUrl + "/?board=week");
        await page.Locator("#name").FillAsync("n05000");
        await page.Locator("#name").PressAsync("Enter");
        // Enter submits the form as a navigation. The end of the address must be matched first,
        // because the reads below do not wait for the new page's content to become right.
        await Expect(page).ToHaveURLAsync(new Regex(@"/\?board=week&name=n05000$"), Arrived);

        Assert.Equal("#5,000 of 10,000", await page.Locator("#place").InnerTextAsync());
        var rows = page.Locator("#board tbody tr");
        // Ten neighbours on each side and the name itself: places 4,990 to 5,010, with 5,000 at
        // index 10. Places are shown with thousands separators, names with five digits.
        var expected = Enumerable.Range(4_990, 21).ToArray();
        Assert.Equal(expected.Select(p => p.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)), await rows.Locator(".no").AllInnerTextsAsync());
        Assert.Equal(expected.Select(p => "n" + p.ToString("D5", System.Globalization.CultureInfo.InvariantCulture)), await rows.Locator(".name").AllInnerTextsAsync());
        // Place 5,000 has no leader's class, so "me" stands alone; compare "p2 me" for a searched
        // name in second place.
        Assert.Equal("me", await rows.Nth(10).GetAttributeAsync("class"));
        Assert.Equal("n05000", await rows.Nth(10).Locator(".name").InnerTextAsync());

        // The link is the one to share: opened anew, in another language, it shows the same place.
        await using var other = await chromium.NewContextAsync(locale: "ko-KR");
        var shared = await other.NewPageAsync();
        await shared.GotoAsync(page.Url);
        Assert.Equal("10,000명 중 5,000위", await shared.Locator("#place").InnerTextAsync());
        Assert.Equal("n05000", await shared.Locator("#board tbody tr.me .name").InnerTextAsync());

        // A name the board does not hold says so and shows no rows.
        await shared.GotoAsync(server.BaseUrl + "/?name=nobody&board=all");
        Assert.Equal(0, await shared.Locator("#board tbody tr").CountAsync());
        Assert.Contains("이름의 기록이 없습니다", await shared.Locator("#place").InnerTextAsync());
    }

    [Fact]
    public async Task A_hostile_name_is_shown_as_typed_and_runs_nothing()
    {
        await using var server = await PageServer.StartAsync();
        await server.SubmitAsync(Hostile, 2f);
        await using var context = await chromium.NewContextAsync();
        var page = await context.NewPageAsync();
        var dialogs = new List<string>();
        var stray = new List<string>();
        // Playwright leaves a dialog open when a listener is attached, and an open dialog blocks
        // the page, so the handler dismisses it. The handler is synchronous, hence the discarded
        // task.
        page.Dialog += (_, dialog) =>
        {
            dialogs.Add(dialog.Message);
            _ = dialog.DismissAsync();
        };
        // The image's relative source resolves to "/x" from either address used here, so a request
        // for that path means the name was parsed as markup.
        page.Request += (_, request) =>
        {
            if (new Uri(request.Url).AbsolutePath == "/x")
            {
                stray.Add(request.Url);
            }
        };

        await page.GotoAsync(server.BaseUrl + "/");
        var name = page.Locator("#board tbody tr .name").First;
        Assert.Equal(Hostile, await name.InnerTextAsync());
        // The script redraws the rows from the list; a new best makes it, and the name must stay text there too.
        await server.SubmitAsync("newcomer", 3f);
        // The newcomer's 3 beats the hostile name's 2, which moves it to the second row. Waiting
        // for the new first row makes sure the next read sees the redrawn table.
        await Expect(page.Locator("#board tbody tr .name").First).ToHaveTextAsync("newcomer", Patient);
        Assert.Equal(Hostile, await page.Locator("#board tbody tr .name").Nth(1).InnerTextAsync());

        // The name comes back in the search field and the page's data when it is searched for.
        await page.GotoAsync(server.BaseUrl + "/?name=" + Uri.EscapeDataString(Hostile));
        Assert.Equal(Hostile, await page.Locator("#name").InputValueAsync());

        // The checks come last so that they cover the served rows, the script's redraw and the
        // search page together.
        Assert.Equal(0, await page.Locator("main img, header img").CountAsync());
        Assert.Empty(dialogs);
        Assert.Empty(stray);
    }

    [Fact]
    public async Task A_new_best_appears_without_a_reload()
    {
        await using var server = await PageServer.StartAsync();
        await server.SubmitAsync("first", 2f);
        await using var context = await chromium.NewContextAsync();
        var page = await context.NewPageAsync();
        await page.GotoAsync(server.BaseUrl + "/");
        var names = page.Locator("#board tbody tr .name");
        Assert.Equal(["first"], await names.AllInnerTextsAsync());
        // Marks this document: a reload would lose the mark.
        await page.EvaluateAsync("() => { window.reflexMark = 42; }");
        // Counting starts after the first load, so any main-frame navigation from here on is one
        // too many.
        var navigations = 0;
        page.FrameNavigated += (_, frame) => navigations += frame == page.MainFrame ? 1 : 0;

        await server.SubmitAsync("second", 3f);

        // The higher score must go in above the existing row, and the places must be renumbered
        // with it.
        await Expect(names).ToHaveTextAsync(["second", "first"], new() { Timeout = 15_000 });
        Assert.Equal(["1", "2"], await page.Locator("#board tbody tr .no").AllInnerTextsAsync());
        Assert.Equal(42, await page.EvaluateAsync<int>("() => window.reflexMark"));
        Assert.Equal(0, navigations);
    }

    [Fact]
    public async Task A_searched_name_keeps_its_place_line_and_neighbours_fresh()
    {
        await using var server = await PageServer.StartAsync();
        await server.SubmitAsync("bravo", 3f);
        await using var context = await chromium.NewContextAsync();
        var page = await context.NewPageAsync();
        await page.GotoAsync(server.BaseUrl + "/?name=bravo&board=all");
        Assert.Equal("#1 of 1", await page.Locator("#place").InnerTextAsync());

        await server.SubmitAsync("alpha", 4f);

        // Alpha's 4 pushes bravo's 3 from first of one to second of two. The place line is awaited
        // before the rows are read.
        await Expect(page.Locator("#place")).ToHaveTextAsync("#2 of 2", Patient);
        var rows = page.Locator("#board tbody tr");
        Assert.Equal(["alpha", "bravo"], await rows.Locator(".name").AllInnerTextsAsync());
        // The row carries both its place class and the mark of the searched name.
        Assert.Equal("p2 me", await rows.Nth(1).GetAttributeAsync("class"));
    }

    [Fact]
    public async Task Without_JavaScript_the_table_the_tabs_and_the_search_still_work()
    {
        await using var server = await PageServer.StartAsync();
        await server.SubmitAsync("alpha", 4f);
        await server.SubmitAsync("bravo", 3f);
        // With scripting off, everything below has to come from the server's HTML, plain links and
        // a plain form.
        await using var context = await chromium.NewContextAsync(javaScript: false);
        var page = await context.NewPageAsync();
        await page.GotoAsync(server.BaseUrl + "/");
        Assert.Equal(["alpha", "bravo"], await page.Locator("#board tbody tr .name").AllInnerTextsAsync());
        Assert.Null(await page.Locator("#board").GetAttributeAsync("data-live"));

        await page.Locator(".tabs a[data-board=week]").ClickAsync();
        // The tab is followed as an ordinary link here, so a whole page loads and the address is
        // what shows that it arrived.
        await Expect(page).ToHaveURLAsync(new Regex(@"/\?board=week$"), Arrived);
        Assert.Equal("page", await page.Locator(".tabs a[data-board=week]").GetAttributeAsync("aria-current"));

        await page.Locator("#name").FillAsync("bravo");
        await page.Locator(".search button").ClickAsync();
        // The form must send the board as well as the name, or the search would leave the week's
        // board.
        await Expect(page).ToHaveURLAsync(new Regex(@"/\?board=week&name=bravo$"), Arrived);
        // GetAttributeAsync insists on a single match; only one row contains "bravo".
        Assert.Equal("p2 me", await page.Locator("#board tbody tr", new() { HasText = "bravo" }).GetAttributeAsync("class"));
        Assert.Equal("#2 of 2", await page.Locator("#place").InnerTextAsync());
    }

    [Theory]
    [InlineData("ko-KR", "순위", "전체")]
    [InlineData("en-GB", "Rank", "All time")]
    public async Task The_captions_follow_the_browser_language(string locale, string rank, string allTime)
    {
        // No game is submitted: the captions must be there on an empty board too.
        await using var server = await PageServer.StartAsync();
        await using var context = await chromium.NewContextAsync(locale: locale);
        var page = await context.NewPageAsync();
        await page.GotoAsync(server.BaseUrl + "/");
        Assert.Equal(rank, await page.Locator("#board thead th.no").InnerTextAsync());
        Assert.Equal(allTime, await page.Locator(".tabs a[aria-current=page]").InnerTextAsync());
        // The page names only the language, without the region: "en-GB" gives "en".
        Assert.Equal(locale[..2], await page.Locator("html").GetAttributeAsync("lang"));
    }

    /// <summary>
    /// Nothing runs off the side at a phone's width or a desktop's, long names included, and the game's font is
    /// the one drawn. With REFLEX_PAGE_SCREENSHOTS set, the pages are saved there (docs/screenshots/take-page.sh).
    /// </summary>
    [Theory]
    [InlineData("phone", 390, 844, 2f, "ko-KR")]
    [InlineData("desktop", 1280, 900, 1f, "en-US")]
    public async Task The_page_fits_a_phone_and_a_desktop(string kind, int width, int height, float scale, string locale)
    {
        await using var server = await PageServer.StartAsync();
        string[] names = ["김민준", "ReflexQueen", "noname", "하늘을나는고래", "tapper_42", "Mika", "sora", "빠른손가락",
            "AVeryLongNameWithNoSpacesAtAllThatKeepsGoingOnAndOn"];
        for (var i = 0; i < names.Length; i++)
        {
            // Every third name gets ten rings and so two lines, the others five. The values run
            // from 0.95 (i = 0, k = 0) down to 0.26 (i = 6, k = 9), so each ring is partly filled.
            var rings = Enumerable.Range(0, i % 3 == 0 ? 10 : 5).Select(k => 0.95f - 0.07f * i - 0.03f * k).ToArray();
            await server.Server.SubmitOkAsync(new GameForm(names[i], rings));
        }
        await using var context = await chromium.NewContextAsync(locale: locale, width: width, height: height, scale: scale);
        var page = await context.NewPageAsync();
        await page.GotoAsync(server.BaseUrl + "/");
        // Text widths depend on the font, so measuring waits until the fonts have finished
        // loading.
        await page.EvaluateAsync("() => document.fonts.ready");

        // A document wider than its window is one that scrolls sideways.
        Assert.True(await page.EvaluateAsync<bool>("() => document.documentElement.scrollWidth <= window.innerWidth"),
            "the page is wider than the window");
        Assert.True(await page.EvaluateAsync<bool>("() => document.fonts.check('16px \"Reflex Rings\"')"), "the game's font did not load");
        var folder = Environment.GetEnvironmentVariable("REFLEX_PAGE_SCREENSHOTS");
        // Without the variable the test ends at the checks above. The desktop shot takes in the
        // full page, the phone's only the first screen.
        if (!string.IsNullOrEmpty(folder))
        {
            await page.ScreenshotAsync(new() { Path = Path.Combine(folder, $"rank-page-{kind}.png"), FullPage = kind == "desktop" });
            await page.GotoAsync(server.BaseUrl + "/?name=" + Uri.EscapeDataString(names[4]));
            await page.ScreenshotAsync(new() { Path = Path.Combine(folder, $"rank-page-{kind}-search.png") });
        }
    }

    /// <summary>How much of each line's rings is drawn, in rings: the fill path's length over a ring's.</summary>
    private static async Task<double[]> FillsAsync(ILocator row)
    {
        // The page draws rings of radius 11, so one ring is 2π × 11, about 69.1 units, and a path
        // of about 311 units is 4.5 rings. A line without a fill path counts as 0, which is how a
        // five-ring game gets its second value.
        var lines = await row.EvaluateAsync<double[]>("""
            row => [1, 2].map(line => {
              const fill = row.querySelector('svg.rr path.l' + line);
              return fill ? fill.getTotalLength() / (2 * Math.PI * 11) : 0;
            })
            """);
        // Two decimals absorb the small error of the browser's path length, so the tests can
        // compare exact values such as 4.5.
        return lines.Select(l => Math.Round(l, 2)).ToArray();
    }
}
