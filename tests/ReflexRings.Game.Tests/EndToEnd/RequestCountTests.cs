using System.Net.Http.Headers;
using ReflexRings.Game.Tests.Play;
using ReflexRings.Game.Tests.Ranking;
using ReflexRings.Engine.Tests.Net;

namespace ReflexRings.Game.Tests.EndToEnd;

/// <summary>
/// What a game and one look at the ranking cost on the wire, against the real server: the submission, whose
/// answer carries the place, and the list, which holds the player, so no place is asked for.
/// </summary>
public sealed class RequestCountTests : RealRankServer
{
    [Fact]
    public void A_game_and_a_look_at_the_ranking_take_two_requests()
    {
        using var http = new HttpClient();
        // Between the game and the real server, to see each request the game makes.
        using var counter = LoopbackHttpServer.StartAsync(async r =>
        {
            using var forward = new HttpRequestMessage(new HttpMethod(r.Method), ServerUrl + r.Path + r.Query);
            if (r.Method == "POST")
            {
                forward.Content = new StringContent(r.Body);
                forward.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(r.ContentType!);
            }
            if (r.Accept is not null)
            {
                forward.Headers.TryAddWithoutValidation("Accept", r.Accept);
            }
            using var answer = await http.SendAsync(forward);
            return new ServerReply((int)answer.StatusCode, await answer.Content.ReadAsStringAsync(),
                answer.Content.Headers.ContentType?.ToString() ?? "text/plain");
        });
        var save = new CoCUser { m_YourName = "counted", m_Platform = "Simulator", m_Score = 0f };
        using var d = PlayDriver.Start(rankServer: counter.BaseAddress, save: save);
        d.EnterPlay(1f, 1f, 1f, 1f, 1f);
        d.ReactToAll(16);
        d.RunToGameOver();
        Assert.True(d.Game.RunUntil(() => d.Label("play/game-over/place") != "", 2000), "no place was shown");
        Assert.Equal("#1 of 1", d.Label("play/game-over/place"));

        d.Game.Click("play/game-over/exit");
        Assert.True(d.Game.RunUntil(() => d.Game.IsShown("menu") && !d.Game.IsShown("play")), "the menu did not come back");
        var rows = d.Game.OpenRankingAndWait();
        Assert.Equal("counted", rows[0].m_UserName.Text);
        d.Game.RunFrames(30);

        // The menu's name check is the name's own question, not the game's or the ranking's.
        var requests = counter.Received.Where(r => r.Path != "/name_status").Select(r => r.Method + " " + r.Path).ToArray();
        Assert.Equal(["POST /new_update", "GET /new_rank"], requests);
    }
}
