using ReflexRings.Game.Tests.Play;
using ReflexRings.Game.Tests.Ranking;

namespace ReflexRings.Game.Tests.EndToEnd;

/// <summary>A game with a ring faster than a person reacts, against the real server with its shipped floor.</summary>
public sealed class TooFastGameTests : RealRankServer
{
    [Theory]
    [InlineData("en", "78 ms · a guess, not ranked", "Not ranked: ring 3 was faster than a person reacts")]
    [InlineData("ko", "78 ms · 찍기, 랭킹 제외", "랭킹 제외: 3번 링이 사람이 반응할 수 있는 것보다 빨랐어요")]
    public async Task The_player_is_told_at_once_and_at_game_over_and_the_best_stays_on_the_device(string lang, string note, string notRanked)
    {
        // An earlier game of the player's is ranked, so the server has a place it could give for the name.
        using (var http = new HttpClient { BaseAddress = new Uri(ServerUrl) })
        {
            var fields = new List<KeyValuePair<string, string>> { new("name", "noname"), new("score", "2.500000"), new("platform", "Android") };
            for (int i = 1; i <= 10; i++)
            {
                fields.Add(new("count_" + i, i <= 5 ? "0.500000" : "0.000000"));
            }
            using var earlier = await http.PostAsync("/new_update", new FormUrlEncodedContent(fields));
            Assert.True(earlier.IsSuccessStatusCode);
        }

        using var d = PlayDriver.Start(rankServer: ServerUrl, lang: lang);
        var game = d.Game;
        d.EnterPlay(1f, 1f, 1f, 1f, 1f);
        d.ReactAfter(16);
        d.ReactAfter(16);
        d.ReactAfter(5); // 78 ms: a guess that landed just after the drain began
        Assert.Equal(note, d.Label("play/score-board/2/note"));
        Assert.Equal(Palette.Negative, game.Host.ColorOf("play/score-board/2/note"));
        Assert.Equal("0.921875", d.Label("play/score-board/2")); // the ring's score stands as measured
        d.ReactAfter(16);
        d.ReactAfter(16);
        d.RunToGameOver();

        Assert.True(game.RunUntil(() => d.Label("play/game-over/place") != "", 5000), "the game-over panel said nothing");
        Assert.Equal(notRanked, d.Label("play/game-over/place"));
        Assert.Contains("HTTP/1.1 422 Unprocessable Entity", game.Log.Lines);
        game.Host.RunFramesInRealTime(40); // no place of the earlier game is asked for to overwrite it
        Assert.Equal(notRanked, d.Label("play/game-over/place"));
        Assert.Equal(3.921875f, d.SavedRecord().m_Score);
        Assert.Equal("3.921875", d.Label("play/best"));

        game.Click("play/game-over/exit");
        Assert.True(game.RunUntil(() => game.IsShown("menu") && game.Main.m_Blend.Color.A == 0f));
        var rows = game.OpenRankingAndWait();
        Assert.Equal("2.500000", rows[0].m_Score.Text); // the earlier game, not this one
        Assert.Equal("-", rows[1].m_UserName.Text);
    }
}
