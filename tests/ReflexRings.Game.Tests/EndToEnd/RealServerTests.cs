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

    [Fact]
    public void A_game_whose_last_ring_was_tapped_one_longest_frame_after_the_drain_ran_out_is_stored()
    {
        using var driver = PlayDriver.Start(rankServer: ServerUrl);
        var game = driver.Game;
        driver.EnterPlay(1f, 1f, 1f, 1f, 1f);
        for (int i = 0; i < 4; i++)
        {
            driver.ReactAfter(16);
        }
        // The longest step the game's clock takes: the drain reads 1.0 at the timeout test, then 4/3 s, and
        // the tap in the next frame scores what is left.
        game.Host.FrameTime = 1f / 3f;
        driver.ReactAfter(4);
        game.Host.FrameTime = PlayDriver.Tick;
        Assert.Equal("-0.333333", driver.Play.ScoreSlots[4].ToString("N6", System.Globalization.CultureInfo.InvariantCulture));

        driver.RunToGameOver();

        Assert.True(game.RunUntil(() => game.Log.Lines.Exists(l => l.Contains("stored noname 2.666667", StringComparison.Ordinal)), 5000),
            "the server did not store the game: " + string.Join(" | ", game.Log.Lines.TakeLast(3)));
    }
}
