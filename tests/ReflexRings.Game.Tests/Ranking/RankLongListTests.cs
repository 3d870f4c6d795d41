/*
 * Checks how the ranking copes with answers that are very long, too large or never come. A long
 * list is shown through a limited set of built rows that are reused as it scrolls, so the tests
 * move the UiScrollList, run two frames and compare each built row with the entry its place calls
 * for. CompactList makes the answers in a pattern from which the expected texts and fills can be
 * worked out again. The remaining tests cover the cut of long texts, the cap on the answer's size
 * and the request time-out.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using ReflexRings.Engine;
using ReflexRings.Engine.Tests.Net;

namespace ReflexRings.Game.Tests.Ranking;

public class RankLongListTests
{
    /// <summary>
    /// Has to exceed BUILT_ROWS, or no row would be reused, and its JSON has to stay below the body
    /// cap that the 20,000-entry list breaks.
    /// </summary>
    private const int LongList = 3000;

    /// <summary>A list of compact entries: "p1", "p2", ...; ring 1 of entry i fills (i % 10) / 10.</summary>
    private static string CompactList(int count)
    {
        var json = new StringBuilder("[");
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
            {
                json.Append(',');
            }

            // Invariant formatting keeps the decimal point in count_1 whatever the culture. Entry
            // 0 of 3000 is "p1" with score "3000.000000"; entry 12 is "p13" with a fill of 12 % 10
            // / 10.0 = 0.2.
            json.Append(CultureInfo.InvariantCulture, $"{{\"name\":\"p{i + 1}\",\"score\":\"{count - i}.000000\",\"count_1\":{i % 10 / 10.0}}}");
        }
        return json.Append(']').ToString();
    }

    private static UiScrollList Scroll(TestGame game) => game.Get<UiScrollList>("rank/list");

    /// <summary>The built rows whose rectangle reaches into the list's view.</summary>
    private static List<CoCRankCell> Shown(TestGame game)
    {
        // One buffer serves the list and then each row, so the list's top and bottom are copied
        // out before the loop overwrites it.
        Span<Vector2> corners = stackalloc Vector2[4];
        game.Find("rank/list").GetComponent<UiElement>()!.GetCanvasCorners(corners);
        float top = corners[0].Y, bottom = corners[2].Y;
        var shown = new List<CoCRankCell>();
        foreach (var row in game.Rows())
        {
            row.Object.GetComponent<UiElement>()!.GetCanvasCorners(corners);
            // Y grows downwards. Both comparisons are strict, so a row that only touches an edge
            // of the view does not count as shown.
            if (corners[2].Y > top && corners[0].Y < bottom)
            {
                shown.Add(row);
            }
        }
        return shown;
    }

    [Fact]
    public void Every_entry_of_a_long_list_gets_its_row_as_it_scrolls_into_view_from_a_bounded_set_of_rows()
    {
        using var server = LoopbackHttpServer.Start(200, CompactList(LongList));
        using var game = TestGame.Start(rankServer: server.BaseAddress);
        game.OpenRankingAndWait();
        var scroll = Scroll(game);
        float extent = scroll.RowExtent(game.Rows()[0].Object);

        // The list scrolls over the full length, though only a window of it is built.
        Assert.Equal(LongList, game.Rank().RowCount);
        // An extent is one row with the gap after it. The last row has no gap below, so one
        // spacing comes off again, and the padding counts at both ends.
        Assert.Equal(2 * scroll.Padding + LongList * extent - scroll.Spacing, scroll.ContentHeight, 0.5f);
        var seen = new HashSet<int>();
        // Moves by half a view, so neighbouring stops overlap and no row can slip between them.
        // The loop has no condition of its own and ends by the check at its foot, once the offset
        // read back has reached the end.
        for (float offset = 0; ; offset += scroll.ViewHeight / 2)
        {
            scroll.ScrollTo(offset);
            game.RunFrames(2);
            var rows = game.Rows();
            Assert.InRange(rows.Count, CoCRank.MIN_ROWS, CoCRank.BUILT_ROWS);
            // Built rows stand in list order, each showing its own entry.
            for (int j = 0; j < rows.Count; j++)
            {
                // FirstBuiltRow counts from 0 and places from 1: with FirstBuiltRow 100, the built
                // row at j = 2 shows place 103 and the name "p103".
                int place = game.Rank().FirstBuiltRow + j + 1;
                Assert.Equal((place.ToString(CultureInfo.InvariantCulture), "p" + place), (rows[j].m_No.Text, rows[j].m_UserName.Text));
                Assert.Equal((place - 1) % 10 / 10f, rows[j].m_Ring1[0].Fill, 1e-6f);
            }
            var shown = Shown(game);
            Assert.NotEmpty(shown);
            foreach (var row in shown)
            {
                seen.Add(int.Parse(row.m_No.Text, CultureInfo.InvariantCulture));
            }

            if (scroll.Offset >= scroll.ContentHeight - scroll.ViewHeight - 0.5f)
            {
                break;
            }
        }

        // The set drops the repeats from overlapping stops; sorted, it must hold each place from 1
        // to 3000 with no gap.
        Assert.Equal(Enumerable.Range(1, LongList), seen.Order());
    }

    [Fact]
    public void A_reused_row_takes_the_look_of_its_new_place_and_the_first_places_are_enlarged_again_on_the_way_back()
    {
        using var server = LoopbackHttpServer.Start(200, CompactList(LongList));
        using var game = TestGame.Start(rankServer: server.BaseAddress);
        game.OpenRankingAndWait();
        var scroll = Scroll(game);

        // An offset far past the end stops at the last row, as the next check on the lowest shown
        // row confirms.
        scroll.ScrollTo(float.MaxValue);
        game.RunFrames(2);
        Assert.Equal(LongList.ToString(CultureInfo.InvariantCulture), Shown(game)[^1].m_No.Text);
        // Rows that showed the first places may now serve the end of the list, so the enlargement
        // and colour must have been taken back.
        Assert.All(game.Rows(), row =>
        {
            Assert.Equal(Vector3.One, row.m_No.Object.LocalScale);
            Assert.Equal(Palette.Text, row.m_No.Color);
        });

        scroll.ScrollTo(0);
        game.RunFrames(2);
        var rows = game.Rows();
        Assert.Equal(("1", "p1"), (rows[0].m_No.Text, rows[0].m_UserName.Text));
        // The fourth row's 1 shows that the enlargement stops after the third place when rows are
        // given back to the top.
        Assert.Equal([1.5f, 1.3f, 1.1f, 1f], rows.Take(4).Select(r => r.m_No.Object.LocalScale.X));
        Assert.Equal(new Color(1f, 1f, 0f, 1f), rows[0].m_UserName.Color);
        Assert.Equal(Palette.Text, rows[3].m_UserName.Color);
    }

    [Fact]
    public void A_name_or_score_longer_than_any_row_is_cut_after_64_characters()
    {
        // Each "e" with its combining accent is one character to the reader but two UTF-16 units,
        // so 70 of them are 140 units. The cut keeps 64 pairs, which is 128 units, plus the
        // ellipsis.
        var accented = string.Concat(Enumerable.Repeat("e\u0301", 70));
        using var server = LoopbackHttpServer.Start(200, RankScreen.ListJson(
            (new string('W', 100_000), new string('9', 500) + ".000000", new float[10]),
            (new string('x', 64), "1.000000", new float[10]),
            (accented, "0.500000", new float[10])));
        using var game = TestGame.Start(rankServer: server.BaseAddress);

        var rows = game.OpenRankingAndWait();

        Assert.Equal(new string('W', 64) + "\u2026", rows[0].m_UserName.Text);
        Assert.Equal(new string('9', 64) + "\u2026", rows[0].m_Score.Text);
        Assert.Equal(new string('x', 64), rows[1].m_UserName.Text);
        // Characters, not UTF-16 units: an accent stays with its letter.
        Assert.Equal(string.Concat(Enumerable.Repeat("e\u0301", 64)) + "\u2026", rows[2].m_UserName.Text);
    }

    [Fact]
    public void An_answer_past_the_cap_gives_one_log_line_and_fifty_rows_of_dashes()
    {
        var list = CompactList(20_000);
        // Guards the test's premise: if the cap is raised above this list's size, the failure
        // appears here and not as a puzzling row mismatch.
        Assert.True(Encoding.UTF8.GetByteCount(list) > WebRequest.DefaultMaxBodyBytes);
        using var server = LoopbackHttpServer.Start(200, list);
        using var game = TestGame.Start(rankServer: server.BaseAddress);

        var rows = game.OpenRankingAndWait();

        Assert.Equal(CoCRank.MIN_ROWS, rows.Count);
        Assert.All(rows, row => Assert.Equal(("-", "-", "-"), (row.m_No.Text, row.m_UserName.Text, row.m_Score.Text)));
        var line = Assert.Single(game.Log.Lines, l => l.StartsWith("Ranking list not readable", StringComparison.Ordinal));
        Assert.Contains("Response too large", line);
    }

    [Fact]
    public void A_server_that_accepts_and_never_answers_gives_fifty_rows_of_dashes_after_the_request_time_out()
    {
        using var server = RawHttpServer.Silent();
        using var game = TestGame.Start(rankServer: server.BaseAddress);

        // The dash rows appear only once the request has given up, so this wait has to outlast the
        // time-out.
        var rows = game.OpenRankingAndWait();

        Assert.Equal(CoCRank.MIN_ROWS, rows.Count);
        Assert.All(rows, row => Assert.Equal(("-", "-", "-"), (row.m_No.Text, row.m_UserName.Text, row.m_Score.Text)));
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Ranking list not readable", StringComparison.Ordinal) && l.Contains(WebRequest.TimedOut));
    }
}
