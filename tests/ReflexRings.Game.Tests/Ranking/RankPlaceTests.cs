using ReflexRings.Engine.Tests.Net;

namespace ReflexRings.Game.Tests.Ranking;

public class RankPlaceTests
{
    private static readonly float[] Rings = [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f];

    private static LoopbackHttpServer Server(int placeStatus, string placeBody) => LoopbackHttpServer.Start(request =>
        request.Path == "/rank/place"
            ? new ServerReply(placeStatus, placeBody)
            : new ServerReply(200, RankScreen.ListJson(("alice", "4.000000", Rings), ("bob\u00e9", "3.000000", Rings))));

    private static TestGame OpenAs(LoopbackHttpServer server, string name, string lang = "en")
    {
        var game = TestGame.Start(lang: lang, rankServer: server.BaseAddress);
        game.Main.m_User.m_YourName = name;
        game.OpenRankingAndWait();
        return game;
    }

    private static string MyPlace(TestGame game) => game.Rank().m_TextMyPlace!.Text;

    [Theory]
    [InlineData("en", "#1,234 of 56,789")]
    [InlineData("ko", "내 순위 #1,234 / 56,789명")]
    public void A_player_below_the_rows_shown_sees_their_place_under_the_list(string lang, string shown)
    {
        using var culture = new CultureScope("en-US");
        using var server = Server(200, """{"name":"가나다라 me","place":1234,"of":56789,"score":"1.500000"}""");
        using var game = OpenAs(server, "가나다라 me", lang);

        Assert.True(game.RunUntil(() => MyPlace(game) != "", 5000), "no place was shown");
        Assert.Equal(shown, MyPlace(game));
        var asked = Assert.Single(server.Received, r => r.Path == "/rank/place");
        Assert.Equal("?name=%EA%B0%80%EB%82%98%EB%8B%A4%EB%9D%BC%20me", asked.Query);
        // The rows are the list's, as without a place.
        Assert.Equal(["alice", "bob\u00e9", "-"], game.Rows().Take(3).Select(r => r.m_UserName.Text));

        game.LeaveRanking();
        Assert.Equal("", MyPlace(game));
    }

    [Theory]
    [InlineData("alice", 200)] // among the rows: nothing to ask
    [InlineData("noname", 200)] // no name of the player's own yet
    [InlineData("carol", 404)] // no entry, or a server without places
    public void Otherwise_nothing_is_shown_under_the_list(string name, int placeStatus)
    {
        using var server = Server(placeStatus, placeStatus == 200 ? """{"name":"x","place":7,"of":9,"score":"1.0"}""" : "no entry");
        using var game = OpenAs(server, name);

        // The place is asked as the list is filled; its answer then needs real time to come back, not a
        // number of frames, which a loaded machine runs before the request has even reached the server.
        if (placeStatus == 404)
        {
            Assert.True(game.RunUntil(() => server.Received.Any(r => r.Path == "/rank/place"), 5000), "the place was not asked");
        }

        game.Host.RunFramesInRealTime(100);

        Assert.Equal("", MyPlace(game));
        Assert.Equal(placeStatus == 404, server.Received.Any(r => r.Path == "/rank/place"));
    }

    [Theory]
    [InlineData("""{"place":3,"of":5}""", "#3 of 5")]
    [InlineData("""{"place":"3","of":5}""", "")] // a place as a string is no place (it once threw)
    [InlineData("""{"place":0,"of":5}""", "")]
    [InlineData("""{"place":6,"of":5}""", "")] // behind the last place
    [InlineData("""{"place":3}""", "")]
    [InlineData("[3,5]", "")]
    [InlineData("no entry on the all-time board", "")]
    public void Only_a_place_within_its_count_is_shown(string answer, string shown)
    {
        using var culture = new CultureScope("en-US");
        using var server = Server(404, "no entry");
        using var game = OpenAs(server, "carol");

        game.Rank().PlaceUpdate(answer);

        Assert.Equal(shown, MyPlace(game));
    }
}
