using ReflexRings.Game.Tests.Play;
using ReflexRings.Game.Tests.Ranking;

namespace ReflexRings.Game.Tests.EndToEnd;

/// <summary>The game against the real ranking server on loopback, with its SQLite file in a temp folder.</summary>
public sealed class RealServerTests : RealRankServer
{
    [Fact]
    public void A_finished_game_is_submitted_and_then_shown_first_in_the_ranking()
    {
        using var driver = PlayDriver.Start(rankServer: ServerUrl);
        var game = driver.Game;
        driver.EnterPlay(1f, 1f, 1f, 1f, 1f);
        driver.ReactToAll(16); // a quarter of a second at 1/64 s frames: 0.75 a ring
        driver.RunToGameOver();
        Assert.True(game.RunUntil(() => game.Log.Lines.Exists(l => l.Contains("place", StringComparison.OrdinalIgnoreCase)), 5000),
            "the server's answer was not logged");

        game.Click("play/game-over/exit");
        Assert.True(game.RunUntil(() => game.IsShown("menu") && game.Main.m_Blend.Color.A == 0f));
        var rows = game.OpenRankingAndWait();

        Assert.Equal("1", rows[0].m_No.Text);
        Assert.Equal("noname", rows[0].m_UserName.Text);
        Assert.Equal("3.750000", rows[0].m_Score.Text);
        Assert.Equal(0.75f, rows[0].m_Ring1[0].Fill, 3);
        Assert.Equal(0f, rows[0].m_Ring2[0].Fill);
        Assert.Equal("-", rows[1].m_UserName.Text);
    }
}
