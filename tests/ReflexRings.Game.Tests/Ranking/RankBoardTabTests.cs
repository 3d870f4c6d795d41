/*
 * Clicks through the ranking's tabs against a loopback server whose answer depends on the board in
 * the query, so the name in the first row tells which board is on screen. Answer builds those
 * replies and Shows reads the rows back. One test walks the tabs and reopens the screen; the other
 * holds back the all-time answer to make it arrive after the player has moved to another tab.
 */
using ReflexRings.Engine;
using ReflexRings.Engine.Tests.Net;

namespace ReflexRings.Game.Tests.Ranking;

/// <summary>The ranking's tabs: all time, today and this week, each the server's board of that name.</summary>
public class RankBoardTabTests
{
    private static readonly float[] Rings = [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f];

    // Each board answers with a list whose one name says which board it is.
    private static ServerReply Answer(ReceivedRequest request)
    {
        if (request.Path == "/rank/place")
        {
            return new ServerReply(200, """{"name":"me-player","place":7,"of":9,"score":"1.000000"}""");
        }

        // A query that names neither day nor week counts as all time, which covers the empty query
        // of the first list request.
        string board = request.Query.Contains("board=day", StringComparison.Ordinal) ? "daily"
            : request.Query.Contains("board=week", StringComparison.Ordinal) ? "weekly" : "ever";
        return new ServerReply(200, RankScreen.ListJson((board, "4.000000", Rings)));
    }

    /// <summary>
    /// The count is tested first, so the first row is read only once the rows exist.
    /// </summary>
    private static bool Shows(TestGame game, string first) =>
        game.Rows().Count >= CoCRank.MIN_ROWS && game.Rows()[0].m_UserName.Text == first;

    [Theory]
    [InlineData("en", "All time", "Today", "This week")]
    [InlineData("ko", "전체", "오늘", "이번 주")]
    public void Each_tab_shows_its_board_and_the_place_on_it_and_each_opening_starts_on_all_time(string lang, string all, string day, string week)
    {
        using var server = LoopbackHttpServer.Start(Answer);
        using var game = TestGame.Start(lang: lang, rankServer: server.BaseAddress);
        // The name is set before the screen opens; it matches the one in the place answer.
        game.Main.m_User.m_YourName = "me-player";
        game.OpenRankingAndWait();
        Assert.Equal((all, day, week), (game.Label("rank/tabs/all/label"), game.Label("rank/tabs/day/label"), game.Label("rank/tabs/week/label")));
        Assert.Equal(Palette.Accent, game.Host.ColorOf("rank/tabs/all"));
        Assert.True(Shows(game, "ever"));
        Assert.Equal("", server.Received[0].Query); // all time is asked for as the list always was

        game.Click("rank/tabs/week");
        Assert.Equal(Palette.Accent, game.Host.ColorOf("rank/tabs/week"));
        Assert.Equal(Palette.Surface, game.Host.ColorOf("rank/tabs/all"));
        Assert.True(game.Host.RunUntil(() => Shows(game, "weekly"), 5000), "the week's board was not shown");
        // The server lists a single player, yet the board has MIN_ROWS rows; rows kept from the
        // all-time board would push the count above that.
        Assert.Equal(CoCRank.MIN_ROWS, game.Rows().Count); // the board before left no rows behind
        // The place has its own request, so it can arrive later than the rows and needs its own
        // wait.
        Assert.True(game.RunUntil(() => game.Rank().m_TextMyPlace!.Text != "", 5000), "no place on the week's board");
        Assert.Contains(server.Received, r => r.Path == "/rank/place" && r.Query.EndsWith("&board=week", StringComparison.Ordinal));

        game.Click("rank/tabs/day");
        Assert.True(game.Host.RunUntil(() => Shows(game, "daily"), 5000), "the day's board was not shown");

        // Leaving with the day's tab chosen shows that reopening returns to all time rather than
        // to the last tab.
        game.LeaveRanking();
        game.OpenRankingAndWait();
        Assert.Equal(Palette.Accent, game.Host.ColorOf("rank/tabs/all"));
        Assert.True(Shows(game, "ever"));
    }

    [Fact]
    public void An_answer_for_a_board_left_before_it_came_never_fills_the_rows()
    {
        var allTime = new TaskCompletionSource();
        using var server = LoopbackHttpServer.StartAsync(async request =>
        {
            // Only the all-time list has an empty query, so the day's board is answered at once.
            // The ten-second limit keeps a failed test from holding the request forever.
            if (request.Query == "")
            {
                await allTime.Task.WaitAsync(TimeSpan.FromSeconds(10));
            }

            return Answer(request);
        });
        using var game = TestGame.Start(rankServer: server.BaseAddress);
        game.OpenRanking();
        // The all-time request must have reached the server before the tab changes, or there would
        // be no late answer to test.
        Assert.True(game.RunUntil(() => server.Received.Count == 1, 5000), "the list was not asked for");

        game.Click("rank/tabs/day");
        Assert.True(game.Host.RunUntil(() => Shows(game, "daily"), 5000), "the day's board was not shown");
        allTime.SetResult();
        // Two replies are the day's list and then the released all-time list.
        Assert.True(game.RunUntil(() => server.Replied == 2, 5000), "the held answer was not sent");
        // The late answer still has to travel to the client; without these frames the check could
        // pass before it arrived.
        game.Host.RunFramesInRealTime(20);
        Assert.True(Shows(game, "daily"));
        Assert.Equal(CoCRank.MIN_ROWS, game.Rows().Count);
    }
}
